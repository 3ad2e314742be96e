namespace Longhaul.Engine.Physics;

/// <summary>The start of a contact between two solid colliders, as one side sees it.</summary>
public readonly struct Collision(Collider collider, Collider other)
{
    /// <summary>This side's collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The collider touched.</summary>
    public Collider Other { get; } = other;

    /// <summary>The object of the collider touched: its tag is the one to test.</summary>
    public Core.SceneObject OtherObject => Other.Owner;

    /// <summary>The rigid body the other collider belongs to; null for a static collider.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;
}
