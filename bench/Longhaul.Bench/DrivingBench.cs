using System.Diagnostics;
using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Raylib.Rendering;
using Longhaul.Engine.Raylib.Ui;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Vehicles;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Bench;

/// <summary>
/// The real "Playground" headless: the frames of choosing a route (the slowest one of them), then a frame with the
/// rig under way along its route (driven by keys, steering after the route's own path) with the driving screen,
/// dashboard and minimap route up, beside the same frame with all of them switched off.
/// </summary>
public static class DrivingBench
{
    const int Location = 0, Route = 0, Truck = 2;

    public static void Run()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        if (StartDrive(host, "driving") is not var (play, truck, driver, path)) return;

        SceneObject hud = Named(host, "DrivingHud"), minimap = play.MinimapView.Owner, line = play.MinimapRoute.Owner;
        void Screen(bool on)
        {
            if (hud.IsShown == on) return;
            hud.SetShown(on);
            minimap.SetShown(on);
            line.SetShown(on);
        }

        driver.ResetSpeed();
        // A lap's reset is a teleport, not steady driving: it is done, and the world let settle, untimed before a block
        // that would otherwise reach the end of the stretch.
        Action settle = () => driver.ResetBeforeTheEnd(host);
        var results = Measure.Compare(
        [
            () => { Screen(true); driver.Steer(); host.RunFrame(); },
            () => { Screen(false); driver.Steer(); host.RunFrame(); },
        ], samples: 3000, setUps: [settle, settle]);
        Measure.PrintPair("drive: Playground frame, HUD and minimap", results[0], "drive: the same frame, HUD and minimap off", results[1]);
        Console.WriteLine($"  rig at {truck.Transform.Position} doing {truck.SpeedKmh:F0} km/h, {driver.MeanSpeedKmh:F1} km/h on average while measured; job ended: {play.HasJobEnded}; path point {driver.Next} of {path.Count}, {driver.Laps} laps, {driver.ResetsWhileCounted} of them reset inside a measured block");
    }

    /// <summary>
    /// The same steady drive drawn in a 1280x720 window, as the game draws it (the 3D, the minimap camera and the UI
    /// over them), at quality 4 and 0 in alternating blocks: the time of a whole frame, and how many frames allocated
    /// anything and the most one did, since a mean of bytes per frame hides a rare one. Needs a display.
    /// </summary>
    public static void InWindow()
    {
        if (DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.WriteLine($"driving-window: skipped, {why}");
            return;
        }
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // The game's own window flags: the window is not multisampled; quality 4 smooths edges off screen.
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Longhaul driving bench");
        SetTargetFPS(0);
        var log = new Logger(new ConsoleLogSink());
        var renderer = new RaylibRenderer(log);
        var painter = new UiPainter(GameFonts.Regular, GameFonts.Bold, renderer.Textures);
        painter.Load();
        renderer.Load();
        renderer.DrawOverlay = painter.Draw;
        using (var host = new HeadlessHost(GameScenes.Register, renderer: renderer))
        {
            if (StartDrive(host, "driving-window") is var (play, truck, driver, path))
            {
                int[] levels = [4, 0];
                var cases = new Action[levels.Length];
                var setUps = new Action[levels.Length];
                for (int i = 0; i < levels.Length; i++)
                {
                    int level = levels[i];
                    setUps[i] = () =>
                    {
                        host.Runtime.Rendering.QualityLevel = level;
                        driver.ResetBeforeTheEnd(host);
                    };
                    cases[i] = () => { driver.Steer(); host.RunFrame(); };
                }
                driver.ResetSpeed();
                var results = Measure.Compare(cases, samples: 1200, blockSize: 50, setUps: setUps);
                for (int i = 0; i < levels.Length; i++) Measure.Print($"driving-window: Playground frame, quality {levels[i]}", results[i]);

                // Then frame by frame, the code long since warmed up: how many frames allocated at all, and the most one did.
                // A lap's reset is a teleport, not steady driving: the rig lands 400 m away, the scenery zones and the
                // traffic around it change all at once and the traffic ring fills again over the next steps. Those
                // frames are driven but not counted.
                var allocating = new int[levels.Length];
                var settling = new int[levels.Length];
                var inBlock = new int[levels.Length];
                var most = new long[levels.Length];
                var parts = new PartBytes[levels.Length];
                for (int i = 0; i < levels.Length; i++) parts[i] = new PartBytes();
                int counted = Measure.Quick ? 100 : 1200;
                for (int done = 0; done < counted; done += 50)
                {
                    for (int i = 0; i < levels.Length; i++)
                    {
                        // A reset before the block is driven unwatched, as in the timed blocks.
                        host.Loop.Watch = null;
                        int settled = driver.SettledFrames;
                        setUps[i]();
                        settling[i] += driver.SettledFrames - settled;
                        for (int f = 0; f < 50; f++)
                        {
                            driver.Steer();
                            // A reset inside the block, should the set-up not have foreseen it: driven but not counted.
                            if (driver.FramesSinceReset < KeyDriver.SettleFrames)
                            {
                                host.Loop.Watch = null;
                                host.RunFrame();
                                inBlock[i]++;
                                continue;
                            }
                            host.Loop.Watch = parts[i];
                            long before = GC.GetAllocatedBytesForCurrentThread();
                            host.RunFrame();
                            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                            if (bytes == 0) continue;
                            allocating[i]++;
                            most[i] = Math.Max(most[i], bytes);
                        }
                    }
                }
                host.Loop.Watch = null;
                for (int i = 0; i < levels.Length; i++)
                {
                    Console.WriteLine($"driving-window: quality {levels[i]}: {allocating[i]} of {counted - inBlock[i]} frames allocated, the most {most[i]} B; by part: {parts[i]} ({settling[i]} frames after a lap's reset driven before the blocks and {inBlock[i]} inside them, not counted)");
                }
                Console.WriteLine($"driving-window: q0 / q4 frame time = {results[1].MedianMs / results[0].MedianMs:F2}");
                Console.WriteLine($"  rig at {truck.Transform.Position} doing {truck.SpeedKmh:F0} km/h, {driver.MeanSpeedKmh:F1} km/h on average while measured; job ended: {play.HasJobEnded}; path point {driver.Next} of {path.Count}, {driver.Laps} laps, {driver.ResetsWhileCounted} of them reset inside a measured block");
            }
        }
        painter.Unload();
        renderer.Unload();
        CloseWindow();
    }

    /// <summary>In how many frames each part of the frame allocated, and the most it did in one; allocates nothing itself.</summary>
    sealed class PartBytes : IFrameWatch
    {
        static readonly FramePart[] Parts = Enum.GetValues<FramePart>();
        readonly int[] _frames = new int[Parts.Length];
        readonly long[] _most = new long[Parts.Length];
        readonly long[] _inFrame = new long[Parts.Length];
        long _at;

        public void FrameStarted()
        {
            Array.Clear(_inFrame);
            _at = GC.GetAllocatedBytesForCurrentThread();
        }

        public void PartEnded(FramePart part)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            _inFrame[(int)part] += now - _at;
            _at = now;
            if (part != FramePart.EndOfFrame) return;
            for (int p = 0; p < Parts.Length; p++)
            {
                if (_inFrame[p] == 0) continue;
                _frames[p]++;
                _most[p] = Math.Max(_most[p], _inFrame[p]);
            }
        }

        public override string ToString()
        {
            var parts = new List<string>();
            for (int p = 0; p < Parts.Length; p++)
            {
                if (_frames[p] > 0) parts.Add($"{Parts[p]} {_frames[p]} frames (most {_most[p]} B)");
            }
            return parts.Count == 0 ? "none" : string.Join(", ", parts);
        }
    }

    /// <summary>"Playground" from the garage to the rig under way on the first stretch of its route; null when it left the road.</summary>
    static (PlayHandler Play, VehicleController Truck, KeyDriver Driver, IReadOnlyList<Vector3> Path)? StartDrive(HeadlessHost host, string label)
    {
        RunState.Reset();
        MainUI.TruckShowing = Truck;
        MainUI.TrailerShowing = 1;
        var watch = Stopwatch.StartNew();
        host.Start(GameScenes.Playground);
        Console.WriteLine($"{label + ": building Playground",-48} {watch.Elapsed.TotalMilliseconds,8:F1} ms");
        host.RunFor(1f);
        var play = host.Find<PlayHandler>()!;

        // Choosing a route through the pointer, up to the running drive: every frame timed.
        host.Click(Button(host, $"Location{Location}"));
        host.RunFor(0.5f);
        var route = Button(host, $"Route{Route}");
        host.Input.Click(host.CenterOf(route));
        double worst = 0;
        int frames = 0;
        while (!play.IsDriveRunning && frames < 600)
        {
            watch.Restart();
            host.RunFrame();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
            frames++;
        }
        Console.WriteLine($"{label + ": route choice to the running drive",-48} worst frame {worst,6:F1} ms over {frames} frames");

        var map = MapLoader.LoadPlayground();
        var path = map.Locations[Location].Routes[Route].Path;
        var truck = play.TruckLevels[Truck].Get<VehicleController>()!;
        var start = play.TruckStartingPos.GetChild(Location).GetChild(0);
        var driver = new KeyDriver(host.Input, truck, path, start);
        for (int i = 0; i < 3000 && !play.HasJobEnded; i++)
        {
            driver.Steer();
            host.RunFrame();
        }
        if (play.HasJobEnded)
        {
            Console.WriteLine($"  the rig left the road at {truck.Transform.Position}, path point {driver.Next}; no steady drive to measure");
            return null;
        }
        return (play, truck, driver, path);
    }

    static UiButton Button(HeadlessHost host, string name) => Named(host, name).Get<UiButton>()!;

    static SceneObject Named(HeadlessHost host, string name) => host.Runtime.Objects.First(o => o.Name == name);

    /// <summary>Holds the keys a driver would: gas up to a steady speed, left or right toward a point ahead on the route.</summary>
    sealed class KeyDriver(ScriptedInput input, VehicleController truck, IReadOnlyList<Vector3> path, Transform start)
    {
        const float Lookahead = 9f, CruiseKmh = 20f;

        // The first stretch of the route, out of the yard and along the road, before a tight bend that this simple
        // driver's trailer can cut onto the grass; the rig goes back to the start there and drives it again, so the
        // job neither fails nor completes while it is measured.
        const int Stretch = 45;

        public int Next { get; private set; }

        public int Laps { get; private set; }

        /// <summary>Frames, counted by <see cref="Steer"/>, for which the world around a reset rig is let settle.</summary>
        public const int SettleFrames = 60;

        /// <summary>Frames steered since the rig was last put back at the start; large before the first reset.</summary>
        public int FramesSinceReset { get; private set; } = SettleFrames;

        // How near the point that ends the stretch a block's set-up puts the rig back: the lookahead, at which the
        // stretch ends, and more than a block of frames drives (50 frames at cruising speed, under 5 m).
        const float ResetAhead = Lookahead + 8f;

        bool _settling;

        /// <summary>Resets that <see cref="Steer"/> did itself, inside a measured block rather than before it.</summary>
        public int ResetsWhileCounted { get; private set; }

        /// <summary>Frames driven untimed by <see cref="ResetBeforeTheEnd"/> while the world settled after a reset.</summary>
        public int SettledFrames { get; private set; }

        /// <summary>
        /// Before a measured block, untimed: a rig near the end of its stretch goes back to the start now, and the
        /// world around it settles over <see cref="SettleFrames"/> frames, so the block drives steadily.
        /// </summary>
        public void ResetBeforeTheEnd(HeadlessHost host)
        {
            _settling = true;
            int end = Math.Min(Stretch, path.Count - 1);
            if (Next >= end / 2 && Flat(path[end - 1] - truck.Transform.Position).Length() < ResetAhead) PutBack();
            while (FramesSinceReset < SettleFrames)
            {
                Steer();
                host.RunFrame();
                SettledFrames++;
            }
            _settling = false;
        }

        double _speedSum;
        long _steps;

        /// <summary>The rig's mean speed since the last <see cref="ResetSpeed"/>: proof that it was under way.</summary>
        public double MeanSpeedKmh => _steps > 0 ? _speedSum / _steps : 0;

        public void ResetSpeed() => (_speedSum, _steps, ResetsWhileCounted) = (0, 0, 0);

        public void Steer()
        {
            if (!_settling)
            {
                _speedSum += truck.SpeedKmh;
                _steps++;
            }
            FramesSinceReset++;
            var position = truck.Transform.Position;
            if (Next >= Math.Min(Stretch, path.Count - 1))
            {
                if (!_settling) ResetsWhileCounted++;
                PutBack();
                position = start.Position;
            }
            while (Next < path.Count - 1 && Flat(path[Next] - position).Length() < Lookahead) Next++;
            var local = truck.Transform.InverseTransformDirection(path[Next] - position);
            // The engine's +X is the vehicle's left.
            float angle = MathF.Atan2(-local.X, local.Z);
            Hold(Key.D, angle > 0.04f);
            Hold(Key.A, angle < -0.04f);
            Hold(Key.W, truck.SpeedKmh < CruiseKmh);
        }

        /// <summary>Back to the start, as the map choice puts it; the trailer follows, seated on its fifth wheel.</summary>
        void PutBack()
        {
            truck.Transform.SetPose(start.Position, start.Rotation);
            Next = 0;
            Laps++;
            FramesSinceReset = 0;
        }

        void Hold(Key key, bool held)
        {
            if (held) input.Press(key);
            else input.Release(key);
        }

        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }
}
