using Longhaul.Engine.Core;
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
        var store = new PreferenceStore(null, new Logger());
        Assert.Equal(0, store.GetInt("TotalMoney"));
        Assert.Equal("Yes", store.GetString("IsPrivacyPolicyAccepted", "Yes"));
        Assert.False(store.HasKey("TotalMoney"));

        store.SetInt("Key", 0);
        Assert.True(store.HasKey("Key"));     // present even though it holds the default
        store.SetString("Name", "No");
        Assert.Equal(0, store.GetInt("Name"));
        Assert.Equal("fallback", store.GetString("Key", "fallback"));
        Assert.False(store.HasKey("key"));    // keys are case-sensitive
    }

    sealed class Spender : Behaviour
    {
        protected override void OnFrame()
        {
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
            Assert.True(File.Exists(file));
            Assert.False(host.Runtime.Prefs.HasUnsavedChanges);
            Assert.False(File.Exists(file + ".tmp"));
        }
        var reopened = new PreferenceStore(folder.Path, new Logger());
        Assert.Equal(1400, reopened.GetInt("TotalMoney"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"TotalMoney\": \"lots\"}}")]
    [InlineData("{\"ints\": {\"TotalMoney\": 99999999999}}")]
    [InlineData("{\"strings\": {\"IsPrivacyPolicyAccepted\": 1}}")]
    [InlineData("\u0000\u0001binary")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_fresh_with_one_warning(string content)
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        File.WriteAllText(file, content);
        var log = new MemoryLogSink();

        var store = new PreferenceStore(folder.Path, new Logger(log));

        Assert.False(store.HasKey("TotalMoney"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(file));

        store.SetInt("TotalMoney", 1200);
        store.SaveIfChanged();
        Assert.Equal(1200, new PreferenceStore(folder.Path, new Logger()).GetInt("TotalMoney"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        File.WriteAllText(file, "first");
        _ = new PreferenceStore(folder.Path, new Logger());
        File.WriteAllText(file, "second");
        _ = new PreferenceStore(folder.Path, new Logger());
        var kept = Directory.GetFiles(folder.Path, "prefs.json.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_changes_in_memory_and_logs_one_error()
    {
        using var folder = new TempFolder();
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the store's folder should be");
        var log = new MemoryLogSink();
        var store = new PreferenceStore(Path.Combine(blocker, "longhaul"), new Logger(log));

        store.SetInt("TotalMoney", 5);
        store.SaveIfChanged();
        store.SetInt("TotalMoney", 6);
        store.SaveIfChanged();

        Assert.Equal(6, store.GetInt("TotalMoney"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }
}
