/*
 * Copies vectors and quaternions component by component, neither scaling nor normalising them, and
 * tests values for NaN and infinity.
 */
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>The crossing between System.Numerics and Jitter2's own vector types; nothing outside Physics sees the latter.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Pass a unit quaternion, since nothing here normalises it; TransformedShape takes its turn as
    /// this matrix.
    /// </summary>
    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>
    /// A single NaN or infinite component fails the whole vector.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
