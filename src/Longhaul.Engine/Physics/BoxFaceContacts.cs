using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The contact of two boxes lying face on face, such as a load on a deck, worked out exactly: the touching face of
/// one box cut to the edges of the other's. Jitter2 finds the same patch for any two shapes by sampling their
/// support maps round the contact normal and clipping what it found, which for two boxes costs several times as much;
/// every loose load on a moving vehicle pays that each step. Pairs that touch on an edge or a corner, or any other
/// shapes, are left to Jitter2.
/// </summary>
internal static class BoxFaceContacts
{
    // The normal must lie this close to a face's own to count as face on face (about 8 degrees).
    const float FaceAlignment = 0.99f;

    // Corners of the touching face this far clear of the other box count as touching, so that a load at rest keeps
    // all its corners as contacts.
    const float Reach = 0.005f;

    /// <summary>
    /// Registers the contact of <paramref name="shapeA"/> and <paramref name="shapeB"/> (normal from A towards B, as
    /// Jitter2 found it) when both are boxes touching face on face, and says so; false leaves the pair to Jitter2.
    /// </summary>
    public static bool TryRegister(World world, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector normal)
    {
        if (!TryPlace(shapeA, out var a) || !TryPlace(shapeB, out var b)) return false;
        float lengthSquared = normal.LengthSquared();
        if (!(lengthSquared > 0.5f && lengthSquared < 2f)) return false;

        // The face that meets the normal squarest is the reference; the other box's face turned most against it is cut
        // to the reference face's edges.
        int axisA = BestAxis(a, normal, out float alignA);
        int axisB = BestAxis(b, normal, out float alignB);
        if (MathF.Max(MathF.Abs(alignA), MathF.Abs(alignB)) < FaceAlignment) return false;
        bool referenceIsA = MathF.Abs(alignA) >= MathF.Abs(alignB);
        ref readonly var reference = ref referenceIsA ? ref a : ref b;
        ref readonly var incident = ref referenceIsA ? ref b : ref a;
        int referenceAxis = referenceIsA ? axisA : axisB;
        // Outward from the reference box towards the other one.
        var faceNormal = reference.Axis(referenceAxis) * (referenceIsA ? MathF.Sign(alignA) : -MathF.Sign(alignB));

        Span<JVector> polygon = stackalloc JVector[8];
        Span<JVector> scratch = stackalloc JVector[8];
        int count = IncidentFace(incident, faceNormal, polygon);
        var faceCentre = reference.Centre + faceNormal * reference.Half(referenceAxis);
        int u = (referenceAxis + 1) % 3, v = (referenceAxis + 2) % 3;
        var axisU = reference.Axis(u);
        var axisV = reference.Axis(v);
        float offsetU = JVector.Dot(reference.Centre, axisU), offsetV = JVector.Dot(reference.Centre, axisV);
        count = Clip(polygon, count, scratch, axisU, offsetU + reference.Half(u));
        count = Clip(scratch, count, polygon, -axisU, -offsetU + reference.Half(u));
        count = Clip(polygon, count, scratch, axisV, offsetV + reference.Half(v));
        count = Clip(scratch, count, polygon, -axisV, -offsetV + reference.Half(v));
        if (count == 0) return false;

        var contactNormal = referenceIsA ? faceNormal : -faceNormal;
        Arbiter? arbiter = null;
        for (int i = 0; i < count; i++)
        {
            var onIncident = polygon[i];
            float depth = JVector.Dot(faceCentre - onIncident, faceNormal);
            if (depth < -Reach) continue;
            var onReference = onIncident + faceNormal * depth;
            if (arbiter is null) world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out arbiter);
            if (referenceIsA) world.RegisterContact(arbiter, onReference, onIncident, contactNormal);
            else world.RegisterContact(arbiter, onIncident, onReference, contactNormal);
        }
        return arbiter is not null;
    }

    /// <summary>A box in the world: its centre, its three axes as the columns of a turn, and its half sizes.</summary>
    readonly struct PlacedBox(JVector centre, JMatrix turn, JVector half)
    {
        public readonly JVector Centre = centre;
        readonly JMatrix _turn = turn;
        readonly JVector _half = half;

        public JVector Axis(int i) => _turn.GetColumn(i);

        public float Half(int i) => i == 0 ? _half.X : i == 1 ? _half.Y : _half.Z;
    }

    static bool TryPlace(RigidBodyShape shape, out PlacedBox box)
    {
        box = default;
        if (shape.RigidBody is not { } body) return false;
        var bodyTurn = JMatrix.CreateFromQuaternion(body.Orientation);
        switch (shape)
        {
            case BoxShape bare:
                box = new PlacedBox(body.Position, bodyTurn, bare.Size * 0.5f);
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } placed:
                box = new PlacedBox(body.Position + JVector.Transform(placed.Translation, bodyTurn),
                    JMatrix.Multiply(bodyTurn, placed.Transformation), inner.Size * 0.5f);
                return true;
            default:
                return false;
        }
    }

    static int BestAxis(in PlacedBox box, in JVector normal, out float alignment)
    {
        int best = 0;
        alignment = 0f;
        for (int i = 0; i < 3; i++)
        {
            float d = JVector.Dot(box.Axis(i), normal);
            if (MathF.Abs(d) <= MathF.Abs(alignment)) continue;
            alignment = d;
            best = i;
        }
        return best;
    }

    /// <summary>The four corners of the face of <paramref name="box"/> turned most against <paramref name="towards"/>.</summary>
    static int IncidentFace(in PlacedBox box, in JVector towards, Span<JVector> corners)
    {
        int axis = BestAxis(box, towards, out float alignment);
        var faceCentre = box.Centre - box.Axis(axis) * (MathF.Sign(alignment) * box.Half(axis));
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        var du = box.Axis(u) * box.Half(u);
        var dv = box.Axis(v) * box.Half(v);
        corners[0] = faceCentre + du + dv;
        corners[1] = faceCentre - du + dv;
        corners[2] = faceCentre - du - dv;
        corners[3] = faceCentre + du - dv;
        return 4;
    }

    /// <summary>Keeps the part of the polygon on the inner side of the plane dot(p, n) = limit.</summary>
    static int Clip(ReadOnlySpan<JVector> polygon, int count, Span<JVector> kept, in JVector planeNormal, float limit)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % count];
            float dp = JVector.Dot(p, planeNormal) - limit;
            float dq = JVector.Dot(q, planeNormal) - limit;
            if (dp <= 0f && n < kept.Length) kept[n++] = p;
            if ((dp < 0f) != (dq < 0f) && dp != dq && n < kept.Length) kept[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }
}
