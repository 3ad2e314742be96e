using Longhaul.Engine.Core;

namespace Longhaul.Engine.Animation;

/// <summary>
/// One movement an <see cref="Animator"/> plays: while its parameter is true the target's local pose moves from
/// closed to open over <see cref="Duration"/> seconds of game time, and back while it is false. Rotations are
/// Euler angles in degrees, as scene data writes them.
/// </summary>
public sealed class AnimatorTween
{
    internal AnimatorTween(string parameter, Transform target, Vector3 closedPosition, Vector3 closedRotation,
        Vector3 openPosition, Vector3 openRotation, float duration)
    {
        Parameter = parameter;
        Target = target;
        ClosedPosition = closedPosition;
        OpenPosition = openPosition;
        ClosedRotation = Angles.FromEuler(closedRotation);
        OpenRotation = Angles.FromEuler(openRotation);
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    public string Parameter { get; }

    public Transform Target { get; }

    public Vector3 ClosedPosition { get; }

    public Vector3 OpenPosition { get; }

    public Quaternion ClosedRotation { get; }

    public Quaternion OpenRotation { get; }

    /// <summary>Seconds from closed to open; 0 snaps.</summary>
    public float Duration { get; }

    /// <summary>0 closed, 1 open.</summary>
    public float Progress { get; private set; }

    public bool IsOpen => Progress >= 1f;

    public bool IsClosed => Progress <= 0f;

    /// <summary>Moves toward open (or closed) by <paramref name="delta"/> seconds and poses the target.</summary>
    internal void Advance(bool open, float delta)
    {
        float goal = open ? 1f : 0f;
        if (Progress == goal) return;
        float step = Duration > 0f ? delta / Duration : 1f;
        Progress = open ? MathF.Min(1f, Progress + step) : MathF.Max(0f, Progress - step);
        Apply();
    }

    internal void Apply()
    {
        if (Target.Owner.IsDestroyed) return;
        // Eased in and out, like a motor that starts and stops gently.
        float t = Progress * Progress * (3f - 2f * Progress);
        Target.SetLocalPose(Vector3.Lerp(ClosedPosition, OpenPosition, t), Quaternion.Slerp(ClosedRotation, OpenRotation, t));
    }
}
