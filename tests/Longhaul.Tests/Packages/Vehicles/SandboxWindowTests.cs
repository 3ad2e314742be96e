/*
 * Runs the sandbox in a real window on a private X display and checks both the driving and the
 * pictures taken. The game loop holds the test's thread, so a second thread presses the keys
 * through xdotool. The two meet in Photographer: its frame callback raises Ready and Taken, and
 * the key thread waits on them before each next key. After the second picture the photographer
 * quits the runtime, Run returns, and the saved images are sampled for colour.
 */
using System.Diagnostics;
using Longhaul.Content.Fonts;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Desktop;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>
/// The driving sandbox in a real window under Xvfb, driven by keys pressed from outside the process (xdotool, as a
/// player's keyboard), photographed from the follow camera on the straight and in the bend.
/// </summary>
[Collection(WindowCollection.Name)]
public class SandboxWindowTests
{
    /// <summary>
    /// Lives in the scene and is updated by the game loop. Ready and Taken are volatile because the
    /// key thread polls them while the loop writes them.
    /// </summary>
    sealed class Photographer : Behaviour
    {
        public DesktopHost Host = null!;
        public VehicleController Truck = null!;
        public string[] Shots = [];
        public volatile bool Ready;
        public volatile int Taken;
        public float TopSpeed;

        /// <summary>
        /// One branch runs per frame, so the quit comes on a later frame than the second request. A
        /// forward X beyond 0.5 means a heading more than 30 degrees off the Z axis.
        /// </summary>
        protected override void OnFrame()
        {
            Ready = Time.Frame > 5;
            TopSpeed = MathF.Max(TopSpeed, Truck.SpeedKmh);
            // One picture as soon as the truck is rolling, one once it has been turning for a while.
            if (Taken == 0 && Truck.SpeedKmh > 15f) Take();
            else if (Taken == 1 && MathF.Abs(Truck.Transform.Forward.X) > 0.5f) Take();
            else if (Taken == 2) Runtime.Quit();
        }

        void Take()
        {
            // Taken is also the index of the next path: 0 is the rolling shot, 1 the turning one.
            // It goes up only after the request has used it.
            Host.RequestScreenshot(Shots[Taken]);
            Taken++;
        }
    }

    [Fact]
    public void Keys_drive_the_truck_down_the_track_with_the_follow_camera_behind_it()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        string? xdotool = PrivateXServer.FindOnPath("xdotool");
        if (xdotool is null) Assert.Skip("xdotool is not installed; the keyboard needs it.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        string[] shots = [Shot("rolling"), Shot("turning")];
        // Pictures left at these paths would satisfy the later existence check, so they are
        // deleted before the run.
        foreach (var shot in shots) File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Audio = false, FrameLimit = 6000, Fonts = (GameFonts.Regular, GameFonts.Bold) });
        // Assigned when the scene is built, which happens after the key thread's code has captured
        // it; that thread therefore checks for null as well as for Ready.
        Photographer photographer = null!;
        runtime.Scenes.Register(DrivingSandbox.SceneName, b =>
        {
            var rig = DrivingSandbox.Build(b, truck: 2, trailer: 0, cargo: 0, droppable: false);
            photographer = b.Create<Photographer>("Photographer");
            photographer.Host = host;
            photographer.Truck = rig.Truck;
            photographer.Shots = shots;
        });

        var driver = new Thread(() =>
        {
            // One stopwatch serves all the waits, so the 30, 90 and 120 seconds count from the
            // thread's start and do not add up.
            var waited = Stopwatch.StartNew();
            while (photographer is null || !photographer.Ready)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(30)) return;
                Thread.Sleep(50);
            }
            // Keys go to the window under the pointer when no window manager runs.
            display.Run(xdotool, "mousemove --sync 640 200");
            display.Run(xdotool, "keydown w");
            while (photographer.Taken < 1 && waited.Elapsed < TimeSpan.FromSeconds(90)) Thread.Sleep(50);
            // W stays down while D is pressed, so the truck turns under power.
            display.Run(xdotool, "keydown d");
            while (photographer.Taken < 2 && waited.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(50);
            display.Run(xdotool, "keyup d");
            display.Run(xdotool, "keyup w");
        })
        { IsBackground = true };
        // Has to start before Run, which does not return until the game loop ends.
        driver.Start();

        Assert.Equal(0, host.Run(DrivingSandbox.SceneName));
        driver.Join(TimeSpan.FromSeconds(10));
        Assert.True(photographer.Taken == 2, $"took {photographer.Taken} pictures in {host.Frames} frames, top speed {photographer.TopSpeed:F1} km/h: the keys never arrived. "
            + string.Join("\n", log.Lines.Select(l => l.Line)));

        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"no screenshot at {shot}");
            var image = LoadImage(shot);
            try
            {
                var colours = new HashSet<Rl.Color>();
                int grass = 0;
                // Every eighth pixel each way gives 160 by 90, or 14,400 samples a picture, so the
                // 1,500 ground samples asked for are a little over a tenth.
                for (int y = 0; y < 720; y += 8)
                {
                    for (int x = 0; x < 1280; x += 8)
                    {
                        var c = GetImageColor(image, x, y);
                        colours.Add(c);
                        // Counts a sample as ground when green leads both other channels by more
                        // than 15: 120 against 100 and 90 counts, a grey does not.
                        if (c.G > c.R + 15 && c.G > c.B + 15) grass++;
                    }
                }
                Assert.True(colours.Count > 60, $"only {colours.Count} colours in {shot}");
                // Looking down at the road from behind the truck: the ground fills much of the lower half.
                Assert.True(grass > 1500, $"only {grass} ground samples in {shot}");
            }
            finally
            {
                // The image is held by the native library, so it is released even when an
                // assertion above throws.
                UnloadImage(image);
            }
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The process id in the name keeps test processes running at the same time from sharing a
    /// file.
    /// </summary>
    static string Shot(string name) => Path.Combine(Path.GetTempPath(), $"longhaul-sandbox-{name}-{Environment.ProcessId}.png");

}
