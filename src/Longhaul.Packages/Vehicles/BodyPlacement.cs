using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>Tells, before a physics step, whether game code put a body somewhere new since the last step.</summary>
internal static class BodyPlacement
{
    // Physics writes the pose back exactly; anything further than this was a placement.
    const float Tolerance = 0.02f;

    public static bool WasPlaced(RigidBody body)
    {
        if (body.IsKinematic || !body.IsActive) return false;
        var shown = body.Transform.TransformPoint(body.CentreOfMass);
        return Vector3.DistanceSquared(shown, body.WorldCentreOfMass) > Tolerance * Tolerance;
    }

    /// <summary>
    /// Puts the body where its transform is, with its centre of mass as set, at once rather than at the next step.
    /// A joint made at the next step reads both bodies as they stand then, so they must already agree.
    /// </summary>
    public static void Resync(RigidBody body)
    {
        if (!body.IsActive) return;
        body.Enabled = false;
        body.Enabled = true;
    }
}
