using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Turns what the driver asks for (an acceleration along the road and a path curvature) into forces on the vehicle's
/// rigid body and a steering angle for its wheels. Because the body is really pushed, a crash with the player's truck
/// is a real collision between two bodies.
/// </summary>
public sealed class TrafficCarMover : Behaviour, ITrafficCarMover
{
    /// <summary>Metres between the front and the rear axle, for the steering angle of a curvature.</summary>
    public float Wheelbase = 2.7f;

    public float MaxSteerAngle = 0.6f;

    /// <summary>The most the engine can give and the brakes can take, metres per second squared.</summary>
    public float MaxAcceleration = 3f;

    public float MaxDeceleration = 8f;

    /// <summary>Asked for by the driver: metres per second squared along the vehicle's heading.</summary>
    public float DesiredAcceleration;

    /// <summary>Asked for by the driver: one over the turning radius, positive to the left.</summary>
    public float Curvature;

    RigidBody? _body;
    TrafficWheels? _wheels;
    // The vehicle's own rules (a bus's stops, a toll lane's), looked up again only when its components change.
    ITrafficSpeedRule[] _rules = [];
    int _componentsSeen = -1;
    TrafficTrailerAdder? _adder;

    /// <summary>
    /// Set by the driver while it backs away from something it cannot get past: a negative acceleration then drives
    /// the vehicle backwards instead of holding it on the brakes.
    /// </summary>
    public bool Reversing;

    /// <summary>The acceleration last pushed for after the vehicle's own rules: zero with no wheel on the ground.</summary>
    public float AppliedAcceleration { get; private set; }

    /// <summary>Speed along the vehicle's heading, metres per second.</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    protected override void OnPhysicsStep()
    {
        _body ??= Get<RigidBody>();
        _wheels ??= Get<TrafficWheels>();
        if (_body is null || _body.IsKinematic) return;

        if (_wheels is not null)
        {
            _wheels.SteerAngle = Math.Clamp(MathF.Atan(Curvature * Wheelbase), -MaxSteerAngle, MaxSteerAngle);
            if (_wheels.GroundedCount == 0)
            {
                AppliedAcceleration = 0f;
                return;
            }
        }

        var forward = Transform.Forward;
        float speed = Vector3.Dot(_body.Velocity, forward);
        if (Owner.Components.Count != _componentsSeen) LookUpRules();
        // A rule of the vehicle's own (a bus pulling in at its stop) may ask for less than the driver, never more.
        float wanted = DesiredAcceleration;
        for (int i = 0; i < _rules.Length; i++)
        {
            if (_rules[i] is Behaviour { Enabled: false } or Component { IsDestroyed: true }) continue;
            wanted = MathF.Min(wanted, _rules[i].AccelerationLimit(speed));
        }
        float acceleration = Math.Clamp(wanted, -MaxDeceleration, MaxAcceleration);
        // Brakes stop a car; they do not drive it backwards. At a standstill they hold it instead, but only as hard as
        // locked tyres could: a stopped car shoved by the player's truck slides, it is not a wall that launches the truck.
        if (acceleration < 0f && speed < 0.5f && !Reversing)
            acceleration = Math.Clamp(-speed / PhysicsWorld.FixedStep * 0.5f, -MaxDeceleration, MaxDeceleration);
        AppliedAcceleration = acceleration;
        _body.AddForce(forward * (RigMass() * TyreAcceleration(acceleration, forward)));
    }

    /// <summary>
    /// What the tyres must give for the vehicle to gain <paramref name="acceleration"/> along its heading: on a slope
    /// gravity already pulls it along (downhill) or back (uphill), and the driver's model knows nothing of hills, so
    /// the tyres make up the difference. What they can give is still bounded by the engine and their grip.
    /// </summary>
    float TyreAcceleration(float acceleration, Vector3 forward)
    {
        float gravityAlong = Vector3.Dot(Runtime.Physics.Gravity, forward);
        // The engine's reserve is for gaining speed; holding it uphill is on top of that, up to what the tyres grip
        // (the brakes' limit is the tyres' too).
        float engine = MathF.Min(MaxAcceleration + MathF.Max(0f, -gravityAlong), MaxDeceleration);
        return Math.Clamp(acceleration - gravityAlong, -MaxDeceleration, engine);
    }

    void LookUpRules()
    {
        var components = Owner.Components;
        _componentsSeen = components.Count;
        int count = 0;
        for (int i = 0; i < components.Count; i++) if (components[i] is ITrafficSpeedRule) count++;
        if (count != _rules.Length) _rules = new ITrafficSpeedRule[count];
        count = 0;
        for (int i = 0; i < components.Count; i++) if (components[i] is ITrafficSpeedRule rule) _rules[count++] = rule;
        _adder = Get<TrafficTrailerAdder>();
    }

    /// <summary>The vehicle's mass with its trailer's: the brakes and the engine move the whole rig, not the tractor alone.</summary>
    float RigMass()
    {
        float mass = _body!.Mass;
        if (_adder?.Trailer?.Get<RigidBody>() is { IsKinematic: false } trailer) mass += trailer.Mass;
        return mass;
    }
}
