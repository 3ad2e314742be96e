using Jitter2.LinearMath;
using Longhaul.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The world's bookkeeping for a rigid body while it takes part in the simulation. Made ahead with its Jitter2 body
/// (see <see cref="BodyPool"/>) and bound to the rigid body it is handed to.
/// </summary>
internal sealed class BodyEntry(JBody handle)
{
    /// <summary>The rigid body, from the moment the entry is handed out.</summary>
    public RigidBody Body { get; private set; } = null!;

    /// <summary>The body's transform, kept here so that the walks over every body each step go one step less far.</summary>
    public Transform Transform { get; private set; } = null!;

    public JBody Handle { get; } = handle;

    public void Bind(RigidBody body)
    {
        Body = body;
        Transform = body.Transform;
    }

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

    /// <summary>The last step in which the body moved or had its overlaps looked for afresh, for all its colliders.</summary>
    public long MovedStep = -1;

    /// <summary>Its overlaps must be looked for in the next step although it has not moved (a collider joined, say).</summary>
    public bool NeedsCheck = true;

    /// <summary>Index in the world's body list.</summary>
    public int Slot = -1;
}
