using System.Diagnostics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Xunit;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// On a slow machine a key tap can begin and end inside one frame. A real window, frames made slow on purpose,
/// and taps from outside the process (xdotool, as a player's keyboard) that are over long before the next poll.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickKeyTapTests
{
    const int Taps = 3;

    sealed class SlowFrames : Behaviour
    {
        public volatile int Downs;
        public volatile bool Ready;
        public volatile bool Done;

        protected override void OnFrame()
        {
            if (Input.KeyDown(Key.E)) Downs++;
            Ready = Time.Frame > 3;
            if (Done) Runtime.Quit();
            // A frame of a slow machine: every tap below starts and ends while this sleeps.
            Thread.Sleep(150);
        }
    }

    [Fact]
    public void Taps_quicker_than_a_frame_each_count_once()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        string? xdotool = PrivateXServer.FindOnPath("xdotool");
        if (xdotool is null) Assert.Skip("xdotool is not installed; the key test needs it.");
        using var display = PrivateXServer.Start(xvfb, 640, 360);

        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(new MemoryLogSink()), RethrowCallbackErrors = true });
        var host = new DesktopHost(runtime, new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false });
        SlowFrames frames = null!;
        runtime.Scenes.Register("Slow", scene => frames = scene.Create<SlowFrames>("Slow"));

        var typist = new Thread(() =>
        {
            var waited = Stopwatch.StartNew();
            while (frames is null || !frames.Ready)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(30)) return;
                Thread.Sleep(50);
            }
            for (int i = 0; i < Taps; i++)
            {
                // xdotool presses and releases at once, far inside one 150 ms frame.
                display.Run(xdotool, "key --delay 0 e");
                Thread.Sleep(400);
            }
            Thread.Sleep(400);
            frames.Done = true;
        })
        { IsBackground = true };
        typist.Start();

        Assert.Equal(0, host.Run("Slow"));
        typist.Join(TimeSpan.FromSeconds(10));
        Assert.Equal(Taps, frames.Downs);
    }
}
