using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// An AI driver: the Intelligent Driver Model picks the acceleration from the speed it wants, the gap to whatever is
/// ahead in its lane (another car, the player's truck, the end of a lane that leads nowhere) and how fast that is
/// going; pure pursuit of a point on the lane centre picks the curvature. Both go to the car mover.
/// </summary>
public sealed class TrafficDriver : Behaviour, ITrafficDriver
{
    /// <summary>How far ahead the driver looks for a vehicle to follow, metres.</summary>
    public const float SightRange = 120f;

    /// <summary>Sideways acceleration the driver accepts in a bend, metres per second squared.</summary>
    const float ComfortableCornering = 2.5f;

    public DriverTemperament Temperament = DriverTemperament.Calm;

    /// <summary>The front bumper, metres ahead of the vehicle's origin, and the height the driver looks at.</summary>
    public float FrontOffset = 2.2f;

    public float SensorHeight = 1f;

    RigidBody? _body;
    LanePathFollower? _path;
    TrafficCarMover? _mover;

    /// <summary>The gap to what the driver follows, metres, or infinity with a free road.</summary>
    public float Gap { get; private set; } = float.PositiveInfinity;

    protected override void OnPhysicsStep()
    {
        _body ??= Get<RigidBody>();
        _path ??= Get<LanePathFollower>();
        _mover ??= Get<TrafficCarMover>();
        if (_body is null || _path is null || _mover is null || !_path.HasPath || _body.IsKinematic) return;

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var forward = Transform.Forward;
        float speed = MathF.Max(0f, Vector3.Dot(_body.Velocity, forward));

        float steerCurvature = PursuitCurvature(position, rotation, Math.Clamp(2f + 0.8f * speed, 5f, 20f));
        float bendCurvature = MathF.Abs(PursuitCurvature(position, rotation, 30f));
        float desired = MathF.Max(1f, _path.SpeedLimit * Temperament.SpeedFactor);
        if (bendCurvature > 1e-4f) desired = MathF.Min(desired, MathF.Max(4f, MathF.Sqrt(ComfortableCornering / bendCurvature)));

        FindLeader(position, forward, out float gap, out float leaderSpeed);
        Gap = gap;
        _mover.Curvature = steerCurvature;
        _mover.DesiredAcceleration = IntelligentDriverModel(speed, desired, gap, leaderSpeed);
    }

    float IntelligentDriverModel(float speed, float desired, float gap, float leaderSpeed)
    {
        var t = Temperament;
        float ratio = speed / desired;
        float free = t.Acceleration * (1f - ratio * ratio * ratio * ratio);
        if (float.IsPositiveInfinity(gap)) return free;
        float closing = speed - leaderSpeed;
        float wanted = t.MinimumGap + MathF.Max(0f, speed * t.TimeHeadway + speed * closing / (2f * MathF.Sqrt(t.Acceleration * t.ComfortableBraking)));
        float share = wanted / MathF.Max(gap, 0.1f);
        return free - t.Acceleration * share * share;
    }

    /// <summary>One over the radius of the arc from here through the lane point <paramref name="lookAhead"/> metres on.</summary>
    float PursuitCurvature(Vector3 position, Quaternion rotation, float lookAhead)
    {
        var toTarget = Vector3.Transform(_path!.PointAhead(lookAhead) - position, Quaternion.Conjugate(rotation));
        float distanceSquared = toTarget.X * toTarget.X + toTarget.Z * toTarget.Z;
        return distanceSquared < 1e-4f ? 0f : 2f * toTarget.X / distanceSquared;
    }

    void FindLeader(Vector3 position, Vector3 forward, out float gap, out float leaderSpeed)
    {
        gap = _path!.DistanceToDeadEnd;
        leaderSpeed = 0f;
        var eye = Transform.TransformPoint(new Vector3(0f, SensorHeight, FrontOffset));
        if (!Runtime.Physics.RayCast(eye, forward, SightRange, out var hit, ignore: _body)) return;
        // The road rising ahead is not a vehicle.
        if (hit.Normal.Y > 0.7f || hit.Distance >= gap) return;
        gap = hit.Distance;
        leaderSpeed = hit.Body is { } other ? MathF.Max(0f, Vector3.Dot(other.Velocity, forward)) : 0f;
    }
}
