using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

// The transform sync: game code's poses into the simulation before a step, the simulation's poses back after it.
public sealed partial class PhysicsWorld
{
    // A kinematic body asked to jump further than this in one step is placed there rather than swept through the world.
    const float KinematicTeleportDistance = 2f;

    readonly List<ColliderEntry> _movedStatics = [];

    /// <summary>Puts the body at its transform's pose at rest, joints kept.</summary>
    internal void Teleport(RigidBody body)
    {
        var entry = body.Entry!;
        var handle = entry.Handle;
        // A centre of mass set just before is where the body is placed from, as after any step.
        UpdateMass(entry);
        PlaceBody(entry);
        handle.Velocity = JVector.Zero;
        handle.AngularVelocity = JVector.Zero;
        ForgetWhereItStood(handle);
    }

    /// <summary>
    /// A body put somewhere new drops the pushes of where it stood: the forces already added this step, the ones of the
    /// last step that Jitter2 has turned into a velocity change still to come (it applies a step's forces in the step
    /// after), and its contacts. Kept, they would move a body put down at rest by an amount that depends on what it did
    /// before: a truck that stood a while longer in the menus would set off a millionth of a metre per second apart,
    /// and the traffic it meets would part from a quick start's a minute later. It wakes there too.
    /// </summary>
    static void ForgetWhereItStood(JBody handle)
    {
        handle.Force = JVector.Zero;
        handle.Torque = JVector.Zero;
        ref var data = ref handle.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        handle.ClearContactCache();
        handle.SetActivationState(true);
    }

    /// <summary>Puts the Jitter2 body where the object's transform is.</summary>
    static void PlaceBody(BodyEntry entry)
    {
        var transform = entry.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        entry.SyncedPosition = position;
        entry.SyncedRotation = rotation;
        entry.Handle.Position = (position + Vector3.Transform(entry.CentreOfMass, rotation)).ToJitter();
        entry.Handle.Orientation = rotation.ToJitter();
    }

    void PushTransforms()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i].NeedsBuild) _joints[i].TryBuild(_world!);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var entry = _bodies[i];
            UpdateMass(entry);
            var transform = entry.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            bool moved = position != entry.SyncedPosition || rotation != entry.SyncedRotation;
            var handle = entry.Handle;
            // The body's own kind, read from Jitter2's packed data rather than from the component far away in memory.
            if (handle.MotionType != MotionType.Kinematic)
            {
                // Game code placed the object: the body goes there, keeping its velocity. The pushes of where it
                // stood (a vehicle's suspension, say) stay behind: applied at the new place they threw a truck put
                // at its start tens of metres into the air.
                if (moved)
                {
                    PlaceBody(entry);
                    ForgetWhereItStood(handle);
                }
                continue;
            }
            if (!moved)
            {
                if (handle.Velocity != JVector.Zero) handle.Velocity = JVector.Zero;
                if (handle.AngularVelocity != JVector.Zero) handle.AngularVelocity = JVector.Zero;
                continue;
            }
            entry.SyncedPosition = position;
            entry.SyncedRotation = rotation;
            var target = position + Vector3.Transform(entry.CentreOfMass, rotation);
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

        SyncMovedStatics();
    }

    /// <summary>Only statics whose objects moved since the last step are placed again.</summary>
    void SyncMovedStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var entry = _movedStatics[i];
            entry.MoveQueued = false;
            // It may have left the world since it was queued.
            if (entry.Collider.Entry != entry) continue;
            var transform = entry.Collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == entry.SyncedPosition && rotation == entry.SyncedRotation) continue;
            entry.SyncedPosition = position;
            entry.SyncedRotation = rotation;
            QueueCheck(entry);
            if (entry.StaticBody is { } body)
            {
                body.Position = position.ToJitter();
                body.Orientation = rotation.ToJitter();
                if (entry.IsTrigger)
                {
                    _zones.Remove(entry);
                    _zones.Add(entry);
                }
            }
            else if (entry.Collider is SurfaceCollider)
            {
                _surfaces.Unregister(entry);
                _surfaces.Register(entry);
            }
        }
        _movedStatics.Clear();
    }

    void PullTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var entry = _bodies[i];
            var handle = entry.Handle;
            if (handle.MotionType == MotionType.Kinematic || !handle.IsActive) continue;
            var rotation = handle.Orientation.ToNumerics();
            var position = handle.Position.ToNumerics() - Vector3.Transform(entry.CentreOfMass, rotation);
            var transform = entry.Transform;
            transform.SetPose(position, rotation);
            // Read back, so that rounding in the transform is not taken for game code moving the object.
            entry.SyncedPosition = transform.Position;
            entry.SyncedRotation = transform.Rotation;
        }
    }
}
