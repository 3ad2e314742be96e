using System.Diagnostics;

namespace Longhaul.Bench;

/// <summary>
/// Times repeated pieces of work: median wall time per run, its spread, and bytes allocated per run in steady
/// state. Work is warmed up by time, not by a count, so the runtime has tiered its hot code before anything is
/// measured; cases that are compared run in alternating blocks so that drift of a shared machine hits them all.
/// </summary>
public static class Measure
{
    public readonly record struct Result(double MedianMs, double MinMs, double MaxMs, double P10Ms, double P90Ms, double BytesPerRun);

    /// <summary>Seconds each case runs before it is measured; past the runtime's tiering of hot methods.</summary>
    public static double WarmupSeconds = 2.0;

    /// <summary>
    /// CI's once-over (<c>--quick</c>): a short warm-up and a twentieth of the runs, enough to see that every case
    /// still runs to the end, not to trust its figures.
    /// </summary>
    public static bool Quick { get; private set; }

    public static void UseQuickMode()
    {
        Quick = true;
        WarmupSeconds = 0.2;
    }

    static int Scaled(int runs, int least) => Quick ? Math.Max(least, runs / 20) : runs;

    /// <summary>
    /// One case alone: warmed up by time (plus <paramref name="warmup"/> further runs, for work whose first runs
    /// grow pools), then <paramref name="samples"/> timed runs.
    /// </summary>
    public static Result Run(Action work, int warmup = 0, int samples = 2000)
    {
        warmup = Scaled(warmup, 0);
        for (int i = 0; i < warmup; i++) work();
        return Compare([work], samples)[0];
    }

    /// <summary>
    /// Several cases measured side by side: each warmed up by time, then timed in alternating blocks of
    /// <paramref name="blockSize"/> runs until each has <paramref name="samples"/> runs. The results come back
    /// in the order of the cases. A case's <paramref name="setUps"/> entry, when given, runs untimed and outside the
    /// allocation count before each of its blocks, warm-up blocks included: it puts the scene into that case's state.
    /// </summary>
    public static Result[] Compare(IReadOnlyList<Action> cases, int samples = 2000, int blockSize = 50,
                                   IReadOnlyList<Action>? setUps = null)
    {
        samples = Scaled(samples, 50);
        for (int c = 0; c < cases.Count; c++)
        {
            WarmUp(cases[c], setUps?[c], blockSize);
        }

        int n = cases.Count;
        var times = new double[n][];
        var allocated = new long[n];
        for (int c = 0; c < n; c++) times[c] = new double[samples];

        for (int done = 0; done < samples; done += blockSize)
        {
            int count = Math.Min(blockSize, samples - done);
            for (int c = 0; c < n; c++)
            {
                setUps?[c]();
                var work = cases[c];
                var into = times[c];
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < count; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    work();
                    into[done + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                allocated[c] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        var results = new Result[n];
        for (int c = 0; c < n; c++)
        {
            var t = times[c];
            Array.Sort(t);
            results[c] = new Result(t[samples / 2], t[0], t[^1], t[samples / 10], t[samples * 9 / 10], (double)allocated[c] / samples);
        }
        return results;
    }

    static void WarmUp(Action work, Action? setUp = null, int blockSize = 50)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmupSeconds)
        {
            setUp?.Invoke();
            for (int i = 0; i < blockSize; i++) work();
        }
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name,-52} median {r.MedianMs,9:F4} ms   p10-p90 {r.P10Ms,8:F4}-{r.P90Ms,-8:F4}   min {r.MinMs,8:F4}   max {r.MaxMs,8:F4}   {r.BytesPerRun,8:F1} B/run");

    /// <summary>Prints a case beside its bare twin with the ratio of their medians.</summary>
    public static void PrintPair(string engineName, Result engine, string bareName, Result bare)
    {
        Print(engineName, engine);
        Print(bareName, bare);
        Console.WriteLine($"{"",-52} ratio {engine.MedianMs / bare.MedianMs:F2}");
    }
}
