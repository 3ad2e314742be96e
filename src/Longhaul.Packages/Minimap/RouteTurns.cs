using System.Numerics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Minimap;

/// <summary>
/// Finds where a route turns: at a junction where the driver has a choice of ways (three roads or more), when the
/// way on bends off the way in by more than <see cref="TurnAngle"/>. A bend of the road itself is no turn.
/// </summary>
internal static class RouteTurns
{
    /// <summary>Degrees of change of heading at a junction that count as a turn rather than keeping on.</summary>
    public const float TurnAngle = 30f;

    /// <summary>
    /// How near the drawn line passes a lane's start at the junction: the line cuts the junction's corner, so the
    /// turn is where the line comes closest to the next lane's start, within a junction's size.
    /// </summary>
    const float JunctionReach = 15f;

    /// <summary>Fills <paramref name="into"/> (cleared) from <paramref name="path"/>, whose cumulative point distances are given.</summary>
    public static void Find(RoadNetwork network, RoadPath path, List<float> distances, List<TurnMark> into)
    {
        into.Clear();
        var points = path.Points;
        var lanes = path.Lanes;
        int search = 0;
        float cosTurn = MathF.Cos(TurnAngle * MathF.PI / 180f);
        for (int i = 1; i < lanes.Count; i++)
        {
            var from = network.Lanes[lanes[i - 1]];
            var to = network.Lanes[lanes[i]];
            // Where the drawn line passes the next lane's start: its nearest point, the first time it comes by.
            var start = to.Points[0];
            int at = -1;
            float nearest = JunctionReach * JunctionReach;
            for (int p = search; p < points.Count; p++)
            {
                float d = Vector3.DistanceSquared(points[p], start);
                if (d < nearest)
                {
                    nearest = d;
                    at = p;
                }
                else if (at >= 0 && d > JunctionReach * JunctionReach)
                {
                    break;
                }
            }

            if (at < 0) continue;
            search = at;
            // Two legs of a route joined at a via point need not meet at a junction.
            if (to.StartJunction != from.EndJunction) continue;
            if (network.Junctions[from.EndJunction].Roads.Count < 3) continue;

            var headingIn = Flat(from.Points[^1] - from.Points[^2]);
            var headingOut = Flat(to.Points[1] - to.Points[0]);
            if (headingIn == Vector3.Zero || headingOut == Vector3.Zero) continue;
            if (Vector3.Dot(headingIn, headingOut) > cosTurn) continue;

            // Right of a heading is heading × up.
            var right = Vector3.Cross(headingIn, Vector3.UnitY);
            into.Add(new TurnMark(distances[at], Vector3.Dot(headingOut, right) > 0f ? RouteTurn.Right : RouteTurn.Left));
        }
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
