using System.Diagnostics;
using System.Numerics;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Vehicles;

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
        RunState.Reset();
        MainUI.TruckShowing = Truck;
        MainUI.TrailerShowing = 1;
        using var host = new HeadlessHost(GameScenes.Register);
        var watch = Stopwatch.StartNew();
        host.Start(GameScenes.Playground);
        Console.WriteLine($"{"driving: building Playground",-48} {watch.Elapsed.TotalMilliseconds,8:F1} ms");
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
        Console.WriteLine($"{"driving: route choice to the running drive",-48} worst frame {worst,6:F1} ms over {frames} frames");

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
            return;
        }

        SceneObject hud = Named(host, "DrivingHud"), minimap = play.MinimapView.Owner, line = play.MinimapRoute.Owner;
        void Screen(bool on)
        {
            if (hud.IsShown == on) return;
            hud.SetShown(on);
            minimap.SetShown(on);
            line.SetShown(on);
        }

        driver.ResetSpeed();
        var results = Measure.Compare(
        [
            () => { Screen(true); driver.Steer(); host.RunFrame(); },
            () => { Screen(false); driver.Steer(); host.RunFrame(); },
        ], samples: 3000);
        Measure.PrintPair("drive: Playground frame, HUD and minimap", results[0], "drive: the same frame, HUD and minimap off", results[1]);
        Console.WriteLine($"  rig at {truck.Transform.Position} doing {truck.SpeedKmh:F0} km/h, {driver.MeanSpeedKmh:F1} km/h on average while measured; job ended: {play.HasJobEnded}; path point {driver.Next} of {path.Count}, {driver.Laps} laps");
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

        double _speedSum;
        long _steps;

        /// <summary>The rig's mean speed since the last <see cref="ResetSpeed"/>: proof that it was under way.</summary>
        public double MeanSpeedKmh => _steps > 0 ? _speedSum / _steps : 0;

        public void ResetSpeed() => (_speedSum, _steps) = (0, 0);

        public void Steer()
        {
            _speedSum += truck.SpeedKmh;
            _steps++;
            var position = truck.Transform.Position;
            if (Next >= Math.Min(Stretch, path.Count - 1))
            {
                // Back to the start, as the map choice puts it; the trailer follows, seated on its fifth wheel.
                truck.Transform.SetPose(start.Position, start.Rotation);
                Next = 0;
                Laps++;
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

        void Hold(Key key, bool held)
        {
            if (held) input.Press(key);
            else input.Release(key);
        }

        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }
}
