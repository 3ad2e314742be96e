using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Tests.Engine.UI;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine.Input;

/// <summary>
/// On a slow machine a tap can begin and end between two frames. The device's queue of presses carries it into
/// the input state, and every press must be seen exactly once, however it lined up with the frames.
/// </summary>
public class QuickPressTests
{
    sealed class PressCounter : Behaviour
    {
        public int Downs;
        public int Ups;

        protected override void OnFrame()
        {
            if (Input.KeyDown(Key.Escape)) Downs++;
            if (Input.KeyUp(Key.Escape)) Ups++;
        }
    }

    public enum Press { QuickTap, OneFrameTap, HeldWithQueuedPress }

    [Theory]
    [InlineData(Press.QuickTap)]
    [InlineData(Press.OneFrameTap)]
    [InlineData(Press.HeldWithQueuedPress)]
    public void Each_press_is_down_once_and_up_once_however_it_lines_up_with_the_frames(Press press)
    {
        PressCounter counter = null!;
        using var host = TestHost.OneScene(b => counter = b.Create<PressCounter>("Counter"));
        host.RunFrames(2);

        switch (press)
        {
            case Press.QuickTap:
                host.Input.QuickTap(Key.Escape);
                break;
            case Press.OneFrameTap:
                host.Input.Tap(Key.Escape);
                break;
            case Press.HeldWithQueuedPress:
                // A real keyboard both queues the press and reports the key held while it is down.
                host.Input.QuickTap(Key.Escape);
                host.Input.Press(Key.Escape);
                break;
        }
        host.RunFrame();
        Assert.Equal(1, counter.Downs);
        Assert.True(host.Runtime.Input.KeyDown(Key.Escape));
        host.Input.Release(Key.Escape);
        host.RunFrames(4);

        Assert.Equal(1, counter.Downs);
        Assert.Equal(1, counter.Ups);
        Assert.False(host.Runtime.Input.KeyHeld(Key.Escape));
    }

    [Fact]
    public void A_click_quicker_than_a_frame_presses_the_button_once()
    {
        int clicks = 0;
        UiButton button = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            button = b.Element<UiButton>("Button", canvas, Vector2.Zero, new Vector2(400, 200));
            button.Clicked += () => clicks++;
        });

        host.Input.QuickClick(host.CenterOf(button));
        host.RunFrame();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        host.RunFrames(3);
        Assert.Equal(1, clicks);
    }
}
