using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// One triangle of a static surface, in its tile body's space. Pooled: the world hands the same objects to whichever
/// tiles are near moving bodies, so streaming a map in and out allocates nothing once the pool is warm.
/// </summary>
internal sealed class SurfaceTriangle : RigidBodyShape, IColliderProxy
{
    JVector _a, _b, _c;

    public Collider Collider { get; private set; } = null!;

    /// <summary>The unit normal of the side that is solid ground (counter-clockwise seen from it).</summary>
    public JVector Normal { get; private set; }

    public void Set(Collider collider, Vector3 a, Vector3 b, Vector3 c)
    {
        Collider = collider;
        _a = a.ToJitter();
        _b = b.ToJitter();
        _c = c.ToJitter();
        var n = JVector.Cross(_b - _a, _c - _a);
        float length = n.Length();
        Normal = length > 0f ? n * (1f / length) : JVector.UnitY;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction);
        float db = JVector.Dot(_b, direction);
        float dc = JVector.Dot(_c, direction);
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    public override void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var a = JVector.Transform(_a, orientation) + position;
        var b = JVector.Transform(_b, orientation) + position;
        var c = JVector.Transform(_c, orientation) + position;
        box = new JBoundingBox(JVector.Min(JVector.Min(a, b), c), JVector.Max(JVector.Max(a, b), c));
    }

    // A static surface has no mass; the body carrying it never asks, but a wrong caller gets nothing rather than a throw.
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = JSymmetricMatrix.Zero;
        GetCenter(out com);
        mass = 0f;
    }

    /// <summary>Hits the solid side only, so that a ray starting under a road still finds the ground below.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = Normal;
        lambda = 0f;
        var edge1 = _b - _a;
        var edge2 = _c - _a;
        float facing = JVector.Dot(direction, Normal);
        if (facing >= 0f) return false;
        var p = JVector.Cross(direction, edge2);
        float det = JVector.Dot(edge1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inverse = 1f / det;
        var s = origin - _a;
        float u = JVector.Dot(s, p) * inverse;
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, edge1);
        float v = JVector.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f) return false;
        lambda = JVector.Dot(edge2, q) * inverse;
        return lambda >= 0f;
    }
}
