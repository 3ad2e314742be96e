using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// A chase camera: behind and above the player's vehicle, looking down at a pitch angle. It swings round after
/// the vehicle smoothly, and with a trailer coupled it swings partly with the trailer, so the whole rig stays in
/// view through a turn. It never dips below the ground under it, and a wall or a house between it and the rig pulls
/// it in front of the wall rather than leaving the player looking at the inside of a building.
/// </summary>
public sealed class FollowCamera : Behaviour, IFollowCamera
{
    // Ray casts down through the player's own rig before the ground is found.
    const int MaxGroundRays = 12;

    // Ray casts along the line of sight, through the rig and passing traffic, before a wall is found.
    const int MaxSightRays = 24;

    IVehicleController? _car;
    float _height = 6f;
    float _distance = 20f;
    float _pitch = 14f;
    float _yaw;
    float _y;
    float _clearReach = float.PositiveInfinity;
    bool _snap = true;
    Longhaul.Engine.Logging.Logger? _log;

    public IVehicleController? PlayerCar
    {
        get => _car;
        set
        {
            _car = value;
            _snap = true;
        }
    }

    public float Height { get => _height; set => _height = Checked(value, _height, nameof(Height), -50f, 200f); }

    public float Distance { get => _distance; set => _distance = Checked(value, _distance, nameof(Distance), 0f, 500f); }

    public float PitchAngle { get => _pitch; set => _pitch = Checked(value, _pitch, nameof(PitchAngle), -89f, 89f); }

    /// <summary>How quickly the camera swings round behind the vehicle, per second.</summary>
    public float TurnSharpness { get; set; } = 3f;

    /// <summary>How quickly the camera's height follows bumps and slopes, per second.</summary>
    public float HeightSharpness { get; set; } = 5f;

    /// <summary>How far the camera's heading leans from the tractor's toward the trailer's, 0 to 1.</summary>
    public float TrailerSwing { get; set; } = 0.5f;

    /// <summary>Metres the camera keeps above the ground under it.</summary>
    public float GroundClearance { get; set; } = 0.5f;

    /// <summary>Metres above the vehicle's origin from which the camera's view of it is checked for walls.</summary>
    public float PivotHeight { get; set; } = 2.5f;

    /// <summary>Metres the camera keeps in front of a wall between it and the vehicle.</summary>
    public float WallClearance { get; set; } = 0.6f;

    /// <summary>How quickly the camera eases back out once a wall no longer stands in the way, per second.</summary>
    public float ReleaseSharpness { get; set; } = 2f;

    /// <summary>The heading the camera looks along now, degrees about the vertical.</summary>
    public float Yaw => _yaw * (180f / MathF.PI);

    /// <summary>Jumps to the place behind the vehicle at once, without the chase (after a cut or a placement).</summary>
    public void Snap() => _snap = true;

    protected override void OnCreate() => _log = Log;

    protected override void OnAfterFrame() => Follow(Time.Delta);

    /// <summary>Moves the camera after the vehicle by <paramref name="dt"/> seconds of chase.</summary>
    public void Follow(float dt)
    {
        var car = _car;
        if (car is null || (car is Component component && component.IsDestroyed)) return;
        var carTransform = car.Transform;
        var heading = Flat(carTransform.Forward);
        if (car is VehicleController { Trailer: { IsCoupled: true } trailer })
        {
            var trailerHeading = Flat(trailer.Transform.Forward);
            var blend = heading + (trailerHeading - heading) * Math.Clamp(TrailerSwing, 0f, 1f);
            if (blend.LengthSquared() > 1e-6f) heading = Vector3.Normalize(blend);
        }
        float targetYaw = MathF.Atan2(heading.X, heading.Z);
        float targetY = carTransform.Position.Y + _height;
        if (_snap || !(dt > 0f))
        {
            if (_snap)
            {
                _yaw = targetYaw;
                _y = targetY;
                _clearReach = float.PositiveInfinity;
                _snap = false;
            }
        }
        else
        {
            _yaw += WrapPi(targetYaw - _yaw) * (1f - MathF.Exp(-TurnSharpness * dt));
            _y += (targetY - _y) * (1f - MathF.Exp(-HeightSharpness * dt));
        }

        var behind = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var position = carTransform.Position - behind * _distance;
        position.Y = _y;
        position = InFrontOfWalls(carTransform.Position + Vector3.UnitY * PivotHeight, position, car, dt);
        float ground = GroundBelow(position, car);
        if (position.Y < ground + GroundClearance) position.Y = ground + GroundClearance;
        Transform.SetPose(position, Angles.FromEuler(_pitch, _yaw * (180f / MathF.PI), 0f));
    }

