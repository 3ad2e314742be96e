using System.Diagnostics;
using Longhaul.Engine.Raylib;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Bench;

/// <summary>
/// Launch to first frame on screen, as a player waits for it: a fresh process each time, timed from its start to
/// the line it writes once its first frame is presented. The game (each build given) against a bare raylib window
/// opened with the game's window flags by this same benchmark program, the cases taking turns round after round;
/// and, on a line of its own, the game's time to the first frame of its first scene (the garage built).
/// Needs a display. Builds to compare are given as LONGHAUL_LAUNCH_GAMES="label=path/Longhaul.dll;label=..."; by
/// default the Release build next to this one.
/// </summary>
public static class LaunchBench
{
    const string BareVariable = "LONGHAUL_LAUNCH_BARE_WINDOW";
    const string FirstFrameLine = "First frame on screen";
    const string SceneFrameLine = "First scene frame on screen";

    /// <summary>
    /// True in the bare twin's process: this program started again by <see cref="Run"/>. The program's entry checks it
    /// before anything else and calls <see cref="BareWindow"/>, so the twin does no benchmark set-up of its own.
    /// </summary>
    public static bool IsBareWindowProcess => Environment.GetEnvironmentVariable(BareVariable) == "1";

    public static void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.WriteLine($"launch: skipped, {why}");
            return;
        }
        var cases = new List<(string Label, ProcessStartInfo Start)>();
        string self = typeof(LaunchBench).Assembly.Location;
        var bare = new ProcessStartInfo("dotnet") { ArgumentList = { self, "launch" } };
        bare.Environment[BareVariable] = "1";
        cases.Add(("bare raylib window, the game's flags", bare));
        foreach (var (label, path) in Games(self))
        {
            if (!File.Exists(path))
            {
                // Otherwise every launch would wait out its time and read as a game that never drew.
                Console.WriteLine($"launch: game, {label}: not built ({path}); build it first, e.g. dotnet build -c Release src/Longhaul");
                continue;
            }
            var game = new ProcessStartInfo("dotnet") { ArgumentList = { path } };
            game.Environment["LONGHAUL_QUIT_AFTER_FIRST_FRAME"] = "1";
            game.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "longhaul-launch-bench");
            cases.Add(($"game, {label}", game));
        }

        int rounds = Measure.Quick ? 2 : 12;
        var times = cases.Select(_ => new List<double>()).ToList();
        var sceneTimes = cases.Select(_ => new List<double>()).ToList();
        for (int round = -1; round < rounds; round++)
        {
            // Each round in a different order, so neither side always follows the other; round -1 warms disk caches.
            for (int k = 0; k < cases.Count; k++)
            {
                int c = (k + Math.Max(round, 0)) % cases.Count;
                var (first, scene) = TimeToFirstFrames(cases[c].Start, waitForScene: c > 0);
                if (round < 0) continue;
                if (first > 0) times[c].Add(first);
                if (scene > 0) sceneTimes[c].Add(scene);
            }
        }
        double bareMedian = Median(times[0]);
        for (int c = 0; c < cases.Count; c++)
        {
            Print(cases[c].Label, times[c], c > 0 ? $"   ratio to bare {Median(times[c]) / bareMedian:F2} (goal <= 1.5)" : "");
            if (c > 0) Print($"{cases[c].Label}, first scene frame", sceneTimes[c], "");
        }
    }

    static void Print(string label, List<double> t, string suffix)
    {
        t.Sort();
        if (t.Count == 0) Console.WriteLine($"launch: {label,-56} never drew a frame");
        else Console.WriteLine($"launch: {label,-56} median {Median(t),7:F0} ms   min {t[0],6:F0}   max {t[^1],6:F0}   ({t.Count} launches){suffix}");
    }

    static IEnumerable<(string Label, string Path)> Games(string self)
    {
        if (Environment.GetEnvironmentVariable("LONGHAUL_LAUNCH_GAMES") is { Length: > 0 } list)
        {
            foreach (var entry in list.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = entry.IndexOf('=');
                yield return eq > 0 ? (entry[..eq], entry[(eq + 1)..]) : (entry, entry);
            }
            yield break;
        }
        // bench/Longhaul.Bench/bin/Release/net10.0/ -> src/Longhaul/bin/Release/net10.0/Longhaul.dll
        string root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(self)!, "..", "..", "..", "..", ".."));
        yield return ("Release build", Path.Combine(root, "src", "Longhaul", "bin", "Release", "net10.0", "Longhaul.dll"));
    }

    static (double First, double Scene) TimeToFirstFrames(ProcessStartInfo start, bool waitForScene)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var shown = new TaskCompletionSource<double>();
        var scene = new TaskCompletionSource<double>();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        DataReceivedEventHandler watch = (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.Contains(SceneFrameLine, StringComparison.Ordinal)) scene.TrySetResult(clock.Elapsed.TotalMilliseconds);
            else if (line.Contains(FirstFrameLine, StringComparison.Ordinal)) shown.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        process.OutputDataReceived += watch;
        process.ErrorDataReceived += watch;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool drew = shown.Task.Wait(TimeSpan.FromSeconds(30));
        bool built = waitForScene && scene.Task.Wait(TimeSpan.FromSeconds(30));
        if (!process.WaitForExit(15000)) process.Kill(entireProcessTree: true);
        return (drew ? shown.Task.Result : -1, built ? scene.Task.Result : -1);
    }

    /// <summary>The twin: what raylib alone needs for a first frame in a window opened as the game opens its own.</summary>
    public static void BareWindow()
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint);
        InitWindow(1280, 720, "Longhaul launch bench");
        BeginDrawing();
        ClearBackground(new Rl.Color(16, 20, 28, 255));
        EndDrawing();
        Console.Out.WriteLine($"{FirstFrameLine} (bare window).");
        Console.Out.Flush();
        CloseWindow();
    }

    static double Median(List<double> t)
    {
        if (t.Count == 0) return double.NaN;
        var sorted = t.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
