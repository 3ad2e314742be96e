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
/// surface settings, the ground, and the ball-socket joints. Every truck and trailer gets the same vehicle model as
/// the engine's, written plainly against Jitter2 in one loop: the steering, pedals, air brakes, automatic gearbox and
/// engine of a truck, and per wheel a ray, the spring, damper and anti-roll bar, the tyre's grip along and across
/// within its friction circle; for a trailer the load on its king pin and the stop against folding. Spring rates and
/// gearbox ratios are copied from the engine's vehicles, so both sides drive the same trucks the same way and the
/// difference between them is what the engine's own machinery costs.
/// </summary>
internal sealed class BareTwin
{
    const float Gravity = PhysicsWorld.StandardGravityAcceleration;
    const float Dt = PhysicsWorld.FixedStep;

    readonly World _world = new();
    readonly List<BareVehicle> _vehicles = [];
    readonly List<byte[]> _spread = [];
    readonly List<IDynamicTreeProxy> _found = [];
    readonly List<RigidBodyShape> _candidates = [];
    int _step;

    sealed class BareWheel
    {
        public Vector3 Mount;  // about the centre of mass
        public float Radius, SpringRate, DamperRate, DesignLoad, Compression, Load, Spin;
        public bool Steered, Driven, Handbrake, Grounded;
        public Vector3 WorldMount, Contact, Normal;
    }

    sealed class BareVehicle(JBody body, BareWheel[] wheels, SuspensionSettings suspension)
    {
        public readonly JBody Body = body;
        public readonly BareWheel[] Wheels = wheels;
        public readonly float Travel = suspension.Travel, Grip = suspension.TyreGrip, Cornering = suspension.CorneringStiffness,
            Rolling = suspension.RollingResistance, ForceHeight = suspension.ForceHeight, AntiRoll = suspension.AntiRoll;
        public float DrivenSpeed;

        // A truck's drivetrain; null for a trailer.
        public VehicleSettings? Truck;
        public float[] Ratios = [];
        public float Final;
        public int Gear = 1;
        public float ShiftLeft, SteerPosition, BrakePressure, DirectionHold, Rpm, ForwardSpeed, Throttle, Steer;

        // A trailer's coupling: the truck it follows and its figures.
        public BareVehicle? Tractor;
        public float PinLoad, FoldLimit, TruckInertia, TrailerInertia;
        public Vector3 KingPin, FifthWheel; // about each body's centre of mass
    }

