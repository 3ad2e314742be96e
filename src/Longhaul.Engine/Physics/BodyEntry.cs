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

    /// <summary>Index in the world's body list.</summary>
    public int Slot = -1;
}
