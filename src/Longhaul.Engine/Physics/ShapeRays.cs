using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Ray casts through placed shapes into the shapes they hold. Every placement the world makes only turns and moves a
/// shape, never scales it, so the inverse is the transposed rotation and a ray keeps its length: the hit's distance
/// along the ray is the same inside as outside, and only the normal is turned back.
/// </summary>
internal static class ShapeRays
{
    public static bool CastInside(TransformedShape placed, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var turn = placed.Transformation;
        var innerOrigin = JVector.TransposedTransform(origin - placed.Translation, turn);
        var innerDirection = JVector.TransposedTransform(direction, turn);
        var inner = placed.OriginalShape;
        bool hit = inner is TransformedShape nested
            ? CastInside(nested, innerOrigin, innerDirection, out var innerNormal, out lambda)
            : inner.LocalRayCast(innerOrigin, innerDirection, out innerNormal, out lambda);
        normal = hit ? JVector.Transform(innerNormal, turn) : JVector.Zero;
        return hit;
    }
}
