using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Longhaul.Engine.Core;

namespace Longhaul.Engine.Physics;

// Contacts and triggers: which trigger overlaps and collision starts a step made, and handing them to behaviours.
public sealed partial class PhysicsWorld
{
    readonly TriggerTracker _triggerTracker = new();
    readonly TriggerGrid _zones = new();
    readonly List<ContactEvent> _collisionStarts = [];
    readonly List<ulong> _startKeys = [];
    readonly HashSet<(ulong, ulong)> _startsThisStep = [];
    readonly List<IDynamicTreeProxy> _overlaps = [];
    readonly List<ColliderEntry> _nearZones = [];
    readonly List<Behaviour> _receivers = [];
    readonly Action<Arbiter> _onBeginCollide;
    readonly Action<Arbiter> _onEndCollide;
    // Contacts between a collider and a surface, by pair: a box resting across many triangles starts one collision.
    readonly Dictionary<(int, int), int> _surfaceContacts = [];
    // Static colliders that came in, moved or changed layer since the last step: the resting bodies near them look again.
    readonly List<ColliderEntry> _staticsToCheck = [];
    int _bodyTriggers;
    int _staticTriggers;
    bool _checkAll;
    bool _dispatching;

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
    /// Trigger overlaps are looked for from the side of what moved. Each moving body's colliders look up what stands
    /// still near them on the trigger grid (static zones, and the triggers of bodies at rest), and a trigger carried by
    /// a moving body asks the broad phase what it overlaps. A body that has not moved since it was last looked at keeps
    /// its pairs without a test; a static that came in or moved has the resting bodies near it looked at again. So a
    /// zone no one comes near, and a dormant vehicle standing still, cost nothing, however many there are.
    /// </summary>
    void FindTriggerOverlaps()
    {
        long step = StepCount;
        _triggerTracker.BeginStep(step);
        SortOutRestingBodies(step);
        WakeBodiesNearChangedStatics(step);
        if (_staticTriggers > 0 || _bodyTriggers > 0)
        {
            for (int b = 0; b < _bodies.Count; b++)
            {
                var body = _bodies[b];
                if (body.IsResting) continue;
                var colliders = body.Colliders;
                for (int c = 0; c < colliders.Count; c++)
                {
                    var entry = colliders[c];
                    TouchWhatStandsStill(entry, body.Handle);
                    if (entry.Collider.IsTrigger) TouchWhatTriggerOverlaps(entry, body);
                }
            }
        }
        _triggerTracker.EndStep();

        for (int i = 0; i < _startKeys.Count; i += 2)
        {
            if (!_byShapeId.TryGetValue(_startKeys[i], out var a) || !_byShapeId.TryGetValue(_startKeys[i + 1], out var b)) continue;
            _collisionStarts.Add(new ContactEvent(ContactKind.CollisionStart, a, b));
        }
        _startKeys.Clear();
        _startsThisStep.Clear();
    }

    /// <summary>A static collider that came in, moved or changed its layer: the bodies at rest around it look again.</summary>
    void QueueCheck(ColliderEntry entry)
    {
        if (entry.CheckQueued) return;
        entry.CheckQueued = true;
        _staticsToCheck.Add(entry);
    }

    /// <summary>A collider's layer changed: its pairs are looked for afresh in the next step.</summary>
    internal void LayerChanged(Collider collider)
    {
        if (collider.Entry is not { } entry) return;
        if (entry.Body is { } body) body.NeedsCheck = true;
        else QueueCheck(entry);
    }

    /// <summary>
    /// A body at the pose of its last look, with nothing new about it, rests: its colliders wait on the trigger grid,
    /// where moving colliders find them. Any other body is looked at in this step, and its pairs are not carried over.
    /// </summary>
    void SortOutRestingBodies(long step)
    {
        if (_checkAll)
        {
            _checkAll = false;
            for (int b = 0; b < _bodies.Count; b++) _bodies[b].NeedsCheck = true;
        }
        for (int b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            var handle = body.Handle;
            bool still = !body.NeedsCheck && handle.Position == body.CheckedPosition && handle.Orientation == body.CheckedOrientation;
            body.NeedsCheck = false;
            if (!still)
            {
                LookAgain(body, step);
                continue;
            }
            if (body.IsResting) continue;
            body.IsResting = true;
            var colliders = body.Colliders;
            for (int c = 0; c < colliders.Count; c++) _zones.Add(colliders[c]);
        }
    }

