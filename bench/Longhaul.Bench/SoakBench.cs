using System.Diagnostics;
using Longhaul.Autopilot;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Bench;

/// <summary>
/// Two hours of game time in the real "Playground" headless, as fast as the machine goes: the autopilot drives every
/// route of every location in turn with traffic on, restarting the scene for each job as the level-complete panel's
/// restart does. Callback faults are logged rather than thrown, so that one does not end the soak; they are counted,
/// with the jobs completed and failed, the managed memory after a full collection every ten minutes of game time, and
/// the slowest driving frames taken apart (each part's time and allocations, the steps, collections, compiling, and
/// Jitter2's own stages), those that compiled nothing apart from those that met code for the first time. <c>--quick</c> drives six minutes. <c>--trace</c> prints a hash of where the truck and every AI
/// vehicle were every simulated second (the same in every run, or something is left to chance); <c>--trace=file</c>
/// also writes the positions out, to compare two runs line by line; with <c>--watch=x,z</c> as well, every sampled
/// second the lights and holds of the junctions near that point and the state of every live AI driver there are printed.
/// </summary>
public static class SoakBench
{
    const int Truck = 0;

    /// <summary>
    /// Restarts the way a player can: after a completion the panel's buttons come only once the reward is paid, so
    /// the soak waits for it and declines the doubling offer; after a failure or a stuck drive it restarts at once.
    /// Restarting the instant the gauge fills would drop the reward, and with it the coins the next toll needs.
    /// </summary>
    static void RestartAsAPlayer(HeadlessHost host)
    {
        var play = host.Find<PlayHandler>()!;
        if (play.HasJobEnded && !play.OverPanel.IsShownInHierarchy)
        {
            host.RunUntil(() => play.DoubleYourRewardPopUp.IsShownInHierarchy, maxSeconds: 10f, fps: JobAutopilot.Fps);
            if (play.DoubleYourRewardPopUp.IsShownInHierarchy) play.OnPlayUiButtons(PlayCommands.CancelRewardPopUp);
        }
        play.OnRestart();
    }

