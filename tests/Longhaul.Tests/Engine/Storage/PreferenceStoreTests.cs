/*
 * Tests the store of named integers and strings that lives in a file inside a given folder. The
 * store reads its file when it is constructed, so the tests open a second PreferenceStore on the
 * same folder to see what really reached the disk. Changes stay in memory until SaveIfChanged, or
 * until the end of a frame when a host runs the store. An unreadable file is moved aside and the
 * store starts empty; a folder that can't be written costs only the saving. Each test that touches
 * the disk works in its own TempFolder.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Missing_keys_read_as_defaults_and_the_two_kinds_are_kept_apart()
    {
        // Without a folder there is no file to read, so the store starts with no keys.
        var store = new PreferenceStore(null, new Logger());
        Assert.Equal(0, store.GetInt("TotalMoney"));
        Assert.Equal("Yes", store.GetString("IsPrivacyPolicyAccepted", "Yes"));
        Assert.False(store.HasKey("TotalMoney"));

        store.SetInt("Key", 0);
        Assert.True(store.HasKey("Key"));     // present even though it holds the default
        store.SetString("Name", "No");
        // "Name" exists as a string, yet reading it as an integer gives the default; the next
        // check does the same the other way round.
        Assert.Equal(0, store.GetInt("Name"));
        Assert.Equal("fallback", store.GetString("Key", "fallback"));
        Assert.False(store.HasKey("key"));    // keys are case-sensitive
    }

    sealed class Spender : Behaviour
    {
        protected override void OnFrame()
        {
            // Changes the value in the second frame only, so the first frame can show that nothing
            // is written without a change.
            if (Time.Frame == 2) Prefs.SetInt("TotalMoney", 1400);
        }
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame_that_made_them_and_read_back_by_the_next_run()
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        using (var host = TestHost.OneScene(scene => scene.Create<Spender>("S"), folder.Path))
        {
            host.RunFrame();
            Assert.False(File.Exists(file));
            host.RunFrame();
            // Checked while the host is still alive, so the file must come from the end of the
            // frame and not from disposing the host.
            Assert.True(File.Exists(file));
            Assert.False(host.Runtime.Prefs.HasUnsavedChanges);
            // No temporary file may be left beside the finished one.
            Assert.False(File.Exists(file + ".tmp"));
        }
        // Opened after the host's using block has ended, so the value can only come from the file.
        var reopened = new PreferenceStore(folder.Path, new Logger());
        Assert.Equal(1400, reopened.GetInt("TotalMoney"));
    }

    /// <summary>
    /// Damaged saves as bytes on disk: each character of the text below stands for one byte (Latin-1), so
    /// <c>\u00FF</c> is the byte FF, never its UTF-8 form.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{ not json" },
        { "cut off", "{\"ints\": {\"TotalMoney\": 12" },
        { "empty", "" },
        { "only a byte-order mark", "\u00EF\u00BB\u00BF" },
        { "a list at the top", "[1, 2, 3]" },
        { "text where a number belongs", "{\"ints\": {\"TotalMoney\": \"lots\"}}" },
        { "a number past 32 bits", "{\"ints\": {\"TotalMoney\": 99999999999}}" },
        { "a fraction", "{\"ints\": {\"TotalMoney\": 1200.5}}" },
        { "a number where text belongs", "{\"strings\": {\"IsPrivacyPolicyAccepted\": 1}}" },
        { "a section that is a list", "{\"ints\": [1]}" },
        { "control bytes", "\u0000\u0001binary" },
        { "invalid UTF-8 in a key", "{\"ints\": {\"Total\u00FFMoney\": 5}}" },
        { "invalid UTF-8 in a string", "{\"strings\": {\"IsPrivacyPolicyAccepted\": \"Y\u00C3s\"}}" },
        { "an overlong UTF-8 form", "{\"strings\": {\"A\": \"\u00C0\u00AF\"}}" },
        { "a lone surrogate escape in a key", "{\"ints\": {\"\\ud800\": 1}}" },
        { "a lone surrogate escape in a string", "{\"strings\": {\"A\": \"x\\udc00\"}}" },
        { "UTF-16 instead of UTF-8", "\u00FF\u00FE{\u0000}\u0000" },
        { "nested too deep", "{\"ints\": " + new string('[', 40) + new string(']', 40) + "}" },
    };

    /// <summary>
    /// Runs once for each kind of damage listed above; the first argument only names the case in a
    /// failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_byte_for_byte_and_the_game_starts_fresh_with_one_warning_and_one_notice(string damage, string latin1)
    {
        byte[] content = System.Text.Encoding.Latin1.GetBytes(latin1);
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(file, content);

        // The host is built but never started: constructing it is enough to read the file, log the
        // warning and post the notice.
        using var host = new HeadlessHost(storeFolder: folder.Path);
        var store = host.Runtime.Prefs;

        Assert.False(store.HasKey("TotalMoney"), damage);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.Equal([PreferenceStore.ResetNotice], host.Runtime.Notices.Shown.Select(n => n.Text));
        // The end of the name varies, so the file is found by pattern; Single also fails if more
        // than one copy was made.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"));
        // Compares raw bytes, since decoding to text could hide a change in content that isn't
        // valid UTF-8.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The usual name must be free again, so that the next save writes a new file there.
        Assert.False(File.Exists(file));

        // Saving after the reset must work as usual and leave the copy kept aside untouched.
        store.SetInt("TotalMoney", 1200);
        store.SaveIfChanged();
        Assert.Equal(1200, new PreferenceStore(folder.Path, new Logger()).GetInt("TotalMoney"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        File.WriteAllText(file, "first");
        // Constructed only for its side effect: it finds the file unreadable and moves it away,
        // which lets the next line write a new one under the same name.
        _ = new PreferenceStore(folder.Path, new Logger());
        File.WriteAllText(file, "second");
        _ = new PreferenceStore(folder.Path, new Logger());
        // Sorted because the order in which GetFiles returns names is not guaranteed.
        var kept = Directory.GetFiles(folder.Path, "prefs.json.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_changes_in_memory_and_logs_one_error()
    {
        using var folder = new TempFolder();
        // An ordinary file used as a parent folder makes creating the store's folder fail on any
        // platform, without changing permissions.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the store's folder should be");
        var log = new MemoryLogSink();
        var store = new PreferenceStore(Path.Combine(blocker, "longhaul"), new Logger(log));

        store.SetInt("TotalMoney", 5);
        store.SaveIfChanged();
        // A second change and save fail in the same way but must not log again, so repeated saving
        // can't flood the log.
        store.SetInt("TotalMoney", 6);
        store.SaveIfChanged();

        Assert.Equal(6, store.GetInt("TotalMoney"));
        // A failed save leaves the change marked as unsaved, while reads go on returning the
        // latest value from memory.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }
}
