using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The world's bookkeeping for a collider while it takes part in the simulation. Switched off, the collider keeps it
/// (<see cref="Physics.Collider.Kept"/>) with its Jitter2 shape, and a static its own Jitter2 body, to take them back
/// when it is switched on again: traffic woken and put to sleep and scenery shown and hidden do that all through a
/// drive, and a new entry, shape and body each time would allocate in the middle of steady driving.
/// </summary>
internal sealed class ColliderEntry(Collider collider, World world)
{
    public Collider Collider { get; } = collider;

    /// <summary>The Jitter2 world the shape and body were made for: a kept entry from an earlier world is not taken back.</summary>
    public World World { get; } = world;

    /// <summary>Whether the collider was a trigger when it joined: a change of it takes the collider out and back.</summary>
    public bool IsTrigger = collider.IsTrigger;

    /// <summary>The shape in the Jitter2 world; null for a surface, which is streamed in tiles.</summary>
    public ColliderShape? Shape;

    /// <summary>The body the collider is part of, or null for a static collider.</summary>
    public BodyEntry? Body;

    /// <summary>
    /// The own static Jitter2 body of a static collider. Kept with the entry while the collider is switched off, in the
    /// world without its shape, where the step never looks at it.
    /// </summary>
    public JBody? StaticBody;

    /// <summary>The pose a static collider or surface was placed at.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;

    /// <summary>Called by the transform when a static collider's object moves, to queue it for the next step.</summary>
    public Action? Moved;

    public bool MoveQueued;

    /// <summary>Queued for the bodies at rest around it to look again (a static that came in or moved).</summary>
    public bool CheckQueued;

    /// <summary>
    /// The last step in which a static collider moved, came in, or had its overlaps looked for afresh; a body's
    /// colliders go by their body's (<see cref="LastMoved"/>).
    /// </summary>
    public long MovedStep = -1;

    /// <summary>
    /// The last step in which the collider moved, came in, or had its overlaps looked for afresh. A trigger pair neither
    /// of whose colliders did so in a step still overlaps as it did, and is carried over without a test.
    /// </summary>
    public long LastMoved => Body is { } body ? Math.Max(body.MovedStep, MovedStep) : MovedStep;

    /// <summary>Whether a behaviour of its object (or its body's object) hears trigger stays, as of <see cref="ListenVersion"/>.</summary>
    public bool HearsStays;
    public int ListenVersion = -1;

    /// <summary>The last trigger-grid query that found this zone, so that a query lists it once.</summary>
    public int QueryStamp;

    /// <summary>Index in the world's list of static colliders, or -1.</summary>
    public int StaticSlot = -1;

    /// <summary>A surface's tiles, while registered.</summary>
    public SurfaceTile[] Tiles = [];

    /// <summary>Back in the world after a wait: what was found or worked out about it then is looked at afresh.</summary>
    public void Rejoin()
    {
        IsTrigger = Collider.IsTrigger;
        Body = null;
        MovedStep = -1;
        ListenVersion = -1;
        StaticSlot = -1;
    }

    /// <summary>The Jitter2 body carrying the shape: the rigid body's, or the collider's own static one.</summary>
    public JBody? Carrier => Body?.Handle ?? StaticBody;
}
