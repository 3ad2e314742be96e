namespace Longhaul.Engine.Timing;

/// <summary>The source of real time for the frame loop: the wall clock in the game, a hand-driven one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed point; only differences matter.</summary>
    double Seconds { get; }
}
