using System.Diagnostics;
using Longhaul.Engine.Core;

namespace Longhaul.Bench;

/// <summary>
/// Takes every frame apart as the frame loop runs it: the time and the bytes allocated in each part (the physics parts
/// summed over the frame's steps), the steps taken and the collections the garbage collector ran. Allocates nothing
/// itself while it measures, so that what it counts is the frame's own; it keeps the slowest frames, and the slowest
/// of those that compiled nothing (the first time a process meets a piece of code it compiles it, once).
/// </summary>
public sealed class FramePartClock(int keep = 3) : IFrameWatch
{
    static readonly int PartCount = Enum.GetValues<FramePart>().Length;

    /// <summary>A frame that compiled less than this is counted as one that compiled nothing.</summary>
    const double NoCompileMs = 0.5;

    readonly List<(FrameRecord Frame, string Where)> _slowest = [];
    readonly List<(FrameRecord Frame, string Where)> _slowestCompiled = [];

    /// <summary>Where the game was, asked only when a frame joins the slowest, after it was measured.</summary>
    public Func<string>? Where { get; set; }

    /// <summary>
    /// The frames that worked longest and compiled nothing, longest first: ranked by <see cref="FrameRecord.WorkMs"/>,
    /// so that a frame that only waited for a processor on a busy machine does not stand for the game's slowest.
    /// </summary>
    public IReadOnlyList<(FrameRecord Frame, string Where)> Slowest => _slowest;

    /// <summary>The slowest frames of all by the clock on the wall, compiling and waiting included, slowest first.</summary>
    public IReadOnlyList<(FrameRecord Frame, string Where)> SlowestAtAll => _slowestCompiled;

    long _partStart;
    long _bytesAtPartStart;
    long _frameStart;
    TimeSpan _cpuAtStart;
    TimeSpan _jitAtStart;
    int _gen0, _gen1, _gen2;

    /// <summary>The frame that ended last.</summary>
    public FrameRecord Last { get; private set; } = new(PartCount);

    FrameRecord _current = new(PartCount);

    public void FrameStarted()
    {
        _current.Clear();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _bytesAtPartStart = GC.GetAllocatedBytesForCurrentThread();
        _cpuAtStart = Environment.CpuUsage.TotalTime;
        _jitAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _frameStart = _partStart = Stopwatch.GetTimestamp();
    }

    public void PartEnded(FramePart part)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _current.Ticks[(int)part] += now - _partStart;
        _current.Bytes[(int)part] += bytes - _bytesAtPartStart;
        if (part == FramePart.PhysicsWorld) _current.Steps++;
        _partStart = now;
        _bytesAtPartStart = bytes;
        if (part != FramePart.EndOfFrame) return;
        _current.TotalTicks = now - _frameStart;
        _current.CpuMs = (Environment.CpuUsage.TotalTime - _cpuAtStart).TotalMilliseconds;
        _current.JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitAtStart).TotalMilliseconds;
        _current.Collections = (GC.CollectionCount(0) - _gen0, GC.CollectionCount(1) - _gen1, GC.CollectionCount(2) - _gen2);
        (Last, _current) = (_current, Last);
        Keep(_slowestCompiled, Last, static f => f.TotalMs);
        if (Last.JitMs < NoCompileMs) Keep(_slowest, Last, static f => f.WorkMs);
    }

    void Keep(List<(FrameRecord Frame, string Where)> list, FrameRecord frame, Func<FrameRecord, double> rank)
    {
        if (list.Count >= keep && rank(frame) <= rank(list[^1].Frame)) return;
        var copy = new FrameRecord(PartCount);
        frame.CopyTo(copy);
        int at = 0;
        while (at < list.Count && rank(list[at].Frame) >= rank(copy)) at++;
        list.Insert(at, (copy, Where?.Invoke() ?? ""));
        if (list.Count > keep) list.RemoveAt(keep);
    }

    /// <summary>One frame taken apart.</summary>
    public sealed class FrameRecord(int parts)
    {
        public readonly long[] Ticks = new long[parts];
        public readonly long[] Bytes = new long[parts];
        public long TotalTicks;

        /// <summary>
        /// Processor time the whole process used meanwhile (the collector's threads too): far below the wall time, the
        /// frame was waiting for a processor on a busy machine rather than working.
        /// </summary>
        public double CpuMs;

        /// <summary>Time this thread spent compiling code it met for the first time.</summary>
        public double JitMs;

        public int Steps;
        public (int Gen0, int Gen1, int Gen2) Collections;

        public double TotalMs => TotalTicks * 1000.0 / Stopwatch.Frequency;

        /// <summary>How long the frame worked: its wall time, or the processor time where that is less.</summary>
        public double WorkMs => Math.Min(TotalMs, CpuMs);

        public void Clear()
        {
            Array.Clear(Ticks);
            Array.Clear(Bytes);
            TotalTicks = 0;
            CpuMs = 0;
            JitMs = 0;
            Steps = 0;
            Collections = default;
        }

        public void CopyTo(FrameRecord other)
        {
            Ticks.CopyTo(other.Ticks, 0);
            Bytes.CopyTo(other.Bytes, 0);
            other.TotalTicks = TotalTicks;
            other.CpuMs = CpuMs;
            other.JitMs = JitMs;
            other.Steps = Steps;
            other.Collections = Collections;
        }

        /// <summary>The parts that took time, slowest first, with what they allocated.</summary>
        public string Describe()
        {
            var parts = Enumerable.Range(0, Ticks.Length).Where(p => Ticks[p] * 1000.0 / Stopwatch.Frequency >= 0.05)
                .OrderByDescending(p => Ticks[p])
                .Select(p => $"{(FramePart)p} {Ticks[p] * 1000.0 / Stopwatch.Frequency:F1} ms" + (Bytes[p] > 0 ? $" ({Bytes[p] / 1024.0:F0} KB)" : ""));
            string gc = Collections == default ? "no collection" : $"collections gen0 {Collections.Gen0}, gen1 {Collections.Gen1}, gen2 {Collections.Gen2}";
            return $"{TotalMs:F1} ms in the loop ({CpuMs:F0} ms of processor time, {JitMs:F1} ms compiling), {Steps} steps, {Bytes.Sum() / 1024.0:F0} KB allocated, {gc}: {string.Join(", ", parts)}";
        }
    }
}