    public static void Run()
    {
        float soakSeconds = Measure.Quick ? 6f * 60f : 2f * 3600f;
        const float SampleEvery = 600f;
        RunState.Reset();
        MainUI.TruckShowing = Truck;
        MainUI.IsTrafficOn = true;
        MainUI.IsDropAble = false;
        var map = MapLoader.LoadPlayground();
        var jobs = new List<(int Location, int Route)>();
        for (int l = 0; l < map.Locations.Count; l++)
        {
            for (int r = 0; r < map.Locations[l].Routes.Count; r++) jobs.Add((l, r));
        }

        using var host = new HeadlessHost(GameScenes.Register, rethrowCallbackErrors: false);
        host.Start(GameScenes.Playground);
        host.RunFrame();
        using var trace = TraceOption() is { } traceFile ? new SoakTrace(host, traceFile.Length == 0 ? null : traceFile, TraceEvery()) : null;
        if (trace is not null) trace.Near = WatchOption();
        var jobHashes = new List<string>();
        var wall = Stopwatch.StartNew();
        // Every frame is timed by the frame loop itself, part by part: the autopilot runs whole stretches of frames (paying
        // at a toll) between two of its calls back, so the time between those is not one frame's.
        var parts = new FramePartClock();
        // Where the drive is, worked out only for a frame that joins the slowest: a string made every frame would be
        // garbage the collector has to come for, in the frames being measured.
        Func<string> jobWhere = () => "";
        TrafficSpawner? jobSpawner = null;
        parts.Where = () => $"{jobWhere()}, {jobSpawner?.Count ?? 0} vehicles ({LiveCount(jobSpawner)} live), {host.Runtime.Physics.ActiveSurfaceTiles} tiles; in its last step {JitterStages(host)}";
        long frames = 0;
        int completed = 0, failed = 0, thrown = 0, woken = 0;
        var faults = new List<string>();
        var holds = new List<(TrafficHold Hold, string Job)>();
        var memory = new List<(float Minutes, long Bytes)>();
        var inside = new StandingInside();
        float started = host.Runtime.Time.SinceStart, nextSample = 0f;

        for (int job = 0; host.Runtime.Time.SinceStart - started < soakSeconds; job++)
        {
            var (location, route) = jobs[job % jobs.Count];
            try
            {
                if (job > 0)
                {
                    RestartAsAPlayer(host);
                    host.RunFrame();
                }
                var play = host.Find<PlayHandler>()!;
                play.OnSelectYourMap(location);
                play.OnSelectYourRoute(route);
                host.RunUntil(() => play.IsDriveRunning, maxSeconds: 3f);
                var truck = play.TruckLevels[Truck].Get<VehicleController>()!;
                // With traffic off the scene has no spawner: the soak still drives.
                var spawner = host.Find<TrafficSpawner>();
                var pilot = new JobAutopilot(host, play, truck, map.Locations[location].Routes[route], map.Network);
                var seen = new HashSet<string>();
                int jobNumber = job + 1;
                jobSpawner = spawner;
                inside.NewScene();
                jobWhere = () => $"job {jobNumber}, {pilot.Path.Progress:0} m along location {location} route {route}";
                pilot.StopWhen = _ =>
                {
                    frames++;
                    trace?.Frame(job + 1, truck.Transform, spawner);
                    float minutes = (host.Runtime.Time.SinceStart - started) / 60f;
                    if (spawner is not null && frames % 50 == 0)
                    {
                        var vehicles = spawner.Vehicles;
                        for (int i = 0; i < vehicles.Count; i++)
                        {
                            if (vehicles[i].Get<Longhaul.Engine.Physics.RigidBody>() is { IsKinematic: false } && seen.Add(vehicles[i].Name)) woken++;
                        }
                        inside.Sample(vehicles, 50f / JobAutopilot.Fps, jobNumber);
                    }
                    if (minutes * 60f >= nextSample)
                    {
                        memory.Add((minutes, GC.GetTotalMemory(forceFullCollection: true)));
                        nextSample += SampleEvery;
                    }
                    return host.Runtime.Time.SinceStart - started >= soakSeconds;
                };
                // Watched while it drives: a scene's load is not a driving frame.
                host.Loop.Watch = parts;
                bool done;
                try
                {
                    done = pilot.Drive();
                }
                finally
                {
                    host.Loop.Watch = null;
                }
                if (pilot.LongestHold.Seconds > 0f) holds.Add((pilot.LongestHold, $"job {job + 1} (location {location}, route {route})"));
                if (trace is not null) jobHashes.Add($"{trace.Hash:x16}"[..6]);
                if (done && play.HasJobEnded) completed++;
                else if (!done)
                {
                    failed++;
                    if (faults.Count < 10) faults.Add($"job {job + 1} (location {location}, route {route}): {pilot.Fault}");
                }
            }
            catch (Exception e)
            {
                thrown++;
                if (faults.Count < 10) faults.Add($"job {job + 1} (location {location}, route {route}) threw {e.GetType().Name}: {e.Message}");
                // A scene in an unknown state: start it afresh rather than drive on in it.
                host.Runtime.Scenes.LoadNow(GameScenes.Playground);
            }
        }
        memory.Add(((host.Runtime.Time.SinceStart - started) / 60f, GC.GetTotalMemory(forceFullCollection: true)));

        float gameMinutes = (host.Runtime.Time.SinceStart - started) / 60f;
        int errors = host.Log.Count(LogLevel.Error);
        Console.WriteLine($"soak: {gameMinutes:0.0} game minutes in {wall.Elapsed.TotalSeconds:0} s ({gameMinutes * 60f / wall.Elapsed.TotalSeconds:0.0}x real time), {frames} frames at {JobAutopilot.Fps:0} fps");
        Console.WriteLine($"  jobs completed {completed}, failed {failed}; exceptions {thrown + errors} (goal 0: {thrown} out of a frame, {errors} logged from callbacks); {woken} AI vehicles woken near the truck");
        Console.WriteLine($"  managed memory after a full collection: {string.Join(", ", memory.Select(m => $"{m.Minutes:0} min {m.Bytes / 1048576.0:0.0} MB"))} (goal: flat)");
        Console.WriteLine($"  slowest frames by the wall clock (waiting for a processor and compiling code met for the first time included):");
        foreach (var (frame, where) in parts.SlowestAtAll) Console.WriteLine($"    {frame.Describe()}; {where}");
        Console.WriteLine($"  frames that worked longest (processor time, nothing compiled):");
        foreach (var (frame, where) in parts.Slowest) Console.WriteLine($"    {frame.Describe()}; {where}");
        foreach (var fault in faults) Console.WriteLine($"  {fault}");
        Console.WriteLine($"  AI vehicles standing inside a junction area for over {StandingInside.ForGood:0} s: {inside.ForGoodCount} (goal 0); longest {inside.Longest}");
        foreach (var (hold, where) in holds.OrderByDescending(h => h.Hold.Seconds).Take(5)) Console.WriteLine($"  held longest: {where}: {hold}");
        foreach (var line in host.Log.Lines.Where(e => e.Level == LogLevel.Error).Take(5)) Console.WriteLine($"  logged: {line.Line}");
        Console.WriteLine($"  log lines kept by the headless host: {host.Log.Lines.Count}");
        if (trace is not null)
            Console.WriteLine($"  trace: {trace.Samples} samples, hash {trace.Hash:x16}; after each job {string.Join(" ", jobHashes)}");
    }

