namespace Longhaul.Engine.Timing;

/// <summary>A clock that only moves when told to, so tests decide exactly how much real time each frame takes.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
