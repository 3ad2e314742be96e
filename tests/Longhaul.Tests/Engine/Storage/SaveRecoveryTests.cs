/*
 * Puts a save, a link, a pipe or an obstacle on disk, opens a store over it, and compares the
 * values read, the files left behind, the log and the notices shown. The store reads while it is
 * being constructed, alone or as part of a HeadlessHost, so whatever it should find must be on
 * disk before that. Writing happens later, at the end of a frame or in SaveIfChanged. A second
 * store opened on the same folder is how a test proves that a value reached the disk and not just
 * memory.
 */
using System.Diagnostics;
using System.Text;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Storage;

/// <summary>What the store does with saves a player edited by hand, damaged, linked elsewhere or cannot write.</summary>
public class SaveRecoveryTests
{
    /// <summary>
    /// The backup is compared with this text character for character, so its spacing matters as
    /// much as its values.
    /// </summary>
    const string GoodSave = "{\"ints\": {\"TotalMoney\": 4700, \"TruckNo3\": 3}, \"strings\": {\"IsPrivacyPolicyAccepted\": \"No\"}}";

    /// <summary>
    /// Whole numbers may be written as decimals or with an exponent: 1200.0 is 1200, 1e3 is 1000
    /// and -2.5E1 is -25. The first case starts with a byte order mark; the last two hold comments
    /// and trailing commas.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"ints\": {\"TotalMoney\": 1200}}", 1200)]
    [InlineData("{\"ints\": {\"TotalMoney\": 1200.0}}", 1200)]
    [InlineData("{\"ints\": {\"TotalMoney\": 1e3}}", 1000)]
    [InlineData("{\"ints\": {\"TotalMoney\": -2.5E1}}", -25)]
    [InlineData("{\"ints\": {\"TotalMoney\": 1200, /* was 900 */ }, // my coins\n}", 1200)]
    [InlineData("{\"ints\": {\"TotalMoney\": 1200,},\n \"strings\": {},}", 1200)]
    public void Hand_edits_read_leniently_without_keeping_anything_aside(string text, int coins)
    {
        using var folder = new TempFolder();
        // The encoding adds no byte order mark of its own, so the first case alone has one, from
        // its own text.
        File.WriteAllText(folder.File(PreferenceStore.FileName), text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        using var host = new HeadlessHost(storeFolder: folder.Path);

        Assert.Equal(coins, host.Runtime.Prefs.GetInt("TotalMoney"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
        Assert.Empty(host.Log.Lines);
        Assert.Empty(host.Runtime.Notices.Shown);
    }

    [Fact]
    public void A_save_read_whole_becomes_the_last_good_copy_which_restores_a_later_damaged_save_with_one_notice()
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        File.WriteAllText(file, GoodSave);
        using (var first = new HeadlessHost(storeFolder: folder.Path))
        {
            // 5000 goes to the save while the backup keeps 4700, so the value read after the
            // damage tells which of the two files it came from.
            first.Runtime.Prefs.SetInt("TotalMoney", 5000);
            first.RunFrame();
            // Kept at the end of the first frame, before that frame's save writes over the file.
            Assert.Equal(GoodSave, File.ReadAllText(file + PreferenceStore.BackupSuffix));
        }
        // The copy is the generation that read back whole at start, not one written since.
        Assert.Equal(GoodSave, File.ReadAllText(file + PreferenceStore.BackupSuffix));

        byte[] damaged = File.ReadAllBytes(file);
        // The byte 0xFF can't occur in valid UTF-8, so the file is unreadable wherever its middle
        // happens to fall.
        damaged[damaged.Length / 2] = 0xFF;
        File.WriteAllBytes(file, damaged);

        using (var second = new HeadlessHost(storeFolder: folder.Path))
        {
            var store = second.Runtime.Prefs;
            Assert.Equal(4700, store.GetInt("TotalMoney"));
            Assert.Equal(3, store.GetInt("TruckNo3"));
            // The fallback "Yes" differs from the saved "No", so a lost key can't pass for a
            // restored one.
            Assert.Equal("No", store.GetString("IsPrivacyPolicyAccepted", "Yes"));
            Assert.Equal([PreferenceStore.RestoredNotice], second.Runtime.Notices.Shown.Select(n => n.Text));
            Assert.Equal(1, second.Log.Count(LogLevel.Warning));
            // The damaged bytes must survive unchanged under the new name; Assert.Single also
            // checks that they were kept aside just once.
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"))));

            // The restored values are written back at the end of the first frame: the save is whole again.
            second.RunFrame();
            // A fresh store has to read the file, so this sees what was written and not what the
            // second host holds in memory.
            Assert.Equal(4700, new PreferenceStore(folder.Path, new Logger()).GetInt("TotalMoney"));
        }
    }

    [Fact]
    public void Without_a_readable_last_good_copy_a_damaged_save_starts_as_a_first_run()
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        // Cut off inside a number, with no closing braces, as a half-written file would be.
        File.WriteAllText(file, "{\"ints\": {\"TotalMoney\": 12");
        File.WriteAllText(file + PreferenceStore.BackupSuffix, "also [ damaged");

        using var host = new HeadlessHost(storeFolder: folder.Path);

        Assert.False(host.Runtime.Prefs.HasKey("TotalMoney"));
        Assert.Equal([PreferenceStore.ResetNotice], host.Runtime.Notices.Shown.Select(n => n.Text));
        // The damaged copy is left as it was, for whoever wants to look at it.
        Assert.Equal("also [ damaged", File.ReadAllText(file + PreferenceStore.BackupSuffix));
    }

    sealed class Spender : Behaviour
    {
        /// <summary>
        /// The frame number differs from frame to frame, so there is always something new to save
        /// and the count of failed saves depends on the retry wait alone.
        /// </summary>
        protected override void OnFrame() => Prefs.SetInt("TotalMoney", (int)Time.Frame);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_retried_with_a_growing_wait_and_the_player_is_told_once()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the save folder should be");
        // A path that runs through a regular file can't be made into a folder, whatever the user's
        // rights. Deleting the file later clears the obstacle in one step.
        string storeFolder = Path.Combine(blocker, "longhaul");
        using var host = TestHost.OneScene(scene => scene.Create<Spender>("Spender"), storeFolder);
        var store = host.Runtime.Prefs;

        host.RunFor(0.9f);
        Assert.Equal(1, store.FailedSaves);   // one try in the first second, not one a frame
        Assert.Equal([PreferenceStore.NotSavedNotice], host.Runtime.Notices.Shown.Select(n => n.Text));
        host.RunFor(1f);
        Assert.Equal(2, store.FailedSaves);   // then after 1 s
        host.RunFor(2f);
        Assert.Equal(3, store.FailedSaves);   // then after 2 s more
        // Tries fall at about 0, 1, 3, 7 and 15 s. This run ends at 23.9 s, so five have failed
        // and the next is due near 31 s.
        host.RunFor(20f);
        Assert.Equal(5, store.FailedSaves);   // 4 s, 8 s: the waits double
        Assert.Equal(1, host.Log.Count(LogLevel.Error));

        // Once the folder can be made, the next try (16 s after the last) saves, and the player hears that saving works again.
        File.Delete(blocker);
        string file = Path.Combine(storeFolder, PreferenceStore.FileName);
        // This takes the clock to 28.9 s, still short of the try at 31 s, so there must be no file
        // yet. The 5 s allowed after it reach 33.9 s and take that try in.
        host.RunFor(5f);
        Assert.False(File.Exists(file));
        Assert.True(host.RunUntil(() => File.Exists(file), maxSeconds: 5f));
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
        Assert.Equal(0, store.FailedSaves);
        Assert.Contains(host.Runtime.Notices.Shown, n => n.Text == PreferenceStore.SavedAgainNotice);
    }

    [Fact]
    public void The_not_saved_notice_is_shown_once_per_run_and_goes_away_by_real_time()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");
        using var host = TestHost.OneScene(scene => scene.Create<Spender>("Spender"), Path.Combine(blocker, "longhaul"));
        // At this scale the 72 s run below are about 0.007 s of game time, so a notice or a retry
        // wait timed by the game clock would hardly move.
        host.Runtime.Time.Scale = 0.0001f;   // paused: notices still go by real time

        host.RunFrame();
        Assert.Single(host.Runtime.Notices.Shown);
        host.RunFor(12f);
        Assert.Empty(host.Runtime.Notices.Shown);
        host.RunFor(60f);
        // Saving has gone on failing since the notice went away, so the empty list means that it
        // was not shown again, not that nothing failed.
        Assert.True(host.Runtime.Prefs.FailedSaves > 2);
        Assert.Empty(host.Runtime.Notices.Shown);
    }

