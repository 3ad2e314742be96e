using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// The wheels of one rigid body and the forces they put on it each physics step: springs and dampers where the
/// rays meet the road, an anti-roll bar per axle, and tyre grip along and across each wheel within its friction
/// circle. Allocates nothing once made.
/// </summary>
internal sealed class WheelSet
{
    const float Gravity = PhysicsWorld.StandardGravityAcceleration;

    // Grip never asks for more than this share of what would stop the slip in one step, so a slow or parked
    // vehicle settles instead of shaking from side to side.
    const float SettleShare = 0.4f;

    // One ray group for every wheel set in a world: each gathers afresh and casts at once, in turn, so the shared group
    // stays in the processor's cache, where a thousand vehicles' own groups would each be fetched from memory each step.
    static readonly ConditionalWeakTable<PhysicsWorld, RayGroup> s_groups = new();

    readonly SuspensionSettings _suspension;
    readonly float[] _supportZ;
    readonly float[] _loads;
    // Each wheel's mount, contact point and road normal of this step, side by side for the same reason.
    readonly Footing[] _footings;
    RayGroup? _rays;

    struct Footing
    {
        public Vector3 Mount, Contact, Normal;
    }

    public WheelSet(IReadOnlyList<AxleSettings> axles, float radius, SuspensionSettings suspension, bool extraSupport)
    {
        _suspension = suspension;
        Wheels = new RayCastWheel[axles.Count * 2];
        float mountY = radius + suspension.Travel - suspension.StaticCompression;
        for (int a = 0; a < axles.Count; a++)
        {
            var axle = axles[a];
            // +X is the vehicle's left.
            Wheels[2 * a] = new RayCastWheel(new Vector3(axle.Track / 2f, mountY, axle.Z), radius, axle, a);
            Wheels[2 * a + 1] = new RayCastWheel(new Vector3(-axle.Track / 2f, mountY, axle.Z), radius, axle, a);
        }
        _supportZ = new float[Wheels.Length + (extraSupport ? 1 : 0)];
        _loads = new float[_supportZ.Length];
        _footings = new Footing[Wheels.Length];
        for (int i = 0; i < Wheels.Length; i++)
        {
            _supportZ[i] = Wheels[i].Mount.Z;
            if (Wheels[i].Driven) DrivenCount++;
        }
    }

    public RayCastWheel[] Wheels { get; }

    /// <summary>How many of the wheels the engine drives.</summary>
    public int DrivenCount { get; }

    /// <summary>Mean rolling speed of the driven wheels on the ground, metres per second, forward positive.</summary>
    public float DrivenSpeed { get; private set; }

    public int GroundedCount { get; private set; }

    /// <summary>
    /// Sets spring and damper rates for a weight at <paramref name="centreZ"/> plus a load pressing down at
    /// <paramref name="extraZ"/> (a trailer on the fifth wheel). With <paramref name="supportZ"/> another support
    /// (the king pin in a fifth wheel) carries its share; the share it carries is returned.
    /// </summary>
    public float Tune(float weight, float centreZ, float extraLoad = 0f, float extraZ = 0f, float? supportZ = null)
    {
        if (supportZ is float z && _supportZ.Length > Wheels.Length) _supportZ[^1] = z;
        Span<float> loads = _loads;
        loads.Clear();
        ReadOnlySpan<float> supports = supportZ is null ? _supportZ.AsSpan(0, Wheels.Length) : _supportZ;
        StaticLoads.Add(supports, centreZ, weight, loads);
        if (extraLoad > 0f) StaticLoads.Add(supports, extraZ, extraLoad, loads);
        float floor = 0.05f * (weight + extraLoad) / Wheels.Length;
        float compression = MathF.Max(0.01f, _suspension.StaticCompression);
        for (int i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            wheel.DesignLoad = MathF.Max(floor, loads[i]);
            wheel.SpringRate = wheel.DesignLoad / compression;
            wheel.DamperRate = 2f * _suspension.DampingRatio * MathF.Sqrt(wheel.SpringRate * wheel.DesignLoad / Gravity);
        }
        return supportZ is null ? 0f : loads[^1];
    }

    /// <summary>The vehicle was put down at rest: the wheels' rolling speed of the last step no longer holds.</summary>
    public void Stop() => DrivenSpeed = 0f;