    static int LiveCount(TrafficSpawner? spawner)
    {
        if (spawner is null) return 0;
        int live = 0;
        var vehicles = spawner.Vehicles;
        for (int i = 0; i < vehicles.Count; i++)
        {
            if (vehicles[i].Get<Longhaul.Engine.Physics.RigidBody>() is { IsKinematic: false }) live++;
        }
        return live;
    }

    /// <summary>Where Jitter2's last step went, its slowest stages first.</summary>
    static string JitterStages(HeadlessHost host)
    {
        var world = host.Runtime.Physics.World;
        var stages = world.DebugTimings;
        var tree = world.DynamicTree.DebugTimings;
        var named = new List<(string Name, double Ms)>();
        for (int i = 0; i < stages.Length && i < (int)Jitter2.World.Timings.Last; i++) named.Add((((Jitter2.World.Timings)i).ToString(), stages[i]));
        for (int i = 0; i < tree.Length && i < (int)Jitter2.Collision.DynamicTree.Timings.Last; i++) named.Add(("tree " + (Jitter2.Collision.DynamicTree.Timings)i, tree[i]));
        var slow = named.Where(n => n.Ms >= 0.05).OrderByDescending(n => n.Ms).Take(4).Select(n => $"{n.Name} {n.Ms:F1} ms").ToList();
        return slow.Count > 0 ? "Jitter2 " + string.Join(", ", slow) : "Jitter2 under 0.05 ms a stage";
    }

    /// <summary>Seconds between the trace's samples: <c>--trace-every=0.02</c> samples every physics step.</summary>
    static float TraceEvery()
    {
        foreach (var arg in Environment.GetCommandLineArgs())
        {
            if (arg.StartsWith("--trace-every=", StringComparison.Ordinal) &&
                float.TryParse(arg["--trace-every=".Length..], System.Globalization.CultureInfo.InvariantCulture, out float seconds) && seconds > 0f)
                return seconds;
        }
        return 1f;
    }

    /// <summary>The ground point (x, z) of <c>--watch=x,z</c>, or null.</summary>
    static System.Numerics.Vector3? WatchOption()
    {
        foreach (var arg in Environment.GetCommandLineArgs())
        {
            if (!arg.StartsWith("--watch=", StringComparison.Ordinal)) continue;
            var xz = arg["--watch=".Length..].Split(',');
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            if (xz.Length == 2 && float.TryParse(xz[0], culture, out float x) && float.TryParse(xz[1], culture, out float z))
                return new System.Numerics.Vector3(x, 0f, z);
            Console.WriteLine($"soak: {arg} is not --watch=x,z; watching nothing");
        }
        return null;
    }

    /// <summary>"" for <c>--trace</c>, the file for <c>--trace=file</c>, null without the option.</summary>
    static string? TraceOption()
    {
        foreach (var arg in Environment.GetCommandLineArgs())
        {
            if (arg == "--trace") return "";
            if (arg.StartsWith("--trace=", StringComparison.Ordinal)) return arg["--trace=".Length..];
        }
        return null;
    }
}
