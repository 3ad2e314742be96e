/*
 * Checks that the layout file alone is enough to find and press a button. The test attaches the
 * file to a running game, reads the button's line, compares it with the real position, resizes the
 * window, and clicks where the file then says.
 */
using System.Globalization;
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Tests.Game;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Hosting;

public class UiLayoutFileTests
{
    [Fact]
    public void The_layout_file_says_where_the_garage_play_button_is_and_a_click_there_presses_it()
    {
        using var run = new GameRun();
        using var folder = new TempFolder();
        string file = folder.File("layout.tsv");
        var host = run.Host;
        host.Input.ScreenSize = new Vector2(1280, 720);
        UiLayoutFile.Attach(host.Runtime, file);
        run.StartMenu();
        host.RunFor(6f);

        var play = PlayLine(file);
        Assert.NotNull(play);
        Assert.Equal("PLAY", play[1]);
        var centre = new Vector2(int.Parse(play[2], CultureInfo.InvariantCulture), int.Parse(play[3], CultureInfo.InvariantCulture));
        // The file holds the centre as whole numbers, so the match is to within one unit rather
        // than exact.
        Assert.True(Vector2.Distance(host.CenterOf(host.Button("OnMainPlayButton")), centre) <= 1f);

        // The layout follows the window: a smaller window moves the button, and the file with it.
        host.Input.ScreenSize = new Vector2(640, 360);
        host.RunFor(0.5f);
        var moved = PlayLine(file);
        Assert.NotNull(moved);
        Assert.NotEqual(play[2], moved[2]);

        // Uses nothing but the file's coordinates, read after the resize; the ones in play are out
        // of date by now.
        host.ClickAt(new Vector2(int.Parse(moved[2], CultureInfo.InvariantCulture), int.Parse(moved[3], CultureInfo.InvariantCulture)));
        host.RunFor(2f);
        // The press took effect: no line shows this button with a 1 in its fifth field any more.
        Assert.Null(PlayLine(file));
    }

    // The reachable PLAY line, split into its fields, or null.
    static string[]? PlayLine(string file) => File.ReadAllLines(file)
        .Select(line => line.Split('\t'))
        .FirstOrDefault(fields => fields[0] == "OnMainPlayButton" && fields[4] == "1");
}
