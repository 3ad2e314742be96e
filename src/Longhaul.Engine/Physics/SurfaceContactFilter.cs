using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Makes static surfaces behave as one-sided ground. A contact with a surface triangle pushes along the triangle's
/// own normal, so that a box sliding across the seam of two triangles is not caught on the shared edge; a contact
/// from behind (a truck under a bridge deck touching the deck's top triangles) is dropped. Two boxes face on face
/// (a load on a deck) get their contact from <see cref="BoxFaceContacts"/> instead of Jitter2's general one.
/// </summary>
internal sealed class SurfaceContactFilter(World world) : INarrowPhaseFilter
{
    // A contact pushing this far against the face is taken to come from behind it.
    const float BehindThreshold = -0.2f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        bool triangleIsA = shapeA is SurfaceTriangle;
        var triangle = triangleIsA ? (SurfaceTriangle)shapeA : shapeB as SurfaceTriangle;
        if (triangle is null) return !BoxFaceContacts.TryRegister(world, shapeA, shapeB, normal);
        if (triangle.RigidBody is null) return true;
        var face = JVector.Transform(triangle.Normal, triangle.RigidBody.Orientation);
        // The contact pushes B along the normal and A against it: the other body's push away from the triangle.
        var pushOut = triangleIsA ? normal : -normal;
        if (JVector.Dot(pushOut, face) < BehindThreshold) return false;
        normal = triangleIsA ? face : -face;
        return true;
    }
}