    /// <summary>
    /// One physics step of the wheels on <paramref name="body"/>, whose object's transform is <paramref name="transform"/>. <paramref name="steerAngle"/> is the road-wheel
    /// angle of the steered wheels in degrees (right positive); <paramref name="drive"/> the tractive force of each
    /// driven wheel in newtons; <paramref name="brakeGrip"/> the braking force as a share of each wheel's load.
    /// </summary>
    public void Step(RigidBody body, Transform transform, PhysicsWorld physics, float steerAngle, float drive, float brakeGrip, bool handbrake, float dt)
    {
        // The motion straight from the simulation, read once. The mounts stay placed from the transform: the body's
        // own orientation is the same pose but rounds differently, and that alone moves a long straight pull-away
        // sideways by tens of centimetres.
        if (!body.ReadMotion(out var centre, out _, out var velocity, out var angularVelocity)) return;
        var rotation = transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(-Vector3.UnitX, rotation);
        float steer = steerAngle * (MathF.PI / 180f);
        var steeredForward = forward * MathF.Cos(steer) + right * MathF.Sin(steer);
        float travel = _suspension.Travel;
        float grip = _suspension.TyreGrip;

        // The rays all fall within the box round the wheels: the world is asked once what lies there.
        var lower = new Vector3(float.MaxValue);
        var upper = new Vector3(float.MinValue);
        var place = transform.WorldMatrix;
        for (int i = 0; i < Wheels.Length; i++)
        {
            var mount = Vector3.Transform(Wheels[i].Mount, place);
            var foot = mount - up * (travel + Wheels[i].Radius);
            _footings[i].Mount = mount;
            lower = Vector3.Min(lower, Vector3.Min(mount, foot));
            upper = Vector3.Max(upper, Vector3.Max(mount, foot));
        }
        if (_rays is null || !_rays.IsFor(physics)) _rays = s_groups.GetValue(physics, static world => new RayGroup(world));
        _rays.Gather(lower, upper, ignore: body);

        // First every ray, so that the anti-roll bars see both sides of an axle.
        int grounded = 0;
        for (int i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            wheel.SteerAngle = wheel.Steered ? steerAngle : 0f;
            if (_rays.RayCast(_footings[i].Mount, -up, travel + wheel.Radius, out var hit))
            {
                wheel.Grounded = true;
                wheel.Compression = travel + wheel.Radius - hit.Distance;
                _footings[i].Contact = hit.Point;
                _footings[i].Normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                grounded++;
            }
            else
            {
                wheel.Grounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
                wheel.Sliding = false;
            }
            wheel.Centre = wheel.Mount - Vector3.UnitY * (travel - wheel.Compression);
        }
        GroundedCount = grounded;

        // The wheels' pushes are summed as one force and one turn about the centre of mass, and handed to the body
        // once: the same push as a force at each point, for two calls instead of two a wheel.
        var totalForce = Vector3.Zero;
        var totalTorque = Vector3.Zero;
        float drivenSpeed = 0f;
        int drivenCount = 0;
        for (int i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            if (!wheel.Grounded) continue;
            ref readonly var footing = ref _footings[i];
            var contact = footing.Contact;
            var normal = footing.Normal;
            var mount = footing.Mount;
            var pointVelocity = velocity + Vector3.Cross(angularVelocity, contact - centre);

            // Spring and damper along the suspension; the road only ever pushes.
            float closing = -Vector3.Dot(pointVelocity, up);
            float spring = wheel.SpringRate * wheel.Compression + wheel.DamperRate * closing;
            if (wheel.Compression > travel) spring += wheel.SpringRate * 8f * (wheel.Compression - travel);
            var partner = Wheels[i ^ 1];
            if (partner.Grounded) spring += _suspension.AntiRoll * wheel.SpringRate * (wheel.Compression - partner.Compression);
            float load = MathF.Max(0f, spring);
            wheel.Load = load;
            totalForce += up * load;
            totalTorque += Vector3.Cross(mount - centre, up * load);

            // The tyre: its own forward and side on the road surface.
            var wheelForward = wheel.Steered ? steeredForward : forward;
            wheelForward -= normal * Vector3.Dot(wheelForward, normal);
            if (wheelForward.LengthSquared() < 1e-6f) continue;
            wheelForward = Vector3.Normalize(wheelForward);
            var wheelRight = Vector3.Cross(wheelForward, normal);
            float along = Vector3.Dot(pointVelocity, wheelForward);
            float across = Vector3.Dot(pointVelocity, wheelRight);
            float settle = SettleShare * wheel.DesignLoad / Gravity / dt;
            float limit = grip * load;

            Vector3 force;
            bool locked = handbrake && wheel.Handbrake;
            if (locked)
            {
                // A locked wheel slides: all its grip goes against the way it moves.
                var slide = wheelForward * along + wheelRight * across;
                float speed = slide.Length();
                force = speed > 1e-4f ? -slide / speed * MathF.Min(0.8f * limit, settle * speed) : Vector3.Zero;
                wheel.Sliding = speed > 0.5f;
            }
            else
            {
                float slipAngle = MathF.Atan2(across, MathF.Abs(along) + 0.3f);
                float side = -_suspension.CorneringStiffness * slipAngle * load;
                side = Math.Clamp(side, -settle * MathF.Abs(across), settle * MathF.Abs(across));

                float longitudinal = wheel.Driven ? drive : 0f;
                float resist = (brakeGrip + _suspension.RollingResistance) * load;
                resist = MathF.Min(resist, settle * MathF.Abs(along));
                longitudinal -= MathF.Sign(along) * resist;

                force = wheelForward * longitudinal + wheelRight * side;
                float magnitude = force.Length();
                wheel.Sliding = magnitude > limit;
                if (wheel.Sliding) force *= limit / magnitude;
                wheel.Spin += along / wheel.Radius * dt;
                if (wheel.Driven)
                {
                    drivenSpeed += along;
                    drivenCount++;
                }
            }
            totalForce += force;
            totalTorque += Vector3.Cross(contact + normal * (wheel.Radius * _suspension.ForceHeight) - centre, force);
        }
        if (grounded > 0) body.AddForceAndTorque(totalForce, totalTorque);
        // Airborne, the driven wheels keep turning with the body, near enough for the engine speed.
        DrivenSpeed = drivenCount > 0 ? drivenSpeed / drivenCount : Vector3.Dot(velocity, forward);
    }

}
