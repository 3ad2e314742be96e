using System.Text;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// The real game started as a player starts it, under a private Xvfb: what it does with a data folder, a log or a
/// save it cannot use, and with the signals a terminal or a session sends.
/// </summary>
[Collection(WindowCollection.Name)]
public class StartupTests
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(GameProcess.SigHup, "SIGHUP", true)]
    [InlineData(GameProcess.SigTerm, "SIGTERM", true)]
    [InlineData(GameProcess.SigTerm, "SIGTERM", false)]
    [InlineData(GameProcess.SigInt, "SIGINT", false)]
    public void A_quit_signal_closes_the_game_cleanly_while_it_plays_and_while_it_starts(int signal, string name, bool whilePlaying)
    {
        using var display = StartDisplay();
        using var data = new TempFolder();
        using var game = GameProcess.Start(data.Path, $":{display.Number}");

        if (whilePlaying)
        {
            Assert.True(game.WaitForOutput("Loading scene 'MainScene'", StartTimeout), game.Output);
            Thread.Sleep(1500);
        }
        else
        {
            // As soon as the game can catch it: right at the start, long before the window opens. (A signal before
            // the program's first line, while .NET itself starts, cannot be caught by any program.)
            Assert.True(game.WaitUntilCatching(GameProcess.SigHup, StartTimeout), game.Output);
        }
        game.Signal(signal);

        Assert.True(game.WaitForExit(CloseTimeout) == 0, $"exit code {(game.HasExited ? "non-zero" : "none: still running")}\n{game.Output}");
        Assert.Contains($"Longhaul closed on {name}.", game.Output);
        if (!whilePlaying) Assert.DoesNotContain("Loading scene", game.Output);   // it ended before the window opened
        if (whilePlaying)
        {
            // The clean close saved what the garage wrote on its first start.
            var store = new PreferenceStore(Path.Combine(data.Path, "longhaul"), new Logger());
            Assert.True(store.HasKey("TotalMoney"), game.Output);
        }
    }

    public static TheoryData<string, string> StartupFaults => new()
    {
        { "a file where the data folder should be", "cannot be created" },
        { "a folder where the log file should be", "cannot be opened" },
        { "a save with one flipped byte", "kept aside as" },
    };

    [Theory]
    [MemberData(nameof(StartupFaults))]
    public void A_data_folder_log_or_save_that_cannot_be_used_costs_one_clear_line_and_the_game_runs(string fault, string expected)
    {
        using var display = StartDisplay();
        using var data = new TempFolder();
        string folder = Path.Combine(data.Path, "longhaul");
        switch (fault)
        {
            case "a file where the data folder should be":
                File.WriteAllText(folder, "not a folder");
                break;
            case "a folder where the log file should be":
                Directory.CreateDirectory(Path.Combine(folder, "longhaul.log"));
                break;
            default:
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), Encoding.Latin1.GetBytes("{\"ints\": {\"Total\u00FFMoney\": 1200}}"));
                break;
        }

        using var game = GameProcess.Start(data.Path, $":{display.Number}");
        Assert.True(game.WaitForOutput("Loading scene 'MainScene'", StartTimeout), game.Output);
        Thread.Sleep(1500);
        Assert.False(game.HasExited, game.Output);
        game.Signal(GameProcess.SigTerm);
        Assert.Equal(0, game.WaitForExit(CloseTimeout));

        string output = game.Output;
        Assert.Single(output.Split('\n'), line => line.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("[ERROR]", output);
    }

    static PrivateXServer StartDisplay()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the start-up tests run the game in a window.");
        return PrivateXServer.Start(xvfb, 1280, 720);
    }
}
