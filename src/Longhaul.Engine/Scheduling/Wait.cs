namespace Longhaul.Engine.Scheduling;

/// <summary>
/// What a timed sequence waits for between its steps. A small value type, so yielding one allocates nothing.
/// Sequences are written as iterators: <c>yield return Wait.Seconds(2f);</c>.
/// </summary>
public readonly struct Wait
{
    Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    public Func<bool>? Condition { get; }

    public static Wait NextFrame => default;

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);

    /// <summary>Seconds of game time: a slowed game stretches the wait.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Seconds of real time: the time scale does not change it.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Until <paramref name="condition"/> holds, tested once per frame from the next frame on.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, 0f, condition);
    }
}