    [Fact]
    public void A_linked_save_is_written_through_to_the_link_target()
    {
        using var folder = new TempFolder();
        string elsewhere = folder.File("synced");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "my-longhaul-save.json");
        File.WriteAllText(target, GoodSave);
        string storeFolder = folder.File("longhaul");
        Directory.CreateDirectory(storeFolder);
        string link = Path.Combine(storeFolder, PreferenceStore.FileName);
        File.CreateSymbolicLink(link, target);

        var store = new PreferenceStore(storeFolder, new Logger());
        Assert.Equal(4700, store.GetInt("TotalMoney"));
        store.SetInt("TotalMoney", 4900);
        // No host runs frames here, so the save has to be asked for.
        store.SaveIfChanged();

        // Replacing the file at the link's own path would turn the link into a regular file, and
        // LinkTarget would then be null.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(4900, new PreferenceStore(storeFolder, new Logger()).GetInt("TotalMoney"));
        Assert.Contains("4900", File.ReadAllText(target));
        Assert.True(File.Exists(target + PreferenceStore.BackupSuffix));
        // The backup sits beside the target, so the store's folder holds nothing but the link.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(storeFolder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_save_is_kept_aside_without_hanging_the_start()
    {
        string? mkfifo = Desktop.PrivateXServer.FindOnPath("mkfifo");
        if (mkfifo is null || !OperatingSystem.IsLinux()) Assert.Skip("mkfifo is not available here.");
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        using (var make = Process.Start(mkfifo, [file])) make.WaitForExit();
        Assert.True(File.Exists(file));

        // Opening a pipe to read blocks until a writer comes: the store must not even try.
        var opening = Task.Run(() => new PreferenceStore(folder.Path, new Logger()), TestContext.Current.CancellationToken);
        // A blocked open can't be cancelled from outside, so the constructor runs on another
        // thread and races a 10 s delay. A hang then fails this test and does not stall the whole
        // run.
        var first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.True(first == opening, "the store hung on the named pipe");
        // WhenAny does not throw when the task it returns has failed; awaiting that task brings
        // out an exception from the constructor.
        var store = await opening;

        Assert.False(store.IsSavingOff);
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"));
        store.SetInt("TotalMoney", 1200);
        store.SaveIfChanged();
        // Reading the value back shows that a regular file has taken the pipe's place.
        Assert.Equal(1200, new PreferenceStore(folder.Path, new Logger()).GetInt("TotalMoney"));
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_kept_aside_is_left_alone_and_saving_is_off_for_the_run()
    {
        // A folder so deep that the save's own name still fits in a path but its kept-aside name does not: the
        // move aside fails as it would in a read-only folder, even for root, who may write anywhere.
        using var folder = new TempFolder();
        string deep = folder.Path;
        while (deep.Length < 4070 - 200) deep = Path.Combine(deep, new string('d', 200));
        // Each pass of the loop adds 201 characters, separator included, and this last name brings
        // the path to exactly 4070. With "/prefs.json" that is 4081, within the 4095 characters
        // Linux allows; ".unreadable-" makes 4093, leaving room for just two more.
        deep = Path.Combine(deep, new string('e', 4070 - deep.Length - 1));
        Directory.CreateDirectory(deep);
        string file = Path.Combine(deep, PreferenceStore.FileName);
        File.WriteAllText(file, "{ damaged");

        using var host = new HeadlessHost(storeFolder: deep);
        var store = host.Runtime.Prefs;
        Assert.True(store.IsSavingOff);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.Equal([PreferenceStore.SavingOffNotice], host.Runtime.Notices.Shown.Select(n => n.Text));

        store.SetInt("TotalMoney", 1200);
        // Both ways of saving are tried, the one at the end of a frame and the direct call, and
        // neither may touch the damaged file. The new value lives on in memory.
        host.RunFrame();
        store.SaveIfChanged();
        Assert.Equal("{ damaged", File.ReadAllText(file));
        Assert.Equal(1200, store.GetInt("TotalMoney"));
    }

    [Fact]
    public void Text_that_a_save_cannot_hold_is_refused_when_it_is_set_not_at_every_save()
    {
        var store = new PreferenceStore(null, new Logger());
        // Half of a surrogate pair has no UTF-8 form. The value here ends in a lone first half and
        // the key below in a lone second half, so both places are covered.
        Assert.Throws<ArgumentException>(() => store.SetString("Name", "x\uD800"));
        Assert.Throws<ArgumentException>(() => store.SetInt("Key\uDC00", 1));
        // A refused call must leave nothing pending, or each later save would run into the same
        // text.
        Assert.False(store.HasUnsavedChanges);
    }
}
