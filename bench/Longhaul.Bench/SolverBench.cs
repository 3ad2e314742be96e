using System.Diagnostics;
using Jitter2;
using Longhaul.Autopilot;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Hosting;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Bench;

/// <summary>
/// What solving contacts in a repeatable order costs: the autopilot drives a job in the real "Playground" with traffic
/// on, and every 50 frames the physics world switches between the repeatable and the default order, so that both
/// orders time frames of the same stretch of road, the same traffic, in alternating blocks. The first 20 s are a
/// warm-up. Each frame is timed from one autopilot call to the next: the frame and the autopilot's own microseconds.
/// </summary>
public static class SolverBench
{
    const int Block = 50;

    public static void Run()
    {
        RunState.Reset();
        MainUI.TruckShowing = 0;
        MainUI.IsTrafficOn = true;
        MainUI.IsDropAble = false;
        var map = MapLoader.LoadPlayground();
        using var host = new HeadlessHost(GameScenes.Register);
        host.Start(GameScenes.Playground);
        host.RunFrame();
        var play = host.Find<PlayHandler>()!;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        host.RunUntil(() => play.IsDriveRunning, maxSeconds: 3f);
        var truck = play.TruckLevels[0].Get<VehicleController>()!;
        var world = host.Runtime.Physics.World;
        var original = world.SolveMode;

        var times = new[] { new List<double>(), new List<double>() };
        var clock = new Stopwatch();
        float warm = host.Runtime.Time.SinceStart + (Measure.Quick ? 5f : 20f);
        float until = warm + (Measure.Quick ? 20f : 240f);
        int frame = 0, side = 0;
        var pilot = new JobAutopilot(host, play, truck, map.Locations[0].Routes[0], map.Network)
        {
            StopWhen = _ =>
            {
                if (clock.IsRunning && host.Runtime.Time.SinceStart > warm) times[side].Add(clock.Elapsed.TotalMilliseconds);
                if (++frame % Block == 0)
                {
                    side = 1 - side;
                    world.SolveMode = side == 0 ? SolveMode.Deterministic : SolveMode.Regular;
                }
                clock.Restart();
                return host.Runtime.Time.SinceStart >= until;
            },
        };
        world.SolveMode = SolveMode.Deterministic;
        pilot.Drive();
        world.SolveMode = original;

        Print("solver: driving frame, repeatable contact order", times[0]);
        Print("solver: driving frame, default contact order", times[1]);
    }

    static void Print(string what, List<double> times)
    {
        times.Sort();
        if (times.Count == 0)
        {
            Console.WriteLine($"{what}: no frames");
            return;
        }
        double At(double q) => times[(int)Math.Min(times.Count - 1, q * times.Count)];
        Console.WriteLine($"{what,-52} median {At(0.5),7:F3} ms  p10 {At(0.1):F3}  p90 {At(0.9):F3}  over {times.Count} frames");
    }
}
