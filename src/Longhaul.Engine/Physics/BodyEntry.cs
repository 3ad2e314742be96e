using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>The world's bookkeeping for a rigid body while it takes part in the simulation.</summary>
internal sealed class BodyEntry(RigidBody body, JBody handle)
{
    public RigidBody Body { get; } = body;

    public JBody Handle { get; } = handle;

    /// <summary>The colliders that make the body's shape.</summary>
    public readonly List<ColliderEntry> Colliders = [];

    /// <summary>The centre of mass the Jitter2 body sits at, in the object's own space.</summary>
    public Vector3 CentreOfMass;

    /// <summary>The transform pose last written or read, to notice when game code moves the object itself.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;

    public bool MassDirty = true;

    /// <summary>
    /// The simulation's pose when the body's trigger overlaps were last looked for. A body still there, with nothing
    /// new about it, has the same overlaps: it rests, its colliders wait on the trigger grid for moving things to find.
    /// </summary>
    public JVector CheckedPosition;
    public JQuaternion CheckedOrientation;

    public bool IsResting;

    /// <summary>Its overlaps must be looked for in the next step although it has not moved (a collider joined, say).</summary>
    public bool NeedsCheck = true;

    /// <summary>Index in the world's body list.</summary>
    public int Slot = -1;
}
