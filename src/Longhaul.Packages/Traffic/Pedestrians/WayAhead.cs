using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// How a walker sees vehicles: short rays at shin, waist and head height along the way ahead, a walker's width apart,
/// and rays out to both sides from a step ahead for a vehicle moving in across the way. Anything with a rigid body
/// counts (the player's truck and trailer, an AI vehicle, a dropped load); walls, posts and the ground do not, the
/// pavement is laid clear of them. The broad phase is asked once per look, and the rays then test only what it found.
/// </summary>
internal sealed class WayAhead
{
    static readonly float[] s_heights = [0.35f, 0.95f, 1.55f];

    RayGroup? _rays;

    /// <summary>
    /// Metres from <paramref name="feet"/> along <paramref name="forward"/> to the nearest vehicle in a corridor
    /// <paramref name="halfWidth"/> either side, within <paramref name="reach"/>, counting only vehicles slower than
    /// <paramref name="slowerThan"/>; infinity when the way is clear. Zero when the walker is inside one already.
    /// </summary>
    public float Clearance(PhysicsWorld physics, Vector3 feet, Vector3 forward, float reach, float halfWidth, float slowerThan)
    {
        var right = PavementNetwork.RightOf(forward);
        forward = Vector3.Normalize(forward with { Y = 0f });
        Gather(physics, feet, reach + halfWidth);
        float nearest = float.PositiveInfinity;
        for (int h = 0; h < s_heights.Length; h++)
        {
            for (int k = -1; k <= 1; k++)
            {
                var origin = feet + Vector3.UnitY * s_heights[h] + right * (k * halfWidth);
                if (!_rays!.RayCast(origin, forward, reach, out var hit) || !IsVehicle(hit, slowerThan)) continue;
                nearest = MathF.Min(nearest, hit.Distance);
            }
        }
        return nearest;
    }

    /// <summary>
    /// Whether a vehicle to either side of the way, within <paramref name="sideReach"/> of it anywhere up to
    /// <paramref name="ahead"/> metres on, is moving in across it fast enough to be there within <paramref name="within"/> seconds.
    /// </summary>
    public bool IsComingAcross(PhysicsWorld physics, Vector3 feet, Vector3 forward, float ahead, float sideReach, float within)
    {
        var right = PavementNetwork.RightOf(forward);
        forward = Vector3.Normalize(forward with { Y = 0f });
        Gather(physics, feet, ahead + sideReach);
        // Out to the sides from here and from points a metre and a half apart on: narrower than any vehicle.
        int points = 1 + (int)MathF.Ceiling(ahead / SideRaySpacing);
        for (int step = 0; step < points; step++)
        {
            var origin = feet + forward * MathF.Min(ahead, step * SideRaySpacing) + Vector3.UnitY * s_heights[1];
            for (int side = -1; side <= 1; side += 2)
            {
                var outwards = right * side;
                if (!_rays!.RayCast(origin, outwards, sideReach, out var hit) || !IsVehicle(hit, float.PositiveInfinity)) continue;
                float inwards = -Vector3.Dot(hit.Body!.VelocityAt(hit.Point), outwards);
                if (inwards > MovingIn && hit.Distance / inwards < within) return true;
            }
        }
        return false;
    }

    const float SideRaySpacing = 1.5f;

    /// <summary>Metres a second across the way below which a vehicle beside it is only drifting in its lane.</summary>
    const float MovingIn = 0.8f;

    void Gather(PhysicsWorld physics, Vector3 feet, float reach)
    {
        if (_rays is null || !_rays.IsFor(physics)) _rays = new RayGroup(physics);
        var flat = new Vector3(reach, 0f, reach);
        _rays.Gather(feet - flat, feet + flat + Vector3.UnitY * 2f);
    }

    static bool IsVehicle(in RayHit hit, float slowerThan) =>
        hit.Body is { } body && hit.Normal.Y <= 0.7f && body.Velocity.LengthSquared() < slowerThan * slowerThan;
}
