using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Logger = Longhaul.Engine.Logging.Logger;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The physics of a running game on a Jitter2 world. Game time is cut into fixed steps of <see cref="FixedStep"/>
/// seconds, at most <see cref="MaxStepsPerFrame"/> per frame, and time beyond that is dropped so that a stall never
/// snowballs. Each step: transforms push kinematic bodies and moved static colliders, the world steps (on one
/// thread, so the same inputs give the same poses), dynamic bodies write their poses back, and trigger overlaps are
/// found; <see cref="DispatchContacts"/> then hands the callbacks to the behaviours.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 5;

    // A kinematic body asked to jump further than this in one step is placed there rather than swept through the world.
    const float KinematicTeleportDistance = 2f;

    readonly Logger _log;
    readonly List<RigidBody> _bodies = [];
    readonly List<Collider> _statics = [];
    readonly List<Collider> _triggers = [];
    readonly List<Joint> _joints = [];
    readonly Dictionary<ulong, Collider> _byShapeId = [];
    readonly TriggerTracker _triggerTracker = new();
    readonly List<ContactEvent> _collisionStarts = [];
    readonly List<ulong> _startKeys = [];
    readonly HashSet<(ulong, ulong)> _startsThisStep = [];
    readonly List<IDynamicTreeProxy> _overlaps = [];
    readonly List<Behaviour> _receivers = [];
    readonly DynamicTree.RayCastFilterPre _rayFilter;
    readonly Action<Arbiter> _onBeginCollide;
    readonly Action<Arbiter> _onEndCollide;
    readonly SurfaceStreamer _surfaces;
    // Contacts between a collider and a surface, by pair: a box resting across many triangles starts one collision.
    readonly Dictionary<(int, int), int> _surfaceContacts = [];
    World? _world;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    double _accumulator;
    uint _rayMask;
    RigidBody? _rayIgnore;
    bool _rayHitsTriggers;
    bool _loggedBadRay;
    bool _dispatching;

    internal PhysicsWorld(Logger log)
    {
        _log = log;
        Layers = new LayerMatrix(log);
        _rayFilter = AcceptsRayTarget;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _surfaces = new SurfaceStreamer(_byShapeId);
    }

    /// <summary>Which collision layers meet.</summary>
    public LayerMatrix Layers { get; }

    /// <summary>Fixed steps taken since the start.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                _log.Warn($"Physics: gravity {value} is not a number; it stays {_gravity}.");
                return;
            }
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger overlaps currently tracked (for tests and the debug overlay).</summary>
    public int TriggerPairCount => _triggerTracker.PairCount;

    /// <summary>Tiles of static surfaces streamed into the simulation now (for tests and the debug overlay).</summary>
    public int ActiveSurfaceTiles => _surfaces.ActiveTileCount;

    internal World World => _world ??= CreateWorld();

    /// <summary>How many fixed steps this frame's scaled time buys.</summary>
    internal int TakeSteps(float scaledDelta)
    {
        _accumulator += scaledDelta;
        int steps = 0;
        // A hair of tolerance, so that 50 frames of 0.02 s make 50 steps despite rounding.
        while (_accumulator >= FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= FixedStep) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step()
    {
        StepCount++;
        if (_world is null) return;
        PushTransforms();
        if (!_surfaces.IsEmpty)
        {
            _surfaces.SyncMoved(_world);
            _surfaces.Update(_world, _bodies, StepCount);
        }
        _world.Step(FixedStep, multiThread: false);
        PullTransforms();
        FindTriggerOverlaps();
    }

    /// <summary>The trigger enter, stay and leave callbacks of the last step, then its collision starts.</summary>
    internal void DispatchContacts()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            var events = _triggerTracker.Events;
            for (int i = 0; i < events.Count; i++) Deliver(events[i]);
            for (int i = 0; i < _collisionStarts.Count; i++) Deliver(_collisionStarts[i]);
        }
        finally
        {
            _triggerTracker.Events.Clear();
            _collisionStarts.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> metres, on a layer in
    /// <paramref name="layerMask"/>, skipping the colliders of <paramref name="ignore"/> and, unless asked, triggers.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        uint layerMask = LayerMatrix.AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!JitterMath.IsFinite(origin) || !float.IsFinite(length) || length < 1e-6f || !(maxDistance > 0f))
        {
            if (!_loggedBadRay)
            {
                _loggedBadRay = true;
                _log.Warn($"Physics: a ray from {origin} along {direction} over {maxDistance} m cannot be cast; it hits nothing (logged once).");
            }
            return false;
        }
        if (_world is null) return false;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayHitsTriggers = hitTriggers;
        Vector3 unit = direction / length;
        if (!_surfaces.IsEmpty) _surfaces.NeedAlongRay(_world, origin.ToJitter(), unit.ToJitter(), MathF.Min(maxDistance, 1e5f));
        bool found = _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderProxy shape) return false;
        hit = new RayHit(origin + unit * lambda, normal.ToNumerics(), lambda, shape.Collider);
        return true;
    }

    public void Dispose()
    {
        // Components outlive the world in a host torn down mid-scene: they must not reach into freed memory.
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders) ForgetWorld(collider);
            body.Colliders.Clear();
            body.Handle = null;
            body.Slot = -1;
        }
        foreach (var collider in _statics) ForgetWorld(collider);
        for (int i = _surfaces.Surfaces.Count - 1; i >= 0; i--) _surfaces.Unregister(_world!, _surfaces.Surfaces[i]);
        _surfaces.Clear();
        _surfaceContacts.Clear();
        foreach (var joint in _joints) joint.Slot = -1;
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _joints.Clear();
        _byShapeId.Clear();
        _triggerTracker.Clear();
        _world?.Dispose();
        _world = null;

        static void ForgetWorld(Collider collider)
        {
            collider.Shape = null;
            collider.StaticBody = null;
            collider.AttachedBody = null;
            collider.TriggerSlot = -1;
            collider.StaticSlot = -1;
        }
    }

    // ---- Bodies ----

    internal void Add(RigidBody body)
    {
        if (body.Handle is not null) return;
        var handle = World.CreateRigidBody();
        handle.Tag = body;
        handle.BeginCollide += _onBeginCollide;
        handle.EndCollide += _onEndCollide;
        body.Handle = handle;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        body.ApplySettings();
        PlaceBody(body);
        // Colliders already on (the body's own, and its children's down to the next body) join it now.
        GatherColliders(body.Owner, body);
        body.MassDirty = true;
        UpdateMass(body);
    }

    internal void Remove(RigidBody body)
    {
        var handle = body.Handle;
        if (handle is null) return;
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].Involves(body)) _joints[i].TearDown(_world!);
        }
        body.KeepVelocities();
        // Its colliders wait, out of the world, until the body comes back.
        var colliders = body.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            TakeOut(colliders[i]);
            colliders[i].AttachedBody = null;
        }
        handle.BeginCollide -= _onBeginCollide;
        handle.EndCollide -= _onEndCollide;
        handle.Tag = null;
        _world!.Remove(handle);
        body.Handle = null;
        RemoveSlot(_bodies, body.Slot, static (b, slot) => b.Slot = slot);
        body.Slot = -1;
        // Without the body for good, its colliders become static or join a body further up.
        if (body.IsDestroyed)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].IsActive && !colliders[i].Owner.IsDestroyed) Attach(colliders[i]);
            }
        }
        colliders.Clear();
    }

    internal void Teleport(RigidBody body)
    {
        var handle = body.Handle!;
        PlaceBody(body);
        handle.Velocity = JVector.Zero;
        handle.AngularVelocity = JVector.Zero;
        handle.SetActivationState(true);
    }

    // ---- Colliders ----

    internal void Attach(Collider collider)
    {
        if (collider.IsInWorld) return;
        var body = collider.Owner.GetInParents<RigidBody>();
        if (collider is SurfaceCollider surface)
        {
            AttachSurface(surface, body);
            return;
        }
        if (body is null) AttachStatic(collider);
        else if (body.Handle is not null) AttachToBody(collider, body);
        // A collider under a body that is switched off waits for the body.
    }

    internal void Detach(Collider collider)
    {
        if (!collider.IsInWorld) return;
        TakeOut(collider);
        var body = collider.AttachedBody;
        if (body is not null)
        {
            body.Colliders.Remove(collider);
            collider.AttachedBody = null;
            body.MassDirty = true;
        }
    }

    /// <summary>The collider's hierarchy or size changed: it joins whatever body is now above it, with its new shape.</summary>
    internal void Reattach(Collider collider, bool force = false)
    {
        if (!force && collider.IsInWorld && collider.AttachedBody == collider.Owner.GetInParents<RigidBody>()) return;
        Detach(collider);
        Attach(collider);
    }

    // ---- Joints ----

    internal void Add(Joint joint)
    {
        if (joint.Slot >= 0) return;
        joint.Slot = _joints.Count;
        _joints.Add(joint);
        _ = World;
    }

    internal void Remove(Joint joint)
    {
        if (joint.Slot < 0) return;
        if (_world is not null) joint.TearDown(_world);
        RemoveSlot(_joints, joint.Slot, static (j, slot) => j.Slot = slot);
        joint.Slot = -1;
    }

    internal void Rebuild(Joint joint)
    {
        if (_world is not null) joint.TearDown(_world);
    }

    // ---- Internals ----

    World CreateWorld()
    {
        var world = new World
        {
            Gravity = _gravity.ToJitter(),
            BroadPhaseFilter = new LayerFilter(Layers),
            NarrowPhaseFilter = new SurfaceContactFilter(),
        };
        return world;
    }

    void GatherColliders(SceneObject sceneObject, RigidBody body)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is RigidBody other && other != body) return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && collider.IsActive) Reattach(collider);
        }
        for (int i = 0; i < sceneObject.ChildCount; i++) GatherColliders(sceneObject.GetChild(i), body);
    }

    void AttachSurface(SurfaceCollider surface, RigidBody? body)
    {
        if (body is not null)
        {
            _log.Warn($"Physics: {surface.GetType().Name} on '{surface.Owner.Name}' is under the rigid body of '{body.Owner.Name}'; surfaces are static only, so it is left out.");
            return;
        }
        if (surface.IsTrigger) _log.Warn($"Physics: {surface.GetType().Name} on '{surface.Owner.Name}' cannot be a trigger; it stays solid ground.");
        _ = World;
        _surfaces.Register(surface);
    }

    void AttachStatic(Collider collider)
    {
        var shape = new ColliderShape(collider, collider.CreateShape(), Vector3.Zero, Quaternion.Identity, Vector3.Zero);
        var handle = World.CreateRigidBody();
        handle.Tag = collider;
        handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
        handle.MotionType = MotionType.Static;
        var transform = collider.Transform;
        collider.SyncedPosition = transform.Position;
        collider.SyncedRotation = transform.Rotation;
        handle.Position = collider.SyncedPosition.ToJitter();
        handle.Orientation = collider.SyncedRotation.ToJitter();
        handle.BeginCollide += _onBeginCollide;
        collider.StaticBody = handle;
        collider.Shape = shape;
        collider.StaticSlot = _statics.Count;
        _statics.Add(collider);
        Register(collider);
    }

    void AttachToBody(Collider collider, RigidBody body)
    {
        // The collider's pose in the body object's space, fixed from now on.
        var bodyTransform = body.Transform;
        var inverseRotation = Quaternion.Inverse(bodyTransform.Rotation);
        var offset = Vector3.Transform(collider.Transform.Position - bodyTransform.Position, inverseRotation);
        var rotation = Quaternion.Normalize(inverseRotation * collider.Transform.Rotation);
        var shape = new ColliderShape(collider, collider.CreateShape(), offset, rotation, body.AppliedCentreOfMass);
        body.Handle!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        collider.AttachedBody = body;
        body.Colliders.Add(collider);
        body.MassDirty = true;
        Register(collider);
    }

    void Register(Collider collider)
    {
        _byShapeId[collider.Shape!.ShapeId] = collider;
        if (collider.IsTrigger)
        {
            collider.TriggerSlot = _triggers.Count;
            _triggers.Add(collider);
        }
    }

    /// <summary>Takes the collider's shape out of the world and forgets its trigger pairs.</summary>
    void TakeOut(Collider collider)
    {
        if (collider is SurfaceCollider surface)
        {
            if (_world is not null) _surfaces.Unregister(_world, surface);
            ForgetSurfaceContacts(surface);
            return;
        }
        ForgetSurfaceContacts(collider);
        var shape = collider.Shape;
        if (shape is null) return;
        _triggerTracker.Drop(collider);
        _byShapeId.Remove(shape.ShapeId);
        if (collider.TriggerSlot >= 0)
        {
            RemoveSlot(_triggers, collider.TriggerSlot, static (c, slot) => c.TriggerSlot = slot);
            collider.TriggerSlot = -1;
        }
        if (collider.StaticBody is not null)
        {
            collider.StaticBody.BeginCollide -= _onBeginCollide;
            _world!.Remove(collider.StaticBody);
            collider.StaticBody = null;
            RemoveSlot(_statics, collider.StaticSlot, static (c, slot) => c.StaticSlot = slot);
            collider.StaticSlot = -1;
        }
        else if (shape.RigidBody is not null)
        {
            shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.Shape = null;
    }

    /// <summary>Mass and inertia from the solid colliders, scaled to the body's mass, about its centre of mass.</summary>
    static void UpdateMass(RigidBody body)
    {
        if (!body.MassDirty || body.Handle is null) return;
        body.MassDirty = false;
        float volume = 0f;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger) continue;
            var shape = collider.Shape!;
            // Measured where the shape sits in the body object's space, then put back.
            shape.PlaceFor(Vector3.Zero);
            shape.CalculateMassInertia(out var shapeInertia, out var shapeCentre, out float shapeMass);
            shape.PlaceFor(body.AppliedCentreOfMass);
            volume += shapeMass;
            weighted += shapeCentre.ToNumerics() * shapeMass;
            inertia += shapeInertia;
        }

        Vector3 centre = body.HasSetCentreOfMass ? body.CentreOfMass : volume > 0f ? weighted / volume : Vector3.Zero;
        JSymmetricMatrix about;
        if (volume > 0f)
        {
            // Parallel axis theorem: from the object's origin to the centre of mass.
            float x = centre.X, y = centre.Y, z = centre.Z;
            var shift = new JSymmetricMatrix(y * y + z * z, -x * y, -x * z, x * x + z * z, -y * z, x * x + y * y);
            about = (inertia - volume * shift) * (body.Mass / volume);
        }
        else
        {
            about = JSymmetricMatrix.Identity * body.Mass;
        }
        if (!IsUsable(about)) about = JSymmetricMatrix.Identity * body.Mass;
        body.Handle.SetMassInertia(about, body.Mass, setAsInverse: false);

        if (centre == body.AppliedCentreOfMass) return;
        body.AppliedCentreOfMass = centre;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Shape!.PlaceFor(centre);
        PlaceBody(body);
    }

    static bool IsUsable(JSymmetricMatrix m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;

    /// <summary>Puts the Jitter2 body where the object's transform is.</summary>
    static void PlaceBody(RigidBody body)
    {
        var transform = body.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.Handle!.Position = (position + Vector3.Transform(body.AppliedCentreOfMass, rotation)).ToJitter();
        body.Handle.Orientation = rotation.ToJitter();
    }

    void PushTransforms()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].NeedsBuild) _joints[i].TryBuild(_world!);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            UpdateMass(body);
            var transform = body.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            bool moved = position != body.SyncedPosition || rotation != body.SyncedRotation;
            var handle = body.Handle!;
            if (!body.IsKinematic)
            {
                // Game code placed the object: the body goes there, keeping its velocity.
                if (moved) PlaceBody(body);
                continue;
            }
            if (!moved)
            {
                if (handle.Velocity != JVector.Zero) handle.Velocity = JVector.Zero;
                if (handle.AngularVelocity != JVector.Zero) handle.AngularVelocity = JVector.Zero;
                continue;
            }
            body.SyncedPosition = position;
            body.SyncedRotation = rotation;
            var target = position + Vector3.Transform(body.AppliedCentreOfMass, rotation);
            var current = handle.Position.ToNumerics();
            if (Vector3.DistanceSquared(target, current) > KinematicTeleportDistance * KinematicTeleportDistance)
            {
                handle.Position = target.ToJitter();
                handle.Orientation = rotation.ToJitter();
                handle.Velocity = JVector.Zero;
                handle.AngularVelocity = JVector.Zero;
                continue;
            }
            // Moved by velocity, so that what it meets on the way is pushed aside rather than overlapped.
            handle.Velocity = ((target - current) / FixedStep).ToJitter();
            var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(handle.Orientation.ToNumerics()));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float sine = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = sine > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sine : Vector3.Zero;
            handle.AngularVelocity = (axis * (angle / FixedStep)).ToJitter();
        }

        for (int i = 0; i < _statics.Count; i++)
        {
            var collider = _statics[i];
            var transform = collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == collider.SyncedPosition && rotation == collider.SyncedRotation) continue;
            collider.SyncedPosition = position;
            collider.SyncedRotation = rotation;
            collider.StaticBody!.Position = position.ToJitter();
            collider.StaticBody.Orientation = rotation.ToJitter();
        }
    }

    void PullTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var handle = body.Handle!;
            if (body.IsKinematic || !handle.IsActive) continue;
            var rotation = handle.Orientation.ToNumerics();
            var position = handle.Position.ToNumerics() - Vector3.Transform(body.AppliedCentreOfMass, rotation);
            var transform = body.Transform;
            transform.SetPose(position, rotation);
            // Read back, so that rounding in the transform is not taken for game code moving the object.
            body.SyncedPosition = transform.Position;
            body.SyncedRotation = transform.Rotation;
        }
    }

    void FindTriggerOverlaps()
    {
        _triggerTracker.BeginStep();
        var tree = _world!.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var shape = trigger.Shape!;
            var carrier = trigger.CarrierBody!;
            _overlaps.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(_overlaps, box);
            // Zones are mostly upright boxes: what lies wholly inside one needs no exact test.
            bool upright = TryUprightBox(trigger, out var zoneMin, out var zoneMax);
            for (int i = 0; i < _overlaps.Count; i++)
            {
                if (_overlaps[i] is not IColliderProxy { Collider: var other } || _overlaps[i] is not RigidBodyShape otherShape) continue;
                if (other == trigger || !Layers.Meet(trigger.Layer, other.Layer)) continue;
                var otherCarrier = otherShape.RigidBody;
                if (otherCarrier is null || otherCarrier == carrier) continue;
                // Two static colliders never report: a zone lying on the ground is not entered by it.
                if (trigger.StaticBody is not null && otherCarrier.MotionType == MotionType.Static) continue;
                // A pair of triggers is found from both sides; the tracker keeps one.
                if (upright)
                {
                    var otherBox = otherShape.WorldBoundingBox;
                    if (Inside(otherBox, zoneMin, zoneMax))
                    {
                        _triggerTracker.Touch(trigger, other);
                        continue;
                    }
                }
                var orientationA = carrier.Orientation;
                var orientationB = otherCarrier.Orientation;
                var positionA = carrier.Position;
                var positionB = otherCarrier.Position;
                if (!NarrowPhase.Overlap(shape, otherShape, orientationA, orientationB, positionA, positionB)) continue;
                _triggerTracker.Touch(trigger, other);
            }
        }
        _overlaps.Clear();
        _triggerTracker.EndStep();

        for (int i = 0; i < _startKeys.Count; i += 2)
        {
            if (!_byShapeId.TryGetValue(_startKeys[i], out var a) || !_byShapeId.TryGetValue(_startKeys[i + 1], out var b)) continue;
            _collisionStarts.Add(new ContactEvent(ContactKind.CollisionStart, a, b));
        }
        _startKeys.Clear();
        _startsThisStep.Clear();
    }

    static bool TryUprightBox(Collider trigger, out JVector min, out JVector max)
    {
        min = max = default;
        if (trigger is not BoxCollider box || trigger.StaticBody is not { } carrier) return false;
        if (carrier.Orientation.ToNumerics() != Quaternion.Identity) return false;
        var centre = carrier.Position.ToNumerics() + box.Centre;
        var half = box.Size * 0.5f;
        min = (centre - half).ToJitter();
        max = (centre + half).ToJitter();
        return true;
    }

    static bool Inside(in JBoundingBox box, in JVector min, in JVector max) =>
        box.Min.X >= min.X && box.Min.Y >= min.Y && box.Min.Z >= min.Z &&
        box.Max.X <= max.X && box.Max.Y <= max.Y && box.Max.Z <= max.Z;

    // Raised on both bodies of a new contact; the pair is kept once.
    void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (IsSurfacePair(key.Key1, key.Key2, out var pair))
        {
            _surfaceContacts.TryGetValue(pair, out int count);
            _surfaceContacts[pair] = count + 1;
            if (count > 0) return;
        }
        if (!_startsThisStep.Add((key.Key1, key.Key2))) return;
        _startKeys.Add(key.Key1);
        _startKeys.Add(key.Key2);
    }

    void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!IsSurfacePair(key.Key1, key.Key2, out var pair) || !_surfaceContacts.TryGetValue(pair, out int count)) return;
        if (count <= 1) _surfaceContacts.Remove(pair);
        else _surfaceContacts[pair] = count - 1;
    }

    bool IsSurfacePair(ulong shapeA, ulong shapeB, out (int, int) pair)
    {
        pair = default;
        if (!_byShapeId.TryGetValue(shapeA, out var a) || !_byShapeId.TryGetValue(shapeB, out var b)) return false;
        if (a is not SurfaceCollider && b is not SurfaceCollider) return false;
        pair = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return true;
    }

    /// <summary>A collider leaving the world takes its surface contacts along, so that coming back starts afresh.</summary>
    void ForgetSurfaceContacts(Collider collider)
    {
        if (_surfaceContacts.Count == 0) return;
        foreach (var pair in _surfaceContacts.Keys)
        {
            if (pair.Item1 == collider.Id || pair.Item2 == collider.Id) _surfaceContacts.Remove(pair);
        }
    }

    void Deliver(in ContactEvent e)
    {
        if (!e.A.IsInWorld || !e.B.IsInWorld) return;
        DeliverTo(e.A, e.B, e.Kind);
        if (!e.A.IsInWorld || !e.B.IsInWorld) return;
        DeliverTo(e.B, e.A, e.Kind);
    }

    /// <summary>To the behaviours of the collider's own object, and of its rigid body's object when that is another.</summary>
    void DeliverTo(Collider self, Collider other, ContactKind kind)
    {
        int start = _receivers.Count;
        Collect(self.Owner);
        var body = self.AttachedBody;
        if (body is not null && body.Owner != self.Owner) Collect(body.Owner);
        int end = _receivers.Count;
        for (int i = start; i < end; i++)
        {
            var behaviour = _receivers[i];
            // A callback may have switched either side off, or the receiver itself.
            if (!self.IsInWorld || !other.IsInWorld || !behaviour.IsActive) continue;
            switch (kind)
            {
                case ContactKind.Enter: behaviour.RunTriggerEnter(other); break;
                case ContactKind.Stay: behaviour.RunTriggerStay(other); break;
                case ContactKind.Leave: behaviour.RunTriggerLeave(other); break;
                default: behaviour.RunCollisionStart(new Collision(self, other)); break;
            }
        }
        _receivers.RemoveRange(start, end - start);
    }

    void Collect(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActive: true } behaviour) _receivers.Add(behaviour);
        }
    }

    static void RemoveSlot<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot < 0 || slot > last) return;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    bool AcceptsRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderProxy shape) return false;
        var collider = shape.Collider;
        if ((_rayMask & (1u << collider.Layer)) == 0) return false;
        if (collider.IsTrigger && !_rayHitsTriggers) return false;
        return _rayIgnore is null || collider.AttachedBody != _rayIgnore;
    }
}
