namespace Longhaul.Engine.Scheduling;

public enum WaitKind : byte
{
    /// <summary>Resume at the next frame.</summary>
    NextFrame,

    /// <summary>Resume once a number of seconds of game time (scaled by the time scale) has passed.</summary>
    GameSeconds,

    /// <summary>Resume once a number of seconds of real time has passed, whatever the time scale.</summary>
    RealSeconds,

    /// <summary>Resume at the first frame on which a condition holds; tested once per frame.</summary>
    Until,

    /// <summary>Resume at the end of the current frame.</summary>
    EndOfFrame,
}
