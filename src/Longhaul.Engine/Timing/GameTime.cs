namespace Longhaul.Engine.Timing;

/// <summary>
/// Game time and real time of the running game. Game time is real time scaled by <see cref="Scale"/>, the one
/// global factor the game uses to pause (a tiny scale) or slow down (after a job ends).
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest real frame that counts as game time, so a stall (a debugger, a slow load) is not one giant step.</summary>
    public const double MaxFrameDelta = 0.1;

    float _scale = 1f;

    /// <summary>The game time scale; 1 is normal speed, 0 stops game time.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the game started.</summary>
    public float SinceStart => (float)SinceStartExact;

    public double SinceStartExact { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Unscaled seconds since the game started.</summary>
    public double RealSinceStart { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long Frame { get; private set; }

    internal void Advance(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealDelta = (float)realDelta;
        RealSinceStart += realDelta;
        double scaled = Math.Min(realDelta, MaxFrameDelta) * _scale;
        Delta = (float)scaled;
        SinceStartExact += scaled;
        Frame++;
    }
}
