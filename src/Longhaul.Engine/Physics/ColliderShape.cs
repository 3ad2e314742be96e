using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A collider's shape as Jitter2 holds it: the bare shape placed at the collider's pose in its body, carrying the
/// collider back so that filters, ray casts and contacts find it without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderProxy
{
    public ColliderShape(Collider collider, RigidBodyShape shape, Vector3 offset, Quaternion rotation, Vector3 centreOfMass)
        : base(shape, Place(collider, offset, rotation, centreOfMass), rotation.ToJitterMatrix())
    {
        Collider = collider;
        LocalOffset = offset;
        LocalRotation = rotation;
    }

    public Collider Collider { get; }

    /// <summary>The collider object's origin in the body object's space.</summary>
    public Vector3 LocalOffset { get; }

    /// <summary>The collider object's rotation in the body object's space.</summary>
    public Quaternion LocalRotation { get; }

    /// <summary>Moves the shape for a body whose centre of mass is at <paramref name="centreOfMass"/>.</summary>
    public void PlaceFor(Vector3 centreOfMass) => Translation = Place(Collider, LocalOffset, LocalRotation, centreOfMass);

    /// <summary>
    /// A placed shape would answer a ray through its support map, an iterative search that costs about a microsecond;
    /// the box or capsule inside answers exactly for a fraction of that. Every wheel casts a ray each step, so the ray
    /// is carried into the inner shape's own space instead.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ShapeRays.CastInside(this, origin, direction, out normal, out lambda);

    static JVector Place(Collider collider, Vector3 offset, Quaternion rotation, Vector3 centreOfMass) =>
        (offset + Vector3.Transform(collider.Centre, rotation) - centreOfMass).ToJitter();
}
