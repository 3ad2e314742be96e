using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib.Window;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Window;

/// <summary>The remembered window, kept in the real preference store of a headless run, and where it reopens.</summary>
public class WindowPlacementTests
{
    static readonly DisplayArea Primary = new(0, 0, 1920, 1080);
    static readonly DisplayArea RightOfIt = new(1920, 0, 2560, 1440);

    [Fact]
    public void The_window_is_remembered_across_runs_under_keys_of_its_own()
    {
        using var folder = new TempFolder();
        using (var first = new HeadlessHost(storeFolder: folder.Path))
        {
            new WindowPlacement(2100, 200, 1600, 900, true, 1, HasPosition: true).Save(first.Runtime.Prefs);
            first.RunFrame();
        }
        using var second = new HeadlessHost(storeFolder: folder.Path);
        var back = WindowPlacement.Load(second.Runtime.Prefs, second.Runtime.Log, 1280, 720);
        Assert.Equal(new WindowPlacement(2100, 200, 1600, 900, true, 1, HasPosition: true), back);
        // Still on the second display when it is there; both displays gone but one: fullscreen on the primary.
        Assert.Equal(back, back.FitTo([Primary, RightOfIt]));
        var alone = back.FitTo([Primary]);
        Assert.Equal((0, true), (alone.Display, alone.Fullscreen));
        Assert.Equal((160, 90, 1600, 900), (alone.X, alone.Y, alone.Width, alone.Height));
    }

    // Remembered positions and what the window gets among a 1920 x 1080 primary and a display to its right.
    [Theory]
    [InlineData(100, 100, 100, 100)]        // on the primary: as it was
    [InlineData(3000, 500, 3000, 500)]      // on the second display: as it was
    [InlineData(-1200, 300, 320, 180)]      // left of every display: centred on the primary
    [InlineData(100, 1070, 320, 180)]       // only a sliver of the title bar on screen: centred
    [InlineData(100, -40, 320, 180)]        // title bar above the top: centred
    [InlineData(1850, 100, 1850, 100)]      // straddling the two: its top edge is grabbable
    public void A_remembered_position_off_every_display_falls_back_to_centred_on_the_primary(int x, int y, int expectX, int expectY)
    {
        var placed = new WindowPlacement(x, y, 1280, 720, false, 0, HasPosition: true).FitTo([Primary, RightOfIt]);
        Assert.Equal((expectX, expectY, 1280, 720), (placed.X, placed.Y, placed.Width, placed.Height));
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(0, 720)]
    [InlineData(99999, 720)]
    public void A_remembered_size_that_is_no_usable_window_is_logged_once_and_the_default_used(int width, int height)
    {
        using var host = new HeadlessHost();
        var prefs = host.Runtime.Prefs;
        prefs.SetInt(WindowPlacement.WidthKey, width);
        prefs.SetInt(WindowPlacement.HeightKey, height);
        var placement = WindowPlacement.Load(prefs, host.Runtime.Log, 1280, 720);
        Assert.Equal((1280, 720, false), (placement.Width, placement.Height, placement.HasPosition));
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        // A first run has no position: centred on the primary, never larger than it.
        var centred = placement.FitTo([new DisplayArea(0, 0, 1024, 600)]);
        Assert.Equal((0, 0, 1024, 600), (centred.X, centred.Y, centred.Width, centred.Height));
    }
}
