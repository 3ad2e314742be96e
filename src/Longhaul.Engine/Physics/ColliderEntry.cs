using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>The world's bookkeeping for a collider while it takes part in the simulation.</summary>
internal sealed class ColliderEntry(Collider collider)
{
    public Collider Collider { get; } = collider;

    /// <summary>Whether the collider was a trigger when it joined: a change of it takes the collider out and back.</summary>
    public bool IsTrigger = collider.IsTrigger;

    /// <summary>The shape in the Jitter2 world; null for a surface, which is streamed in tiles.</summary>
    public ColliderShape? Shape;

    /// <summary>The body the collider is part of, or null for a static collider.</summary>
    public BodyEntry? Body;

    /// <summary>The own static Jitter2 body of a static collider.</summary>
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

    /// <summary>The Jitter2 body carrying the shape: the rigid body's, or the collider's own static one.</summary>
    public JBody? Carrier => Body?.Handle ?? StaticBody;
}
