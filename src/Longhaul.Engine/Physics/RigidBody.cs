using Jitter2.Dynamics;
using Longhaul.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and on its children (down to the next rigid body)
/// make its shape. A dynamic body writes its pose to the transform after each step; a kinematic one is moved by its
/// transform and pushes dynamic bodies out of the way, untouched by them. Forces last for one step: add them in
/// <c>OnPhysicsStep</c>.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    Vector3 _centreOfMass;
    bool _centreOfMassSet;
    bool _isKinematic;
    bool _useGravity = true;
    float _linearDamping;
    float _angularDamping = 0.25f;
    float _friction = 0.6f;
    float _restitution;
    Vector3 _pendingVelocity;
    Vector3 _pendingAngularVelocity;

    /// <summary>The world's entry for this body while it takes part in the simulation.</summary>
    internal BodyEntry? Entry { get; set; }

    /// <summary>The Jitter2 body while this one is in the world.</summary>
    internal JBody? Handle => Entry?.Handle;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!PhysicsChecks.IsPositive(value))
            {
                PhysicsChecks.Refuse(this, nameof(Mass), value);
                return;
            }
            _mass = value;
            MarkMassDirty();
        }
    }

    /// <summary>
    /// The centre of mass in the object's own space. Until it is set, the centre of the solid colliders' volume.
    /// </summary>
    public Vector3 CentreOfMass
    {
        get => _centreOfMassSet ? _centreOfMass : Entry?.CentreOfMass ?? Vector3.Zero;
        set
        {
            if (!PhysicsChecks.IsFinite(value))
            {
                PhysicsChecks.Refuse(this, nameof(CentreOfMass), value);
                return;
            }
            _centreOfMass = value;
            _centreOfMassSet = true;
            MarkMassDirty();
        }
    }

    internal bool HasSetCentreOfMass => _centreOfMassSet;

    /// <summary>Moved by its transform rather than by the simulation.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Entry is null) return;
            // What the object shows now is where the body goes on from.
            Entry.SyncedPosition = Transform.Position;
            Entry.SyncedRotation = Transform.Rotation;
            Handle!.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Handle.Velocity = default;
            Handle.AngularVelocity = default;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Handle is not null) Handle.AffectedByGravity = value;
        }
    }

    /// <summary>Share of the linear velocity lost per second (0: none, as vehicles need).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            if (!PhysicsChecks.IsNonNegative(value))
            {
                PhysicsChecks.Refuse(this, nameof(LinearDamping), value);
                return;
            }
            _linearDamping = value;
            ApplyDamping();
        }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            if (!PhysicsChecks.IsNonNegative(value))
            {
                PhysicsChecks.Refuse(this, nameof(AngularDamping), value);
                return;
            }
            _angularDamping = value;
            ApplyDamping();
        }
    }

    /// <summary>Coefficient of friction of the body's surfaces.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!PhysicsChecks.IsNonNegative(value))
            {
                PhysicsChecks.Refuse(this, nameof(Friction), value);
                return;
            }
            _friction = value;
            if (Handle is not null) Handle.Friction = value;
        }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!PhysicsChecks.IsNonNegative(value) || value > 1f)
            {
                PhysicsChecks.Refuse(this, nameof(Restitution), value);
                return;
            }
            _restitution = value;
            if (Handle is not null) Handle.Restitution = value;
        }
    }

    /// <summary>Linear velocity in metres per second, in world space.</summary>
    public Vector3 Velocity
    {
        get => Handle is null ? _pendingVelocity : Handle.Velocity.ToNumerics();
        set
        {
            if (!PhysicsChecks.IsFinite(value))
            {
                PhysicsChecks.Refuse(this, nameof(Velocity), value);
                return;
            }
            if (Handle is null) _pendingVelocity = value;
            else if (!_isKinematic) Handle.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is null ? _pendingAngularVelocity : Handle.AngularVelocity.ToNumerics();
        set
        {
            if (!PhysicsChecks.IsFinite(value))
            {
                PhysicsChecks.Refuse(this, nameof(AngularVelocity), value);
                return;
            }
            if (Handle is null) _pendingAngularVelocity = value;
            else if (!_isKinematic) Handle.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCentreOfMass => Handle?.Position.ToNumerics() ?? Transform.TransformPoint(CentreOfMass);

    /// <summary>
    /// Where the simulation has the body and how it moves, read in one go for code that runs every step (wheels): the
    /// centre of mass and rotation in world space and both velocities. False, all zero, while it is out of the world.
    /// </summary>
    public bool ReadMotion(out Vector3 centreOfMass, out Quaternion rotation, out Vector3 velocity, out Vector3 angularVelocity)
    {
        var handle = Handle;
        if (handle is null)
        {
            centreOfMass = velocity = angularVelocity = default;
            rotation = Quaternion.Identity;
            return false;
        }
        ref var data = ref handle.Data;
        centreOfMass = data.Position.ToNumerics();
        rotation = data.Orientation.ToNumerics();
        velocity = data.Velocity.ToNumerics();
        angularVelocity = data.AngularVelocity.ToNumerics();
        return true;
    }

    /// <summary>Velocity of the body's material at a world point (for wheels and the like).</summary>
    public Vector3 VelocityAt(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCentreOfMass);

    /// <summary>Asleep: at rest long enough that the simulation stopped moving it until something touches it.</summary>
    public bool IsSleeping => Handle is not null && !Handle.IsActive;

    public void WakeUp() => Handle?.SetActivationState(true);

    /// <summary>Adds a force at the centre of mass for the coming step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Accepts(force, nameof(AddForce))) return;
        var f = force.ToJitter();
        Handle!.AddForce(f);
    }

    /// <summary>Adds a force at a world point for the coming step; off the centre it also turns the body.</summary>
    public void AddForceAt(Vector3 force, Vector3 worldPoint)
    {
        if (!Accepts(force, nameof(AddForceAt)) || !JitterMath.IsFinite(worldPoint)) return;
        var f = force.ToJitter();
        var p = worldPoint.ToJitter();
        Handle!.AddForce(f, p);
    }

    /// <summary>Adds a force at the centre of mass and a torque about it for the coming step, with one check of both.</summary>
    public void AddForceAndTorque(Vector3 force, Vector3 torque)
    {
        if (!Accepts(force, nameof(AddForceAndTorque)) || !Accepts(torque, nameof(AddForceAndTorque))) return;
        var handle = Handle!;
        handle.AddForce(force.ToJitter());
        handle.Torque += torque.ToJitter();
    }

    /// <summary>Adds a torque about the centre of mass for the coming step, newton-metres about world axes.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!Accepts(torque, nameof(AddTorque))) return;
        Handle!.Torque += torque.ToJitter();
    }

    /// <summary>Changes the velocity at once, by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Accepts(impulse, nameof(AddImpulse))) return;
        var i = impulse.ToJitter();
        Handle!.ApplyImpulse(i);
    }

    public void AddImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        if (!Accepts(impulse, nameof(AddImpulseAt)) || !JitterMath.IsFinite(worldPoint)) return;
        var i = impulse.ToJitter();
        var p = worldPoint.ToJitter();
        Handle!.ApplyImpulse(i, p);
    }

    /// <summary>
    /// Puts the body at a new pose at once, at rest: the velocities are cleared and its joints kept, so that a truck and
    /// its trailer moved each to its own pose stay coupled. A pose that is not a number is refused with a log line.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-6f)
        {
            PhysicsChecks.Refuse(this, nameof(Teleport), $"{position} {rotation}", "it stays where it is");
            return;
        }
        Transform.SetPose(position, Quaternion.Normalize(rotation));
        _pendingVelocity = default;
        _pendingAngularVelocity = default;
        if (Handle is not null) Runtime.Physics.Teleport(this);
    }

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => Runtime.Physics.Remove(this);

    internal void ApplySettings()
    {
        var handle = Handle!;
        handle.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        handle.AffectedByGravity = _useGravity;
        handle.Friction = _friction;
        handle.Restitution = _restitution;
        ApplyDamping();
        if (!_isKinematic)
        {
            handle.Velocity = _pendingVelocity.ToJitter();
            handle.AngularVelocity = _pendingAngularVelocity.ToJitter();
        }
    }

    /// <summary>Keeps the velocities while the body is out of the world, so that it goes on as it was.</summary>
    internal void KeepVelocities()
    {
        if (Handle is null) return;
        _pendingVelocity = Handle.Velocity.ToNumerics();
        _pendingAngularVelocity = Handle.AngularVelocity.ToNumerics();
    }

    void ApplyDamping()
    {
        if (Handle is null) return;
        // Jitter2 damps per step; ours is per second so that it does not change with the step length.
        float linear = Math.Clamp(_linearDamping * PhysicsWorld.FixedStep, 0f, 1f);
        float angular = Math.Clamp(_angularDamping * PhysicsWorld.FixedStep, 0f, 1f);
        Handle.Damping = (linear, angular);
    }

    bool Accepts(Vector3 value, string what)
    {
        if (!PhysicsChecks.IsFinite(value))
        {
            PhysicsChecks.Refuse(this, what, value, "ignored");
            return false;
        }
        return Handle is not null && !_isKinematic;
    }

    void MarkMassDirty()
    {
        if (Entry is not null) Entry.MassDirty = true;
    }
}
