using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.OrbitCamera;

/// <summary>
/// A camera that circles a target at a distance, looking at a point just above it. Turning and zooming set where
/// it is headed; it glides there, and it never looks from under the ground. It moves in real time, so it still
/// answers the player while the game is slowed or paused.
/// </summary>
public sealed class OrbitingCamera : Behaviour, IOrbitCamera
{
    // Rays step down through the target's own vehicle (and its trailer) before the ground is found.
    const int MaxGroundRays = 8;

    Transform? _target;
    float _yaw;
    float _pitch = 20f;
    float _distance = 14f;
    float _goalYaw;
    float _goalPitch = 20f;
    float _goalDistance = 14f;
    float _minPitch = 5f;
    float _maxPitch = 80f;
    float _minDistance = 6f;
    float _maxDistance = 40f;
    bool _snap = true;

    /// <summary>What the camera circles; null leaves the camera where it is.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            _snap = true;
        }
    }

    /// <summary>Where the camera looks, in the target's own frame: a little above its origin.</summary>
    public Vector3 TargetOffset { get; set; } = new(0f, 2f, 0f);

    /// <summary>Lowest pitch in degrees (positive looks down on the target).</summary>
    public float MinPitch
    {
        get => _minPitch;
        set => SetRange(ref _minPitch, value, -89f, _maxPitch);
    }

    public float MaxPitch
    {
        get => _maxPitch;
        set => SetRange(ref _maxPitch, value, _minPitch, 89f);
    }

    public float MinDistance
    {
        get => _minDistance;
        set => SetRange(ref _minDistance, value, 0.5f, _maxDistance);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => SetRange(ref _maxDistance, value, _minDistance, 1000f);
    }

    /// <summary>Each wheel notch takes the distance this fraction closer (or further).</summary>
    public float ZoomPerNotch { get; set; } = 0.12f;

    /// <summary>How quickly the camera closes on where it is headed, per second; higher is snappier.</summary>
    public float Sharpness { get; set; } = 10f;

    /// <summary>Metres the camera keeps above the ground under it.</summary>
    public float GroundClearance { get; set; } = 0.6f;

    /// <summary>
    /// True: the heading is measured from the target's own, so a view of the truck's right side stays on its
    /// right side through a bend. False: it is a compass heading, whatever the target does.
    /// </summary>
    public bool TurnsWithTarget { get; set; } = true;

    /// <summary>
    /// Heading round the target in degrees: 0 looks the way the target faces (along +Z when it does not turn the
    /// camera), so the camera sits behind it; at 90 it stands off the target's right side looking across it.
    /// </summary>
    public float Yaw => _yaw;

    public float Pitch => _pitch;

    public float Distance => _distance;

    public float GoalYaw => _goalYaw;

    public float GoalPitch => _goalPitch;

    public float GoalDistance => _goalDistance;

    /// <summary>Turns the camera round the target by these degrees (pitch held to its limits).</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        if (!float.IsFinite(yawDegrees) || !float.IsFinite(pitchDegrees)) return;
        _goalYaw += yawDegrees;
        _goalPitch = Math.Clamp(_goalPitch + pitchDegrees, _minPitch, _maxPitch);
    }

    /// <summary>Wheel notches: positive (away from the player) comes closer, within the distance limits.</summary>
    public void Zoom(float notches)
    {
        if (!float.IsFinite(notches) || notches == 0f) return;
        float factor = MathF.Pow(1f - Math.Clamp(ZoomPerNotch, 0.01f, 0.9f), notches);
        SetDistance(_goalDistance * factor);
    }

    /// <summary>Heads for this distance from the target, within the limits.</summary>
    public void SetDistance(float metres)
    {
        if (float.IsFinite(metres)) _goalDistance = Math.Clamp(metres, _minDistance, _maxDistance);
    }

    /// <summary>Heads for this view round the target: heading and pitch in degrees.</summary>
    public void SetView(float yawDegrees, float pitchDegrees)
    {
        if (!float.IsFinite(yawDegrees) || !float.IsFinite(pitchDegrees)) return;
        _goalYaw = yawDegrees;
        _goalPitch = Math.Clamp(pitchDegrees, _minPitch, _maxPitch);
    }

    /// <summary>Takes up the view from where the camera stands now, so a hand-over does not jump.</summary>
    public void Snap() => _snap = true;

    protected override void OnEnable() => _snap = true;

    protected override void OnAfterFrame() => Follow(Time.RealDelta);

    /// <summary>Glides toward the goal for <paramref name="dt"/> seconds and places the camera.</summary>
    public void Follow(float dt)
    {
        var target = _target;
        if (target is null || target.Owner.IsDestroyed) return;
        var focus = Vector3.Transform(TargetOffset, target.WorldMatrix);
        if (_snap)
        {
            _snap = false;
            TakeUpCurrentView(focus, TargetHeading(target));
        }
        else if (dt > 0f && float.IsFinite(dt))
        {
            float blend = 1f - MathF.Exp(-MathF.Max(Sharpness, 0.01f) * MathF.Min(dt, 0.25f));
            _yaw += (_goalYaw - _yaw) * blend;
            _pitch += (_goalPitch - _pitch) * blend;
            _distance += (_goalDistance - _distance) * blend;
        }

        var rotation = Angles.FromEuler(_pitch, _yaw + TargetHeading(target), 0f);
        var position = focus - Vector3.Transform(Vector3.UnitZ, rotation) * _distance;
        float ground = GroundBelow(position);
        if (position.Y < ground + GroundClearance)
        {
            // Lifted clear of a hill behind the target, still looking at it.
            position.Y = ground + GroundClearance;
            Transform.Position = position;
            Transform.LookAt(focus);
        }
        else
        {
            Transform.SetPose(position, rotation);
        }
    }

    void TakeUpCurrentView(Vector3 focus, float targetHeading)
    {
        var offset = focus - Transform.Position;
        float length = offset.Length();
        if (length < 0.01f || !float.IsFinite(length))
        {
            _yaw = _goalYaw;
            _pitch = _goalPitch;
            _distance = _goalDistance;
            return;
        }

        var look = offset / length;
        _yaw = WrapDegrees(MathF.Atan2(look.X, look.Z) * Angles.RadToDeg - targetHeading);
        _pitch = Math.Clamp(MathF.Asin(Math.Clamp(-look.Y, -1f, 1f)) * Angles.RadToDeg, _minPitch, _maxPitch);
        _distance = Math.Clamp(length, _minDistance, _maxDistance);
        _goalYaw = _yaw;
        _goalPitch = _pitch;
        _goalDistance = _distance;
    }

    /// <summary>The target's heading in degrees about the vertical when the camera turns with it, else 0.</summary>
    float TargetHeading(Transform target)
    {
        if (!TurnsWithTarget) return 0f;
        var forward = target.Forward;
        return forward.X * forward.X + forward.Z * forward.Z > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * Angles.RadToDeg : 0f;
    }

    static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>The height of the first static surface under the point; far below when there is none.</summary>
    float GroundBelow(Vector3 point)
    {
        var physics = Runtime.Physics;
        var origin = point + Vector3.UnitY * 50f;
        float reach = 100f;
        for (int i = 0; i < MaxGroundRays; i++)
        {
            if (!physics.RayCast(origin, -Vector3.UnitY, reach, out var hit)) break;
            if (hit.Body is null) return hit.Point.Y;
            // Through a vehicle: on from just beneath where the ray met it.
            float step = hit.Distance + 0.25f;
            origin.Y -= step;
            reach -= step;
            if (reach <= 0f) break;
        }

        return float.NegativeInfinity;
    }

    static void SetRange(ref float field, float value, float min, float max)
    {
        if (float.IsFinite(value)) field = Math.Clamp(value, min, max);
    }
}
