namespace Longhaul.Autopilot;

/// <summary>
/// The speed the autopilot aims for at each point of its path: no faster than the road allows, slow enough in a
/// bend that the sideways pull stays gentle (gentler with a trailer, which swings out), slowed near barriers, and
/// brought down smoothly to a standstill at each stop (a toll gate, the head of the bay).
/// </summary>
public sealed class SpeedPlan
{
    readonly float[] _metresPerSecond;

    public SpeedPlan(DrivePath path, Func<int, float> roadLimit, bool trailer)
    {
        Lateral = trailer ? 1.2f : 1.6f;
        Braking = trailer ? 0.9f : 1.2f;
        StopBraking = trailer ? 1.5f : 1.8f;
        Cap = (trailer ? 55f : 65f) / 3.6f;
        _metresPerSecond = new float[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            float bend = MathF.Max(path.Curvature(i), path.Curvature(i, 14f));
            float cornering = bend > 1e-4f ? MathF.Sqrt(Lateral / bend) : float.MaxValue;
            _metresPerSecond[i] = MathF.Max(Creep, MathF.Min(MathF.Min(Cap, roadLimit(i)), cornering));
        }
    }

    /// <summary>The slowest the plan asks for while under way, so a stop is crept up to rather than never reached.</summary>
    public const float Creep = 1.2f;

    /// <summary>Sideways acceleration allowed in a bend, m/s².</summary>
    public float Lateral { get; }

    /// <summary>The deceleration the plan brakes with, m/s²: well inside what the brakes give, so the rig keeps to it.</summary>
    public float Braking { get; }

    /// <summary>The firmer deceleration of the last metres into a stop, so a bay is reached before its gauge is half full.</summary>
    public float StopBraking { get; }

    public float Cap { get; }

    /// <summary>Slows the plan to <paramref name="kmh"/> from <paramref name="from"/> to <paramref name="to"/> metres along.</summary>
    public void Limit(float from, float to, float kmh)
    {
        int a = Math.Max(0, (int)(from / DrivePath.Spacing)), b = Math.Min(_metresPerSecond.Length - 1, (int)(to / DrivePath.Spacing));
        for (int i = a; i <= b; i++) _metresPerSecond[i] = MathF.Min(_metresPerSecond[i], kmh / 3.6f);
    }

    /// <summary>
    /// The speed to hold at <paramref name="distance"/> metres along, given the next stop at <paramref name="stopAt"/>:
    /// the planned speed, or less where braking at the plan's rate must begin to stop there.
    /// </summary>
    public float At(float distance, float stopAt)
    {
        int i = Math.Clamp((int)(distance / DrivePath.Spacing), 0, _metresPerSecond.Length - 1);
        // Look a little ahead as well: the slowest of the next few metres, and the braking each needs from here.
        float speed = float.MaxValue;
        int ahead = Math.Min(_metresPerSecond.Length - 1, i + 120);
        for (int j = i; j <= ahead; j++)
        {
            float gap = MathF.Max(0f, (j - i) * DrivePath.Spacing);
            speed = MathF.Min(speed, MathF.Sqrt(_metresPerSecond[j] * _metresPerSecond[j] + 2f * Braking * gap));
        }
        float toStop = stopAt - distance;
        if (toStop < float.MaxValue / 2f) speed = MathF.Min(speed, MathF.Max(Creep, MathF.Sqrt(2f * StopBraking * MathF.Max(0f, toStop))));
        return speed;
    }
}
