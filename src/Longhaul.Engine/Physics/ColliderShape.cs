using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A collider's shape as Jitter2 holds it: the bare shape placed at the collider's pose in its body, carrying the
/// collider back so that filters, ray casts and contacts find it without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderProxy
{
    // A collider whose own shape is already placed (a slab below its top face, a turned capsule) is held as the bare
    // shape under one placement that does both: every ray, support point and bounding box then goes through one
    // transform instead of two.
    JVector _innerOffset;

    // The collider's own placements alone, without its rotation in the body: a shape taken back into the world at
    // another pose in a body (or under another body, or as a static) is placed again from these rather than made anew.
    readonly JVector _ownOffset;
    readonly JMatrix _ownTurn;

    public ColliderShape(Collider collider, RigidBodyShape shape, Vector3 offset, Quaternion rotation, Vector3 centreOfMass)
        : this(collider, shape, Unwrap(shape, rotation, out var innerOffset, out var turn), innerOffset, turn, offset, rotation, centreOfMass)
    {
    }

    ColliderShape(Collider collider, RigidBodyShape shape, RigidBodyShape bare, JVector innerOffset, JMatrix turn, Vector3 offset, Quaternion rotation, Vector3 centreOfMass)
        : base(bare, Place(collider, offset, rotation, centreOfMass) + innerOffset, turn)
    {
        Collider = collider;
        LocalOffset = offset;
        LocalRotation = rotation;
        _innerOffset = innerOffset;
        Unwrap(shape, Quaternion.Identity, out _ownOffset, out _ownTurn);
    }

    public Collider Collider { get; }

    /// <summary>The collider object's origin in the body object's space.</summary>
    public Vector3 LocalOffset { get; private set; }

    /// <summary>The collider object's rotation in the body object's space.</summary>
    public Quaternion LocalRotation { get; private set; }

    /// <summary>
    /// Puts the shape, out of the world, at the collider's pose in the body it joins next (origin and no turn for a
    /// static). A pose the same as before keeps the shape's placement as it was made.
    /// </summary>
    public void PlaceIn(Vector3 offset, Quaternion rotation, Vector3 centreOfMass)
    {
        if (offset != LocalOffset || rotation != LocalRotation)
        {
            var turn = rotation.ToJitterMatrix();
            LocalOffset = offset;
            LocalRotation = rotation;
            _innerOffset = JVector.Transform(_ownOffset, turn);
            Transformation = JMatrix.Multiply(turn, _ownTurn);
        }
        PlaceFor(centreOfMass);
    }

    /// <summary>Moves the shape for a body whose centre of mass is at <paramref name="centreOfMass"/>.</summary>
    public void PlaceFor(Vector3 centreOfMass) => Translation = Place(Collider, LocalOffset, LocalRotation, centreOfMass) + _innerOffset;

    /// <summary>
    /// A placed shape would answer a ray through its support map, an iterative search that costs about a microsecond;
    /// the box or capsule inside answers exactly for a fraction of that. Every wheel casts a ray each step, so the ray
    /// is carried into the inner shape's own space instead.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ShapeRays.CastInside(this, origin, direction, out normal, out lambda);

    /// <summary>The shape inside any placements of its own, with what they add to the collider's rotation and offset.</summary>
    static RigidBodyShape Unwrap(RigidBodyShape shape, Quaternion rotation, out JVector innerOffset, out JMatrix turn)
    {
        turn = rotation.ToJitterMatrix();
        innerOffset = JVector.Zero;
        while (shape is TransformedShape placed)
        {
            innerOffset += JVector.Transform(placed.Translation, turn);
            turn = JMatrix.Multiply(turn, placed.Transformation);
            shape = placed.OriginalShape;
        }
        return shape;
    }

    static JVector Place(Collider collider, Vector3 offset, Quaternion rotation, Vector3 centreOfMass) =>
        (offset + Vector3.Transform(collider.Centre, rotation) - centreOfMass).ToJitter();
}
