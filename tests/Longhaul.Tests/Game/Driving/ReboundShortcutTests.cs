using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Driving;

/// <summary>The drive's shortcuts and the texts that list them follow the bindings stored from the controls screen.</summary>
[Collection(AdsCollection.Name)]
public class ReboundShortcutTests
{
    [Fact]
    public void Stored_bindings_drive_the_shortcuts_and_the_hints_and_pause_panel_print_them()
    {
        using var d = new DrivingRun(savedBefore: store =>
        {
            store.SetString("Controls.Horn.Key", "G");
            store.SetString("Controls.Pause.Key", "Digit9");
        }).Drive();
        var play = d.Play;

        string Label(string name) => d.Named(name).Get<UiLabel>()!.Text;
        Assert.Equal("G", Label("HornButtonKey"));
        Assert.Equal("9", Label("PauseButtonKey"));
        Assert.Contains("9 or Esc: pause", Label("Shortcut2"));
        Assert.Contains("G: horn", Label("Shortcut2"));
        Assert.Contains("9 pause", Label("DemoLine"));

        d.Host.Input.Tap(Key.H);
        d.Host.RunFrame();
        Assert.False(play.HornMusic.IsPlaying);
        d.Host.Input.Tap(Key.G);
        d.Host.RunFrame();
        Assert.True(play.HornMusic.IsPlaying);

        d.Host.Input.Tap(Key.P);
        d.Host.RunFrame();
        Assert.True(play.IsDriveRunning);
        d.Host.Input.Tap(Key.Digit9);
        d.Host.RunFrame();
        Assert.False(play.IsDriveRunning);
        d.Host.RunFor(1.6f); // the panel comes after its short sequence
        Assert.True(play.PausePanel.IsShownInHierarchy);
        // The same key resumes; Escape keeps doing both whatever the binding.
        d.Host.Input.Tap(Key.Digit9);
        d.Host.RunFor(0.5f);
        Assert.False(play.PausePanel.IsShownInHierarchy);
    }
}
