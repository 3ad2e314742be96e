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
/// the slowest frame. <c>--quick</c> drives six minutes. <c>--trace</c> prints a hash of where the truck and every AI
/// vehicle were every simulated second (the same in every run, or something is left to chance); <c>--trace=file</c>
/// also writes the positions out, to compare two runs line by line.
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
        var jobHashes = new List<string>();
        var wall = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        double slowest = 0;
        string slowestWhere = "";
        long frames = 0;
        int completed = 0, failed = 0, thrown = 0, woken = 0;
        var faults = new List<string>();
        var holds = new List<(TrafficHold Hold, string Job)>();
        var memory = new List<(float Minutes, long Bytes)>();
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
                pilot.StopWhen = _ =>
                {
                    // The time since the last call is one frame and the autopilot's own few microseconds of steering.
                    if (frameClock.IsRunning && frameClock.Elapsed.TotalMilliseconds > slowest)
                    {
                        slowest = frameClock.Elapsed.TotalMilliseconds;
                        slowestWhere = $"job {job + 1}, {pilot.Path.Progress:0} m along location {location} route {route}, {spawner?.Count ?? 0} vehicles";
                    }
                    frames++;
                    trace?.Frame(job + 1, truck.Transform, spawner);
                    float minutes = (host.Runtime.Time.SinceStart - started) / 60f;
                    if (spawner is not null && frames % 50 == 0)
                    {
                        foreach (var vehicle in spawner.Vehicles)
                        {
                            if (vehicle.Get<Longhaul.Engine.Physics.RigidBody>() is { IsKinematic: false } && seen.Add(vehicle.Name)) woken++;
                        }
                    }
                    if (minutes * 60f >= nextSample)
                    {
                        memory.Add((minutes, GC.GetTotalMemory(forceFullCollection: true)));
                        nextSample += SampleEvery;
                    }
                    frameClock.Restart();
                    return host.Runtime.Time.SinceStart - started >= soakSeconds;
                };
                bool done = pilot.Drive();
                frameClock.Reset();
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
                frameClock.Reset();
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
        Console.WriteLine($"  slowest frame {slowest:F1} ms ({slowestWhere})");
        foreach (var fault in faults) Console.WriteLine($"  {fault}");
        foreach (var (hold, where) in holds.OrderByDescending(h => h.Hold.Seconds).Take(5)) Console.WriteLine($"  held longest: {where}: {hold}");
        foreach (var line in host.Log.Lines.Where(e => e.Level == LogLevel.Error).Take(5)) Console.WriteLine($"  logged: {line.Line}");
        Console.WriteLine($"  log lines kept by the headless host: {host.Log.Lines.Count}");
        if (trace is not null)
            Console.WriteLine($"  trace: {trace.Samples} samples, hash {trace.Hash:x16}; after each job {string.Join(" ", jobHashes)}");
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
