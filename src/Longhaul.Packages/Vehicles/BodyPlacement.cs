using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>Tells, before a physics step, whether game code put a body somewhere new since the last step.</summary>
internal static class BodyPlacement
{
    // Physics writes the pose back exactly; anything further than this was a placement.
    const float Tolerance = 0.02f;

    public static bool WasPlaced(RigidBody body) => WasPlaced(body, body.Transform);

    /// <summary>As <see cref="WasPlaced(RigidBody)"/>, for a caller that keeps the body's <paramref name="transform"/> at hand.</summary>
    public static bool WasPlaced(RigidBody body, Transform transform)
    {
        if (body.IsKinematic || !body.IsActive) return false;
        var shown = transform.TransformPoint(body.CentreOfMass);
        return Vector3.DistanceSquared(shown, body.WorldCentreOfMass) > Tolerance * Tolerance;
    }

}
