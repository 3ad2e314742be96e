using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Vehicles;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Bench;

/// <summary>
/// A bare Jitter2 world copied from a running engine scene: every body with the same shapes, mass, inertia, pose and
/// surface settings, the ground, and the ball-socket joints; and for every truck and trailer a plain ray-cast wheel
/// loop written straight against Jitter2 (a ray, a spring and damper, a tyre's side grip and the drive per wheel), so
/// that the bare side does the same work as the engine's vehicles without the engine around it.
/// </summary>
internal sealed class BareTwin
{
    readonly World _world = new();
    readonly List<BareVehicle> _vehicles = [];
    readonly List<IDynamicTreeProxy> _found = [];
    readonly Vector3[] _mounts = new Vector3[16];
    int _step;

    sealed class BareVehicle(JBody body, bool drives, Vector3[] mounts, bool[] steered, bool[] driven, float radius, float travel,
        float spring, float damper)
    {
        public readonly JBody Body = body;
        public readonly bool Drives = drives;
        public readonly Vector3[] Mounts = mounts;
        public readonly bool[] Steered = steered;
        public readonly bool[] Driven = driven;
        public readonly float Radius = radius, Travel = travel, Spring = spring, Damper = damper;
    }

    public BareTwin(HeadlessHost host)
    {
        var ground = _world.CreateRigidBody();
        // A plain box on a body placed below the surface: Jitter2 casts rays at a bare box exactly, as the engine does at its colliders.
        ground.AddShape(new BoxShape(VehicleBench.GroundSize, 2f, VehicleBench.GroundSize));
        ground.Position = new JVector(0f, -1f, 0f);
        ground.MotionType = MotionType.Static;

        var physics = host.Runtime.Physics;
        var copies = new Dictionary<Longhaul.Engine.Physics.RigidBody, JBody>();
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<Longhaul.Engine.Physics.RigidBody>() is not { Handle: { } handle } body) continue;
            var copy = _world.CreateRigidBody();
            foreach (var shape in handle.Shapes)
            {
                if (shape is TransformedShape placed) copy.AddShape(new TransformedShape(placed.OriginalShape, placed.Translation, placed.Transformation),
                    MassInertiaUpdateMode.Preserve);
            }
            copy.SetMassInertia(handle.InverseInertia, 1f / handle.Mass, setAsInverse: true);
            copy.Position = handle.Position;
            copy.Orientation = handle.Orientation;
            copy.Velocity = handle.Velocity;
            copy.Friction = handle.Friction;
            copy.Restitution = handle.Restitution;
            copy.Damping = handle.Damping;
            copies[body] = copy;
        }
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<BallSocketJoint>() is { IsHolding: true } joint && joint.OwnBody is { } own && joint.ConnectedBody is { } other)
            {
                var socket = _world.CreateConstraint<BallSocket>(copies[own], copies[other]);
                socket.Initialize(ToJ(joint.Transform.TransformPoint(joint.Anchor)));
                var cone = _world.CreateConstraint<ConeLimit>(copies[own], copies[other]);
                cone.Initialize(ToJ(joint.Transform.TransformDirection(joint.Axis)), AngularLimit.FromDegree(0f, joint.SwingLimit));
            }
            // Springs for the weight each carries: a truck its own and a share of its trailer's, a trailer its own and its load's.
            if (o.Get<VehicleController>() is { } truck)
            {
                float carried = truck.Body.Mass + (truck.Trailer is { } pulled ? 0.4f * Carried(pulled.Owner) : 0f);
                AddVehicle(copies[truck.Body], truck.Wheels, truck.Body.CentreOfMass, truck.Settings.Suspension, carried, drives: true);
            }
            if (o.Get<Trailer>() is { } trailer)
                AddVehicle(copies[trailer.Body], trailer.Wheels, trailer.Body.CentreOfMass, trailer.Settings.Suspension, 0.6f * Carried(trailer.Owner), drives: false);
        }
    }

    static float Carried(Longhaul.Engine.Core.SceneObject root)
    {
        float mass = root.Get<Longhaul.Engine.Physics.RigidBody>()?.Mass ?? 0f;
        for (int i = 0; i < root.ChildCount; i++) mass += Carried(root.GetChild(i));
        return mass;
    }

    void AddVehicle(JBody body, IReadOnlyList<RayCastWheel> wheels, Vector3 centreOfMass, SuspensionSettings? suspension, float carriedKg,
        bool drives)
    {
        int n = wheels.Count;
        var s = suspension ?? new SuspensionSettings();
        float perWheel = carriedKg * PhysicsWorld.StandardGravityAcceleration / n;
        float spring = perWheel / s.StaticCompression;
        float damper = 2f * s.DampingRatio * MathF.Sqrt(spring * carriedKg / n);
        _vehicles.Add(new BareVehicle(body, drives, wheels.Select(w => w.Mount - centreOfMass).ToArray(), wheels.Select(w => w.Steered).ToArray(),
            wheels.Select(w => w.Driven).ToArray(), wheels[0].Radius, s.Travel, spring, damper));
    }

    public void Step()
    {
        float steer = MathF.Sin(_step++ * 0.01f) * 0.3f * 0.6f;
        for (int v = 0; v < _vehicles.Count; v++) Drive(_vehicles[v], steer);
        _world.Step(PhysicsWorld.FixedStep, multiThread: false);
    }

    void Drive(BareVehicle vehicle, float steer)
    {
        var body = vehicle.Body;
        var q = ToN(body.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(-Vector3.UnitX, q);
        var steeredForward = forward * MathF.Cos(steer) + right * MathF.Sin(steer);
        var velocity = ToN(body.Velocity);
        var angular = ToN(body.AngularVelocity);
        var centre = ToN(body.Position);
        float speed = Vector3.Dot(velocity, forward);
        // Engine side: the throttle up to 30 km/h.
        float drive = vehicle.Drives && speed < 30f / 3.6f ? 0.25f * vehicle.Spring * vehicle.Mounts.Length * 0.08f : 0f;
        float reach = vehicle.Travel + vehicle.Radius;
        // As the engine's wheels do: one query of the tree for the box round every wheel's ray, then each ray against
        // what that found, other than the vehicle's own shapes.
        var lower = new Vector3(float.MaxValue);
        var upper = new Vector3(float.MinValue);
        for (int i = 0; i < vehicle.Mounts.Length; i++)
        {
            // Jitter2 bodies sit at their centre of mass; the mounts were taken about it.
            var mount = centre + Vector3.Transform(vehicle.Mounts[i], q);
            _mounts[i] = mount;
            lower = Vector3.Min(lower, Vector3.Min(mount, mount - up * reach));
            upper = Vector3.Max(upper, Vector3.Max(mount, mount - up * reach));
        }
        _found.Clear();
        _world.DynamicTree.Query(_found, new JBoundingBox(ToJ(lower - new Vector3(0.05f)), ToJ(upper + new Vector3(0.05f))));
        for (int i = 0; i < vehicle.Mounts.Length; i++)
        {
            var mount = _mounts[i];
            if (!CastNearby(body, mount, -up, reach, out var normal, out float lambda)) continue;
            var contact = mount - up * lambda;
            var pointVelocity = velocity + Vector3.Cross(angular, contact - centre);
            float compression = reach - lambda;
            float load = MathF.Max(0f, vehicle.Spring * compression - vehicle.Damper * Vector3.Dot(pointVelocity, up));
            var n = ToN(normal);
            var wheelForward = vehicle.Steered[i] ? steeredForward : forward;
            wheelForward = Vector3.Normalize(wheelForward - n * Vector3.Dot(wheelForward, n));
            var wheelRight = Vector3.Cross(wheelForward, n);
            float across = Vector3.Dot(pointVelocity, wheelRight);
            float along = Vector3.Dot(pointVelocity, wheelForward);
            float side = -9f * MathF.Atan2(across, MathF.Abs(along) + 0.3f) * load;
            float longitudinal = (vehicle.Driven[i] ? drive / 4f : 0f) - MathF.Sign(along) * 0.007f * load;
            var force = wheelForward * longitudinal + wheelRight * side;
            float limit = 0.9f * load;
            if (force.LengthSquared() > limit * limit) force *= limit / force.Length();
            body.AddForce(ToJ(up * load), ToJ(mount));
            body.AddForce(ToJ(force), ToJ(contact));
        }
        if (velocity.LengthSquared() > 0.25f) body.AddForce(ToJ(-0.5f * 1.2f * 8f * velocity.Length() * velocity));
    }

    bool CastNearby(JBody own, Vector3 origin, Vector3 direction, float reach, out JVector normal, out float nearest)
    {
        normal = JVector.Zero;
        nearest = reach;
        bool hit = false;
        var end = origin + direction * reach;
        var lower = ToJ(Vector3.Min(origin, end));
        var upper = ToJ(Vector3.Max(origin, end));
        for (int i = 0; i < _found.Count; i++)
        {
            if (_found[i] is not RigidBodyShape shape || shape.RigidBody == own) continue;
            var box = shape.WorldBoundingBox;
            if (box.Max.X < lower.X || box.Min.X > upper.X || box.Max.Y < lower.Y || box.Min.Y > upper.Y || box.Max.Z < lower.Z || box.Min.Z > upper.Z) continue;
            if (!shape.RayCast(ToJ(origin), ToJ(direction), out var n, out float lambda) || lambda >= nearest) continue;
            nearest = lambda;
            normal = n;
            hit = true;
        }
        return hit;
    }

    /// <summary>Mean forward speed of the bare vehicles that drive, km/h, to show they are under way.</summary>
    public float MeanSpeedKmh()
    {
        float sum = 0f;
        int n = 0;
        foreach (var v in _vehicles)
        {
            if (!v.Drives) continue;
            sum += ToN(v.Body.Velocity).Length() * 3.6f;
            n++;
        }
        return n > 0 ? sum / n : 0f;
    }

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);

    static Quaternion ToN(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
