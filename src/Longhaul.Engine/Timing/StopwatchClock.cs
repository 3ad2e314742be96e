/*
 * Counts real seconds from its own construction, unaffected by system clock changes.
 */
using System.Diagnostics;

namespace Longhaul.Engine.Timing;

public sealed class StopwatchClock : IClock
{
    readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
