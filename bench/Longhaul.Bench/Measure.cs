using System.Diagnostics;

namespace Longhaul.Bench;

/// <summary>Times a repeated piece of work: median wall time per run and bytes allocated per run in steady state.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianMs, double MinMs, double MaxMs, double BytesPerRun);

    public static Result Run(Action work, int warmup = 300, int samples = 2000)
    {
        for (int i = 0; i < warmup; i++) work();

        var times = new double[samples];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        return new Result(times[samples / 2], times[0], times[^1], (double)allocated / samples);
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name,-48} median {r.MedianMs,9:F4} ms   min {r.MinMs,9:F4}   max {r.MaxMs,9:F4}   {r.BytesPerRun,8:F1} B/run");
}
