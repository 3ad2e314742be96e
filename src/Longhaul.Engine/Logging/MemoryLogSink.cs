/*
 * Collects lines in arrival order, with one lock guarding the list across writes, reads and
 * clearing.
 */
namespace Longhaul.Engine.Logging;

/// <summary>Keeps log lines in memory, for tests that check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Line)> _lines = [];
    readonly Lock _gate = new();

    public void Write(LogLevel level, string line)
    {
        lock (_gate) _lines.Add((level, line));
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        // Returns a copy, so a caller can enumerate it while later writes or Clear change the
        // list.
        get { lock (_gate) return [.. _lines]; }
    }

    public int Count(LogLevel level)
    {
        lock (_gate) return _lines.Count(l => l.Level == level);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