    /// <summary>The resting bodies around a static that came in, moved or changed layer look again in this step.</summary>
    void WakeBodiesNearChangedStatics(long step)
    {
        for (int i = 0; i < _staticsToCheck.Count; i++)
        {
            var entry = _staticsToCheck[i];
            entry.CheckQueued = false;
            // It may have left the world since it was queued.
            if (entry.Collider.Entry != entry) continue;
            // Its own pairs are not carried over: they are found again, or they end.
            entry.MovedStep = step;
            if (entry.Shape is null)
            {
                // A surface spans the map in tiles and comes in or moves about hardly ever: everything looks again.
                for (int b = 0; b < _bodies.Count; b++) LookAgain(_bodies[b], step);
                continue;
            }
            _nearZones.Clear();
            _zones.Query(entry.Shape.WorldBoundingBox, _nearZones);
            for (int n = 0; n < _nearZones.Count; n++)
            {
                if (_nearZones[n].Body is { IsResting: true } body) LookAgain(body, step);
            }
            _nearZones.Clear();
        }
        _staticsToCheck.Clear();
    }

    /// <summary>The body's overlaps are looked for in this step: off the trigger grid, its pairs not carried over.</summary>
    void LookAgain(BodyEntry body, long step)
    {
        var colliders = body.Colliders;
        if (body.IsResting)
        {
            body.IsResting = false;
            for (int c = 0; c < colliders.Count; c++) _zones.Remove(colliders[c]);
        }
        body.CheckedPosition = body.Handle.Position;
        body.CheckedOrientation = body.Handle.Orientation;
        // Its colliders moved with it: told by the body, so that this walk over every moving body each step stays out
        // of the colliders' entries.
        body.MovedStep = step;
    }

    /// <summary>A moving body's collider against the triggers that stand still around it: static zones and resting bodies' triggers.</summary>
    void TouchWhatStandsStill(ColliderEntry entry, Jitter2.Dynamics.RigidBody carrier)
    {
        var shape = entry.Shape!;
        var collider = entry.Collider;
        _nearZones.Clear();
        _zones.Query(shape.WorldBoundingBox, _nearZones);
        for (int i = 0; i < _nearZones.Count; i++)
        {
            var still = _nearZones[i];
            // A resting body's solid colliders are on the grid for moving zones to find; a moving trigger's own
            // broad-phase query meets them.
            if (!still.IsTrigger) continue;
            var trigger = still.Collider;
            if (!Layers.Meet(trigger.Layer, collider.Layer)) continue;
            // Zones are mostly upright boxes: what lies wholly inside one needs no exact test.
            if (TryUprightBox(still, out var min, out var max) && Inside(shape.WorldBoundingBox, min, max))
            {
                _triggerTracker.Touch(trigger, collider);
                continue;
            }
            var stillCarrier = still.Carrier!;
            if (!NarrowPhase.Overlap(still.Shape!, shape, stillCarrier.Orientation, carrier.Orientation, stillCarrier.Position, carrier.Position)) continue;
            _triggerTracker.Touch(trigger, collider);
        }
        _nearZones.Clear();
    }

    /// <summary>
    /// A trigger carried by a moving body against everything but what the trigger grid covers: static zones, and the
    /// triggers of resting bodies.
    /// </summary>
    void TouchWhatTriggerOverlaps(ColliderEntry entry, BodyEntry body)
    {
        var shape = entry.Shape!;
        var trigger = entry.Collider;
        var carrier = body.Handle;
        _overlaps.Clear();
        _world!.DynamicTree.Query(_overlaps, shape.WorldBoundingBox);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            if (_overlaps[i] is not IColliderProxy { Collider: var other } || _overlaps[i] is not RigidBodyShape otherShape) continue;
            if (other == trigger || !Layers.Meet(trigger.Layer, other.Layer)) continue;
            var otherCarrier = otherShape.RigidBody;
            if (otherCarrier is null || otherCarrier == carrier) continue;
            bool otherIsStatic = otherCarrier.MotionType == MotionType.Static;
            if (otherIsStatic && other.IsTrigger) continue;
            // Two moving bodies' triggers meet from both sides: the pair is tested from the body listed first.
            if (!otherIsStatic && other.IsTrigger && other.Entry?.Body is { } otherBody && (otherBody.IsResting || otherBody.Slot < body.Slot)) continue;
            if (!NarrowPhase.Overlap(shape, otherShape, carrier.Orientation, otherCarrier.Orientation, carrier.Position, otherCarrier.Position)) continue;
            _triggerTracker.Touch(trigger, other);
        }
        _overlaps.Clear();
    }

    static bool TryUprightBox(ColliderEntry zone, out JVector min, out JVector max)
    {
        min = max = default;
        if (zone.Collider is not BoxCollider box || zone.StaticBody is not { } carrier) return false;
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
}