    /// <summary>
    /// Where the camera may stand on the line from the pivot to <paramref name="wanted"/>: in front of the first static
    /// surface on it (a wall, a house, a hillside), seen through the player's rig and other vehicles. It comes in at
    /// once, so the view is never blocked, and eases back out, so a post flicking past does not make it jump.
    /// </summary>
    Vector3 InFrontOfWalls(Vector3 pivot, Vector3 wanted, IVehicleController car, float dt)
    {
        var toCamera = wanted - pivot;
        float length = toCamera.Length();
        if (!(length > 0.01f) || !float.IsFinite(length)) return wanted;
        var direction = toCamera / length;
        float free = FreeReach(pivot, direction, length, (car as VehicleController)?.Body);
        if (free < _clearReach || !(dt > 0f)) _clearReach = free;
        else _clearReach += (free - _clearReach) * (1f - MathF.Exp(-ReleaseSharpness * MathF.Min(dt, 0.25f)));
        return _clearReach < length ? pivot + direction * _clearReach : wanted;
    }

    /// <summary>How far along the ray the camera can stand clear of static surfaces; the whole length when nothing is hit.</summary>
    float FreeReach(Vector3 origin, Vector3 direction, float length, RigidBody? ignore)
    {
        var physics = Runtime.Physics;
        float travelled = 0f;
        for (int i = 0; i < MaxSightRays && travelled < length; i++)
        {
            if (!physics.RayCast(origin, direction, length - travelled, out var hit, ignore: ignore)) return length;
            if (hit.Body is null) return MathF.Max(travelled + hit.Distance - WallClearance, 0f);
            // A trailer, a load or another vehicle: look on past it. A ray that starts inside a body may meet it again
            // at once, so each step is at least a metre and a 14 m trailer takes a handful of rays.
            float step = MathF.Max(hit.Distance + 0.25f, 1f);
            origin += direction * step;
            travelled += step;
        }
        return length;
    }

    /// <summary>The height of the first static surface under the point, skipping the player's rig; far below when there is none.</summary>
    float GroundBelow(Vector3 point, IVehicleController car)
    {
        var physics = Runtime.Physics;
        var origin = point + Vector3.UnitY * 30f;
        float reach = 80f;
        var ignore = (car as VehicleController)?.Body;
        for (int i = 0; i < MaxGroundRays; i++)
        {
            if (!physics.RayCast(origin, -Vector3.UnitY, reach, out var hit, ignore: ignore)) break;
            if (hit.Body is null) return hit.Point.Y;
            // Through a trailer or a load: on down from a little beneath where the ray met it, which may still be
            // inside it; a few more steps see the ray out of the far side.
            float step = hit.Distance + 0.25f;
            origin.Y -= step;
            reach -= step;
            if (reach <= 0f) break;
        }
        return float.NegativeInfinity;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    static float WrapPi(float angle)
    {
        while (angle > MathF.PI) angle -= MathF.Tau;
        while (angle < -MathF.PI) angle += MathF.Tau;
        return angle;
    }

    float Checked(float value, float current, string what, float min, float max)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        (_log ?? Runtime.Current?.Log)?.Warn($"FollowCamera: {what} = {value} is not a number; it stays {current}.");
        return current;
    }
}
