namespace Longhaul.Engine.Physics;

/// <summary>Where a ray cast stopped.</summary>
public readonly struct RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 Point { get; } = point;

    /// <summary>The surface normal at the hit; zero when the ray started inside the collider.</summary>
    public Vector3 Normal { get; } = normal;

    public float Distance { get; } = distance;

    public Collider Collider { get; } = collider;

    /// <summary>The rigid body of the collider hit; null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
