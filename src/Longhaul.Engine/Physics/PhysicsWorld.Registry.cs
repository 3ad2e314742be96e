using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Longhaul.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

// The registry: bodies, colliders and joints coming into the world and leaving it, and the bodies' mass.
public sealed partial class PhysicsWorld
{
    readonly List<BodyEntry> _bodies = [];
    readonly List<ColliderEntry> _statics = [];
    readonly List<Joint> _joints = [];
    readonly Dictionary<ulong, Collider> _byShapeId = [];
    readonly SurfaceStreamer _surfaces;

    // ---- Bodies ----

    internal void Add(RigidBody body)
    {
        if (body.Entry is not null) return;
        var world = World;
        var entry = _bodyPool!.Take(world, body);
        entry.Slot = _bodies.Count;
        var handle = entry.Handle;
        handle.Tag = body;
        handle.BeginCollide += _onBeginCollide;
        handle.EndCollide += _onEndCollide;
        body.Entry = entry;
        _bodies.Add(entry);
        body.ApplySettings();
        PlaceBody(entry);
        // Colliders already on (the body's own, and its children's down to the next body) join it now.
        GatherColliders(body.Owner, body);
        UpdateMass(entry);
    }

    internal void Remove(RigidBody body)
    {
        var entry = body.Entry;
        if (entry is null) return;
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].Involves(body)) _joints[i].TearDown(_world!);
        }
        body.KeepVelocities();
        // Its colliders wait, out of the world, until the body comes back.
        var colliders = entry.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--) TakeOut(colliders[i]);
        var handle = entry.Handle;
        handle.BeginCollide -= _onBeginCollide;
        handle.EndCollide -= _onEndCollide;
        handle.Tag = null;
        _world!.Remove(handle);
        RemoveSlot(_bodies, entry.Slot, static (b, slot) => b.Slot = slot);
        body.Entry = null;
        // Without the body for good, its colliders become static or join a body further up; not those going with it.
        // A destroyed vehicle's body leaves before its parts are destroyed, and their colliders, made static for that
        // moment, would each cost a shape and a Jitter2 body.
        if (body.IsDestroyed)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i].Collider;
                if (collider.IsActive && !IsGoing(collider.Owner)) Attach(collider);
            }
        }
        colliders.Clear();
    }

    /// <summary>Whether the object is being destroyed: it, or an object above it, is.</summary>
    static bool IsGoing(SceneObject sceneObject)
    {
        for (var transform = sceneObject.Transform; transform is not null; transform = transform.Parent)
        {
            if (transform.Owner.IsDestroyed) return true;
        }
        return false;
    }

    // ---- Colliders ----

    internal void Attach(Collider collider)
    {
        if (collider.IsInWorld) return;
        var body = collider.Owner.GetInParents<RigidBody>();
        if (collider is SurfaceCollider surface) AttachSurface(surface, body);
        else if (body is null) AttachStatic(collider);
        else if (body.Entry is not null) AttachToBody(collider, body.Entry);
        // A collider under a body that is switched off waits for the body.
    }

    internal void Detach(Collider collider)
    {
        var entry = collider.Entry;
        if (entry is null) return;
        TakeOut(entry);
        if (entry.Body is { } body)
        {
            body.Colliders.Remove(entry);
            body.MassDirty = true;
        }
    }

    /// <summary>
    /// The collider's hierarchy changed: it joins whatever body is now above it. Forced (its size changed), it comes
    /// back with a new shape.
    /// </summary>
    internal void Reattach(Collider collider, bool force = false)
    {
        if (!force && collider.IsInWorld && collider.AttachedBody == collider.Owner.GetInParents<RigidBody>()) return;
        Detach(collider);
        if (force) Forget(collider);
        Attach(collider);
    }

    /// <summary>The collider will not come back with what it kept (it is gone, or its shape changed): its own static body leaves.</summary>
    internal void Forget(Collider collider)
    {
        var kept = collider.Kept;
        if (kept is null) return;
        collider.Kept = null;
        if (kept.StaticBody is { } body && kept.World == _world) RemoveStaticBody(body);
        kept.StaticBody = null;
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

    void GatherColliders(SceneObject sceneObject, RigidBody body)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RigidBody other && other != body) return;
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
        var entry = new ColliderEntry(surface, World);
        surface.Entry = entry;
        WatchForMoves(entry);
        _surfaces.Register(entry);
        QueueCheck(entry);
    }

    void AttachStatic(Collider collider)
    {
        var world = World;
        var entry = TakeKept(collider, world);
        ColliderShape shape;
        JBody handle;
        if (entry is null)
        {
            shape = new ColliderShape(collider, collider.CreateShape(), Vector3.Zero, Quaternion.Identity, Vector3.Zero);
            handle = CreateStaticBody(world, collider);
            entry = new ColliderEntry(collider, world) { Shape = shape, StaticBody = handle };
        }
        else
        {
            // Back after a wait, or until now part of a body.
            shape = entry.Shape!;
            shape.PlaceIn(Vector3.Zero, Quaternion.Identity, Vector3.Zero);
            handle = entry.StaticBody ??= CreateStaticBody(world, collider);
        }
        handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Entry = entry;
        var transform = collider.Transform;
        entry.SyncedPosition = transform.Position;
        entry.SyncedRotation = transform.Rotation;
        handle.Position = entry.SyncedPosition.ToJitter();
        handle.Orientation = entry.SyncedRotation.ToJitter();
        entry.StaticSlot = _statics.Count;
        _statics.Add(entry);
        _byShapeId[shape.ShapeId] = collider;
        if (entry.IsTrigger)
        {
            _zones.Add(entry);
            _staticTriggers++;
        }
        // Bodies at rest do not look for it themselves.
        QueueCheck(entry);
        WatchForMoves(entry);
    }

    /// <summary>A static collider's own Jitter2 body, still without its shape.</summary>
    JBody CreateStaticBody(World world, Collider collider)
    {
        var handle = world.CreateRigidBody();
        handle.Tag = collider;
        // Static before it has a shape, so that the broad phase never pairs it with the statics it touches.
        handle.MotionType = MotionType.Static;
        // A static body would count as awake for its first second, and a map of tens of thousands of them would make
        // that second crawl; it has nothing to settle, so it sleeps from the first step.
        handle.DeactivationTime = TimeSpan.Zero;
        handle.BeginCollide += _onBeginCollide;
        return handle;
    }

    void RemoveStaticBody(JBody body)
    {
        body.BeginCollide -= _onBeginCollide;
        _world!.Remove(body);
    }

    /// <summary>What the collider kept from its last time in this world, ready to go back in; null when there is nothing.</summary>
    static ColliderEntry? TakeKept(Collider collider, World world)
    {
        var kept = collider.Kept;
        if (kept is null) return null;
        collider.Kept = null;
        // An earlier world's body went with that world, and a scene load starts from shapes as new as a fresh start's.
        if (kept.World != world) return null;
        kept.Rejoin();
        return kept;
    }

    void AttachToBody(Collider collider, BodyEntry body)
    {
        // The collider's pose in the body object's space, fixed from now on.
        var bodyTransform = body.Body.Transform;
        var inverseRotation = Quaternion.Inverse(bodyTransform.Rotation);
        var offset = Vector3.Transform(collider.Transform.Position - bodyTransform.Position, inverseRotation);
        var rotation = Quaternion.Normalize(inverseRotation * collider.Transform.Rotation);
        var entry = TakeKept(collider, _world!);
        ColliderShape shape;
        if (entry is null)
        {
            shape = new ColliderShape(collider, collider.CreateShape(), offset, rotation, body.CentreOfMass);
            entry = new ColliderEntry(collider, _world!) { Shape = shape };
        }
        else
        {
            shape = entry.Shape!;
            shape.PlaceIn(offset, rotation, body.CentreOfMass);
            // Static until now: a body's collider has no body of its own.
            if (entry.StaticBody is { } own) RemoveStaticBody(own);
            entry.StaticBody = null;
        }
        entry.Body = body;
        body.Handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Entry = entry;
        body.Colliders.Add(entry);
        body.MassDirty = true;
        // Found by nothing while its body rests: the body looks again.
        body.NeedsCheck = true;
        _byShapeId[shape.ShapeId] = collider;
        if (entry.IsTrigger) _bodyTriggers++;
    }

    /// <summary>
    /// Takes the collider out of the world and forgets its trigger pairs and contacts. It keeps its entry and shape (a
    /// static also its body, left in the world without the shape) to come back with.
    /// </summary>
    void TakeOut(ColliderEntry entry)
    {
        var collider = entry.Collider;
        _triggerTracker.Drop(collider);
        ForgetSurfaceContacts(collider);
        if (entry.Moved is not null) collider.Transform.Moved -= entry.Moved;
        collider.Entry = null;
        if (collider is SurfaceCollider)
        {
            _surfaces.Unregister(entry);
            return;
        }
        var shape = entry.Shape!;
        _byShapeId.Remove(shape.ShapeId);
        if (entry.StaticBody is { } staticBody)
        {
            if (entry.IsTrigger)
            {
                _zones.Remove(entry);
                _staticTriggers--;
            }
            staticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            RemoveSlot(_statics, entry.StaticSlot, static (e, slot) => e.StaticSlot = slot);
            entry.StaticSlot = -1;
        }
        else
        {
            if (entry.IsTrigger) _bodyTriggers--;
            // On the trigger grid while its body rests.
            _zones.Remove(entry);
            shape.RigidBody?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.Kept = entry;
    }

    /// <summary>A static collider or surface is queued when its object moves, so that unmoved statics cost nothing.</summary>
    void WatchForMoves(ColliderEntry entry)
    {
        // Made once for the entry, and kept with it for its next time in the world.
        entry.Moved ??= QueueWhenMoved(entry);
        entry.Collider.Transform.Moved += entry.Moved;
    }

    // On its own, so that the closure is made only when a callback is, not on every call of the method above.
    Action QueueWhenMoved(ColliderEntry entry) => () =>
    {
        if (entry.MoveQueued) return;
        entry.MoveQueued = true;
        _movedStatics.Add(entry);
    };

    /// <summary>Mass and inertia from the solid colliders, scaled to the body's mass, about its centre of mass.</summary>
    static void UpdateMass(BodyEntry entry)
    {
        if (!entry.MassDirty) return;
        entry.MassDirty = false;
        var body = entry.Body;
        float volume = 0f;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        var colliders = entry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Collider.IsTrigger) continue;
            var shape = colliders[i].Shape!;
            // Measured where the shape sits in the body object's space, then put back.
            shape.PlaceFor(Vector3.Zero);
            shape.CalculateMassInertia(out var shapeInertia, out var shapeCentre, out float shapeMass);
            shape.PlaceFor(entry.CentreOfMass);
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
        entry.Handle.SetMassInertia(about, body.Mass, setAsInverse: false);

        if (centre == entry.CentreOfMass) return;
        entry.CentreOfMass = centre;
        for (int i = 0; i < colliders.Count; i++) colliders[i].Shape!.PlaceFor(centre);
        PlaceBody(entry);
    }

    static bool IsUsable(JSymmetricMatrix m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) && m.M11 > 0f && m.M22 > 0f && m.M33 > 0f;
}