    /// <param name="jitterBoxContacts">Two boxes face on face touch through Jitter2's general contact rather than the engine's.</param>
    /// <param name="reserveBodies">Made and taken out again first, as the engine's world does to size Jitter2's lists ahead.</param>
    /// <param name="spreadBytes">Kept between one body and the next as it is made, as a scene's own objects lie between its bodies.</param>
    public BareTwin(HeadlessHost host, bool jitterBoxContacts = false, int reserveBodies = 0, int spreadBytes = 0)
    {
        if (reserveBodies > 0) JitterReserve.Bodies(_world, reserveBodies);
        // Solved in the same repeatable order as the engine's world.
        _world.SolveMode = host.Runtime.Physics.World.SolveMode;
        // The same contact for a load on its deck as the engine's world makes, unless asked for Jitter2's own.
        if (!jitterBoxContacts) _world.NarrowPhaseFilter = new BoxFaceFilter(_world);
        var ground = _world.CreateRigidBody();
        // A plain box on a body placed below the surface: Jitter2 casts rays at a bare box exactly, as the engine does at its colliders.
        ground.AddShape(new BoxShape(VehicleBench.GroundSize, 2f, VehicleBench.GroundSize));
        ground.Position = new JVector(0f, -1f, 0f);
        ground.MotionType = MotionType.Static;

        var copies = new Dictionary<Longhaul.Engine.Physics.RigidBody, JBody>();
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<Longhaul.Engine.Physics.RigidBody>() is not { Handle: { } handle } body) continue;
            if (spreadBytes > 0) _spread.Add(new byte[spreadBytes]);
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
            copy.AngularVelocity = handle.AngularVelocity;
            copy.Friction = handle.Friction;
            copy.Restitution = handle.Restitution;
            copy.Damping = handle.Damping;
            copies[body] = copy;
        }
        var trucks = new Dictionary<VehicleController, BareVehicle>();
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<BallSocketJoint>() is { IsHolding: true } joint && joint.OwnBody is { } own && joint.ConnectedBody is { } other)
            {
                var socket = _world.CreateConstraint<BallSocket>(copies[own], copies[other]);
                socket.Initialize(ToJ(joint.Transform.TransformPoint(joint.Anchor)));
                var cone = _world.CreateConstraint<ConeLimit>(copies[own], copies[other]);
                cone.Initialize(ToJ(joint.Transform.TransformDirection(joint.Axis)), AngularLimit.FromDegree(0f, joint.SwingLimit));
            }
            if (o.Get<VehicleController>() is { Gearbox: { } gearbox } truck)
            {
                var s = truck.Settings;
                var vehicle = new BareVehicle(copies[truck.Body], CopyWheels(truck.Wheels, truck.Body.CentreOfMass), s.Suspension)
                {
                    Truck = s,
                    Final = s.FinalDriveRatio,
                    Ratios = new float[gearbox.ForwardGears],
                    Gear = gearbox.Gear,
                    Rpm = truck.Rpm,
                };
                for (int g = 0; g < vehicle.Ratios.Length; g++) vehicle.Ratios[g] = gearbox.RatioOf(g + 1) / vehicle.Final;
                trucks[truck] = vehicle;
                _vehicles.Add(vehicle);
            }
        }
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<Trailer>() is not { } trailer) continue;
            var s = trailer.Settings;
            var vehicle = new BareVehicle(copies[trailer.Body], CopyWheels(trailer.Wheels, trailer.Body.CentreOfMass), s.Suspension);
            if (trailer is { IsCoupled: true, Truck: { } truck } && trucks.TryGetValue(truck, out var tractor))
            {
                vehicle.Tractor = tractor;
                vehicle.PinLoad = trailer.PinLoad;
                vehicle.KingPin = s.KingPin - trailer.Body.CentreOfMass;
                vehicle.FifthWheel = (truck.Settings.FifthWheel ?? Vector3.Zero) - truck.Body.CentreOfMass;
                vehicle.FoldLimit = Math.Clamp(s.FoldLimit, 10f, 170f) * (MathF.PI / 180f);
                vehicle.TruckInertia = truck.Body.Mass * (truck.Settings.LengthM * truck.Settings.LengthM + 6f) / 12f;
                vehicle.TrailerInertia = trailer.Body.Mass * (s.LengthM * s.LengthM + 6f) / 12f;
            }
            _vehicles.Add(vehicle);
        }
    }

    static BareWheel[] CopyWheels(IReadOnlyList<RayCastWheel> wheels, Vector3 centreOfMass)
    {
        var copies = new BareWheel[wheels.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            var w = wheels[i];
            copies[i] = new BareWheel
            {
                Mount = w.Mount - centreOfMass,
                Radius = w.Radius,
                SpringRate = w.SpringRate,
                DamperRate = w.DamperRate,
                DesignLoad = w.DesignLoad,
                Steered = w.Steered,
                Driven = w.Driven,
                Handbrake = w.Handbrake,
            };
        }
        return copies;
    }

    public World World => _world;

    public void Step()
    {
        Drive();
        StepWorld();
    }

    /// <summary>The forces of every vehicle for the coming step, trucks before their trailers as in the engine's scene.</summary>
    public void Drive()
    {
        // The driver of the engine's side: a slow slalom, the throttle up to 30 km/h.
        float steer = MathF.Sin(_step++ * 0.01f) * 0.3f;
        for (int v = 0; v < _vehicles.Count; v++)
        {
            var vehicle = _vehicles[v];
            if (vehicle.Truck is not null)
            {
                vehicle.Throttle = MathF.Abs(vehicle.ForwardSpeed) * 3.6f < 30f ? 0.6f : 0f;
                vehicle.Steer = steer;
                DriveTruck(vehicle, vehicle.Truck);
            }
            else
            {
                DriveTrailer(vehicle);
            }
        }
    }

    /// <summary>Steps on Jitter2's own worker threads (to see whether they pay); one thread, as the engine steps, when false.</summary>
    public bool MultiThread { get; init; }

    public void StepWorld() => _world.Step(Dt, MultiThread);

    /// <summary>Whether every vehicle of this twin stands exactly where the same one of <paramref name="other"/> does.</summary>
    public bool SamePoses(BareTwin other)
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var a = _vehicles[i].Body;
            var b = other._vehicles[i].Body;
            if (a.Position != b.Position || a.Orientation != b.Orientation) return false;
        }
        return true;
    }

    void DriveTruck(BareVehicle v, VehicleSettings s)
    {
        var body = v.Body;
        var q = ToN(body.Orientation);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var velocity = ToN(body.Velocity);
        v.ForwardSpeed = Vector3.Dot(velocity, forward);
        float kmh = MathF.Abs(v.ForwardSpeed) * 3.6f;

        float rate = s.SteerSpeed * Dt * (MathF.Abs(v.Steer) < MathF.Abs(v.SteerPosition) ? 1.5f : 1f);
        v.SteerPosition += Math.Clamp(v.Steer - v.SteerPosition, -rate, rate);
        float fade = Math.Clamp(kmh / MathF.Max(1f, s.SteerFadeKmh), 0f, 1f);
        float steerAngle = v.SteerPosition * (s.MaxSteerAngle + (s.HighSpeedSteerAngle - s.MaxSteerAngle) * fade);

        // Forward only: the brake pedal is never pressed here, so the reverse logic reduces to its forward branch.
        float drivePedal = v.Throttle;
        float brakePedal = 0f;
        v.DirectionHold = 0f;
        if (drivePedal < 0.05f && kmh < 2f) brakePedal = 0.3f;
        float build = Dt / MathF.Max(0.01f, s.BrakeBuildSeconds);
        v.BrakePressure += Math.Clamp(brakePedal - v.BrakePressure, -2f * build, build);

        // The gearbox: a change under way counts down, else the gear follows the engine speed.
        float wheelSpeed = v.DrivenSpeed;
        float radius = MathF.Max(0.1f, s.WheelRadius);
        if (v.ShiftLeft > 0f) v.ShiftLeft -= Dt;
        else
        {
            float rpmNow = MathF.Abs(wheelSpeed) / radius * (60f / MathF.Tau) * v.Ratios[v.Gear - 1] * v.Final;
            if (rpmNow > s.UpshiftRpm && v.Gear < v.Ratios.Length && drivePedal > 0.05f)
            {
                int next = v.Gear + 1;
                if (drivePedal < 0.7f && next < v.Ratios.Length
                    && MathF.Abs(wheelSpeed) / radius * (60f / MathF.Tau) * v.Ratios[next] * v.Final > (s.UpshiftRpm + s.DownshiftRpm) / 2f) next++;
                v.Gear = next;
                v.ShiftLeft = MathF.Max(0f, s.ShiftSeconds);
            }
            else if (rpmNow < s.DownshiftRpm && v.Gear > 1)
            {
                v.Gear--;
                v.ShiftLeft = MathF.Max(0f, s.ShiftSeconds);
            }
        }
        float ratio = v.Ratios[v.Gear - 1] * v.Final;
        float wheelRpm = MathF.Abs(wheelSpeed) / radius * (60f / MathF.Tau) * ratio;
        bool engaged = v.ShiftLeft <= 0f;
        float slipRpm = s.IdleRpm + drivePedal * (s.PowerRpm * 0.55f - s.IdleRpm * 0.55f);
        float freeRpm = s.IdleRpm + drivePedal * (s.RedlineRpm - s.IdleRpm);
        float targetRpm = engaged ? MathF.Max(wheelRpm, slipRpm) : MathF.Max(wheelRpm, freeRpm);
        v.Rpm += (MathF.Min(targetRpm, s.RedlineRpm * 1.05f) - v.Rpm) * MathF.Min(1f, 8f * Dt);
        if (!float.IsFinite(v.Rpm) || v.Rpm < s.IdleRpm) v.Rpm = s.IdleRpm;

        float peak = s.PeakTorque;
        float wheelForce = 0f;
        if (engaged && drivePedal >= 0.05f)
        {
            float torque = drivePedal * peak * TorqueFactor(MathF.Max(wheelRpm, s.IdleRpm), s.IdleRpm, s.PowerRpm, s.RedlineRpm);
            wheelForce = torque * ratio * s.DrivelineEfficiency / s.WheelRadius;
        }
        else if (engaged)
        {
            float drag = 0.08f * peak * MathF.Min(1f, wheelRpm / s.PowerRpm);
            wheelForce = -MathF.Sign(wheelSpeed) * drag * ratio * s.DrivelineEfficiency / s.WheelRadius;
        }
        int driven = 0;
        foreach (var wheel in v.Wheels) if (wheel.Driven) driven++;
        DriveWheels(v, steerAngle, driven > 0 ? wheelForce / driven : 0f, v.BrakePressure * s.BrakeGrip, handbrake: false);

        float speed = velocity.Length();
        if (speed > 0.5f) body.AddForce(ToJ(-0.5f * 1.2f * s.DragArea * speed * velocity));
    }

    void DriveTrailer(BareVehicle v)
    {
        var truck = v.Tractor;
        if (truck is not null)
        {
            // The standing weight on the king pin as a pair of forces, and the stop against folding into the cab.
            var truckBody = truck.Body;
            var truckQ = ToN(truckBody.Orientation);
            var q = ToN(v.Body.Orientation);
            var lift = Vector3.Transform(Vector3.UnitY, truckQ) * v.PinLoad;
            v.Body.AddForce(ToJ(lift), ToJ(ToN(v.Body.Position) + Vector3.Transform(v.KingPin, q)));
            truckBody.AddForce(ToJ(-lift), ToJ(ToN(truckBody.Position) + Vector3.Transform(v.FifthWheel, truckQ)));
            var a = Vector3.Transform(Vector3.UnitZ, truckQ);
            var b = Vector3.Transform(Vector3.UnitZ, q);
            float angle = MathF.Atan2(a.Z * b.X - a.X * b.Z, a.X * b.X + a.Z * b.Z);
            float excess = MathF.Abs(angle) - v.FoldLimit;
            if (excess > 0f)
            {
                float turning = v.Body.AngularVelocity.Y - truckBody.AngularVelocity.Y;
                float shared = 1f / (1f / v.TruckInertia + 1f / v.TrailerInertia);
                const float omega = 8f;
                float torque = -MathF.Sign(angle) * shared * omega * omega * excess - 2f * 0.8f * shared * omega * turning;
                if (MathF.Sign(torque) != MathF.Sign(angle))
                {
                    v.Body.Torque += ToJ(Vector3.Transform(Vector3.UnitY, q) * torque);
                    truckBody.Torque += ToJ(Vector3.Transform(Vector3.UnitY, truckQ) * -torque);
                }
            }
        }
        float brake = truck is not null ? truck.BrakePressure * truck.Truck!.BrakeGrip : 0f;
        DriveWheels(v, 0f, 0f, brake, handbrake: truck is null);
    }

    void DriveWheels(BareVehicle v, float steerAngle, float drive, float brakeGrip, bool handbrake)
    {
        var body = v.Body;
        var q = ToN(body.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(-Vector3.UnitX, q);
        float steer = steerAngle * (MathF.PI / 180f);
        var steeredForward = forward * MathF.Cos(steer) + right * MathF.Sin(steer);
        var centre = ToN(body.Position);
        var wheels = v.Wheels;

        // One query of the tree for the box round every wheel's ray, then each ray against what that found, other
        // than the vehicle's own shapes.
        var lower = new Vector3(float.MaxValue);
        var upper = new Vector3(float.MinValue);
        for (int i = 0; i < wheels.Length; i++)
        {
            var mount = centre + Vector3.Transform(wheels[i].Mount, q);
            var foot = mount - up * (v.Travel + wheels[i].Radius);
            wheels[i].WorldMount = mount;
            lower = Vector3.Min(lower, Vector3.Min(mount, foot));
            upper = Vector3.Max(upper, Vector3.Max(mount, foot));
        }
        _found.Clear();
        _candidates.Clear();
        _world.DynamicTree.Query(_found, new JBoundingBox(ToJ(lower - new Vector3(0.05f)), ToJ(upper + new Vector3(0.05f))));
        for (int i = 0; i < _found.Count; i++)
        {
            if (_found[i] is RigidBodyShape shape && shape.RigidBody != body) _candidates.Add(shape);
        }

        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            float reach = v.Travel + wheel.Radius;
            if (Cast(wheel.WorldMount, -up, reach, out var normal, out float distance))
            {
                wheel.Grounded = true;
                wheel.Compression = reach - distance;
                wheel.Contact = wheel.WorldMount - up * distance;
                wheel.Normal = normal.LengthSquared() > 0.5f ? normal : up;
            }
            else
            {
                wheel.Grounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
            }
        }

        var velocity = ToN(body.Velocity);
        var angular = ToN(body.AngularVelocity);
        var totalForce = Vector3.Zero;
        var totalTorque = Vector3.Zero;
        float drivenSpeed = 0f;
        int drivenCount = 0, grounded = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Grounded) continue;
            grounded++;
            var contact = wheel.Contact;
            var normal = wheel.Normal;
            var pointVelocity = velocity + Vector3.Cross(angular, contact - centre);
            float spring = wheel.SpringRate * wheel.Compression - wheel.DamperRate * Vector3.Dot(pointVelocity, up);
            if (wheel.Compression > v.Travel) spring += wheel.SpringRate * 8f * (wheel.Compression - v.Travel);
            var partner = wheels[i ^ 1];
            if (partner.Grounded) spring += v.AntiRoll * wheel.SpringRate * (wheel.Compression - partner.Compression);
            float load = MathF.Max(0f, spring);
            wheel.Load = load;
            totalForce += up * load;
            totalTorque += Vector3.Cross(wheel.WorldMount - centre, up * load);

            var wheelForward = wheel.Steered ? steeredForward : forward;
            wheelForward -= normal * Vector3.Dot(wheelForward, normal);
            if (wheelForward.LengthSquared() < 1e-6f) continue;
            wheelForward = Vector3.Normalize(wheelForward);
            var wheelRight = Vector3.Cross(wheelForward, normal);
            float along = Vector3.Dot(pointVelocity, wheelForward);
            float across = Vector3.Dot(pointVelocity, wheelRight);
            float settle = 0.4f * wheel.DesignLoad / Gravity / Dt;
            float limit = v.Grip * load;
            Vector3 force;
            if (handbrake && wheel.Handbrake)
            {
                var slide = wheelForward * along + wheelRight * across;
                float speed = slide.Length();
                force = speed > 1e-4f ? -slide / speed * MathF.Min(0.8f * limit, settle * speed) : Vector3.Zero;
            }
            else
            {
                float side = -v.Cornering * MathF.Atan2(across, MathF.Abs(along) + 0.3f) * load;
                side = Math.Clamp(side, -settle * MathF.Abs(across), settle * MathF.Abs(across));
                float longitudinal = wheel.Driven ? drive : 0f;
                float resist = MathF.Min((brakeGrip + v.Rolling) * load, settle * MathF.Abs(along));
                longitudinal -= MathF.Sign(along) * resist;
                force = wheelForward * longitudinal + wheelRight * side;
                float magnitude = force.Length();
                if (magnitude > limit) force *= limit / magnitude;
                wheel.Spin += along / wheel.Radius * Dt;
                if (wheel.Driven)
                {
                    drivenSpeed += along;
                    drivenCount++;
                }
            }
            totalForce += force;
            totalTorque += Vector3.Cross(contact + normal * (wheel.Radius * v.ForceHeight) - centre, force);
        }
        if (grounded > 0)
        {
            body.AddForce(ToJ(totalForce));
            body.Torque += ToJ(totalTorque);
        }
        v.DrivenSpeed = drivenCount > 0 ? drivenSpeed / drivenCount : Vector3.Dot(velocity, forward);
    }

    bool Cast(Vector3 origin, Vector3 direction, float reach, out Vector3 normal, out float nearest)
    {
        normal = Vector3.Zero;
        nearest = reach;
        bool hit = false;
        var end = origin + direction * reach;
        var lower = ToJ(Vector3.Min(origin, end));
        var upper = ToJ(Vector3.Max(origin, end));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var shape = _candidates[i];
            var box = shape.WorldBoundingBox;
            if (box.Max.X < lower.X || box.Min.X > upper.X || box.Max.Y < lower.Y || box.Min.Y > upper.Y || box.Max.Z < lower.Z || box.Min.Z > upper.Z) continue;
            if (!shape.RayCast(ToJ(origin), ToJ(direction), out var n, out float lambda) || lambda >= nearest) continue;
            nearest = lambda;
            normal = ToN(n);
            hit = true;
        }
        return hit;
    }

    // The same curve as the engine's trucks: share of peak torque over idle, peak power and red line.
    static float TorqueFactor(float rpm, float idle, float power, float redline)
    {
        float x = rpm <= power ? (rpm - idle) / MathF.Max(1f, power - idle) : 1f + (rpm - power) / MathF.Max(1f, redline - power);
        if (!(x > 0f)) return 0.6f;
        if (x <= 0.3f) return 0.6f + 0.4f * (x / 0.3f);
        if (x <= 0.6f) return 1f;
        if (x <= 1f) return 1f - 0.15f * ((x - 0.6f) / 0.4f);
        if (x <= 2f) return 0.85f - 0.3f * (x - 1f);
        return 0f;
    }

    /// <summary>Mean forward speed of the bare trucks, km/h, to show they are under way.</summary>
    public float MeanSpeedKmh()
    {
        float sum = 0f;
        int n = 0;
        foreach (var v in _vehicles)
        {
            if (v.Truck is null) continue;
            sum += MathF.Abs(v.ForwardSpeed) * 3.6f;
            n++;
        }
        return n > 0 ? sum / n : 0f;
    }

    /// <summary>Wheels on the ground of all the bare vehicles, and all their wheels.</summary>
    public (int Grounded, int Wheels) WheelsDown()
    {
        int down = 0, all = 0;
        foreach (var v in _vehicles)
        {
            foreach (var w in v.Wheels) if (w.Grounded) down++;
            all += v.Wheels.Length;
        }
        return (down, all);
    }

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);

    static Quaternion ToN(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
