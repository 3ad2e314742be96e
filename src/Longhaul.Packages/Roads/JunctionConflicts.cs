using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// Finds which movements through a junction get in each other's way: their paths over the junction area (the end of
/// the lane in, a straight run across, the start of the lane out) cross or pass closer than a car's width, or they
/// lead into the same lane. Movements from the same lane never conflict: their vehicles follow one another.
/// </summary>
internal static class JunctionConflicts
{
    /// <summary>Paths closer than this, metres, are as good as crossing: two cars side by side would touch.</summary>
    const float Clearance = 1.8f;

    /// <summary>Lanes that meet at less than this sine of their angle (about 20 degrees) have no corner worth the name.</summary>
    const float CornerSine = 0.34f;

    /// <summary>
    /// The radius, metres, that a turn sharper than a right angle is laid out for: about the tightest a bus can steer.
    /// Turned at its corner, such a turn needs a long vehicle to swing wide across the street it enters.
    /// </summary>
    const float SharpTurnRadius = 9f;

    /// <summary>A change of heading past this, radians (135 degrees), is a hairpin.</summary>
    const float HairpinTurn = 2.36f;

    public static JunctionConnection[] Build(Lane[] lanes, RoadJunction[] junctions)
    {
        var connections = new List<JunctionConnection>();
        var byJunction = new List<int>[junctions.Length];
        for (int j = 0; j < junctions.Length; j++) byJunction[j] = [];
        foreach (var lane in lanes)
        {
            var next = lane.NextArray;
            var indexes = new int[next.Length];
            for (int k = 0; k < next.Length; k++)
            {
                var outLane = lanes[next[k]];
                var connection = new JunctionConnection(connections.Count, lane.EndJunction, lane.Index, outLane.Index,
                                                        TurnBetween(lane, outLane));
                Cuts(lane, outLane, junctions[lane.EndJunction].Radius, connection);
                indexes[k] = connection.Index;
                byJunction[lane.EndJunction].Add(connection.Index);
                connections.Add(connection);
            }
            lane.ConnectionArray = indexes;
        }

        var paths = new Vector2[connections.Count][];
        for (int c = 0; c < connections.Count; c++)
        {
            var connection = connections[c];
            paths[c] = PathOver(lanes[connection.InLane], lanes[connection.OutLane], junctions[connection.Junction].Radius);
        }

        var conflicts = new List<int>();
        for (int j = 0; j < junctions.Length; j++)
        {
            var here = byJunction[j];
            junctions[j].Connections = here.ToArray();
            foreach (int a in here)
            {
                conflicts.Clear();
                foreach (int b in here)
                {
                    if (a != b && InWay(connections[a], connections[b], paths[a], paths[b])) conflicts.Add(b);
                }
                connections[a].ConflictArray = conflicts.ToArray();
            }
        }
        return connections.ToArray();
    }

    static bool InWay(JunctionConnection a, JunctionConnection b, Vector2[] pathA, Vector2[] pathB)
    {
        if (a.InLane == b.InLane) return false;
        if (a.OutLane == b.OutLane) return true;
        for (int i = 0; i < pathA.Length - 1; i++)
        {
            for (int k = 0; k < pathB.Length - 1; k++)
            {
                if (SegmentDistance(pathA[i], pathA[i + 1], pathB[k], pathB[k + 1]) < Clearance) return true;
            }
        }
        return false;
    }

    /// <summary>The ground path of a movement: the lane in over its last <paramref name="radius"/> metres, then the lane out over its first.</summary>
    static Vector2[] PathOver(Lane inLane, Lane outLane, float radius)
    {
        var points = new List<Vector2>();
        var c = new JunctionConnection(0, 0, inLane.Index, outLane.Index, 0f);
        Cuts(inLane, outLane, radius, c);
        float leave = inLane.Length - c.CutIn;
        AddStretch(inLane, MathF.Max(0f, leave - radius), leave, points);
        AddStretch(outLane, c.CutOut, MathF.Min(c.CutOut + radius, outLane.Length), points);
        return points.ToArray();
    }

    /// <summary>
    /// Where a turn really leaves the lane in and joins the lane out: the corner where the two lane lines meet, which
    /// on a turn towards the kerb side both lanes run past on their way to the junction's centre. On a turn across,
    /// neither reaches it, and nothing is cut. Where the lines meet at no clear corner (nearly straight on, or a
    /// corner off beyond the end of one of them) each lane is cut where it passes level with the other's end.
    /// </summary>
    static void Cuts(Lane inLane, Lane outLane, float radius, JunctionConnection connection)
    {
        var inEnd = Flat(inLane.PointArray[^1]);
        var inDirection = Vector2.Normalize(inEnd - Flat(inLane.PointArray[^2]));
        var outStart = Flat(outLane.PointArray[0]);
        var outDirection = Vector2.Normalize(Flat(outLane.PointArray[1]) - outStart);
        float limit = MathF.Min(radius, MathF.Min(inLane.Length, outLane.Length) * 0.5f);
        var apart = inEnd - outStart;
        float back = Vector2.Dot(apart, inDirection);
        float on = Vector2.Dot(apart, outDirection);
        // Measured level with each other's end, a sharp turn (more than a right angle) would leave the lane in short
        // of the corner and join the lane out before it, near the centre: a path doubling back across the lanes
        // beside it, which no driver takes and a long vehicle cannot follow without swinging wide. Such a turn starts
        // before the corner and joins after it, by as much more than a right angle needs as an arc of the sharp-turn
        // radius would, and cuts the corner between: the junction's whole area is road. A hairpin, nearly doubling
        // back, is better turned round near the centre, where the junction is widest.
        float sine = Cross(inDirection, outDirection);
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(inDirection, outDirection), -1f, 1f));
        if (MathF.Abs(sine) > CornerSine && turn <= HairpinTurn)
        {
            float toCorner = Cross(apart, outDirection) / sine;
            float fromCorner = Cross(inDirection, apart) / sine;
            if (toCorner >= 0f && fromCorner >= 0f)
            {
                float early = turn > MathF.PI / 2f ? SharpTurnRadius * (MathF.Tan(turn / 2f) - 1f) : 0f;
                back = toCorner + early;
                on = fromCorner + early;
            }
        }
        connection.CutIn = Math.Clamp(back, 0f, limit);
        connection.CutOut = Math.Clamp(on, 0f, limit);
    }

    static void AddStretch(Lane lane, float from, float to, List<Vector2> into)
    {
        var d = lane.Distances;
        var p = lane.PointArray;
        into.Add(Flat(At(lane, from)));
        for (int i = 0; i < p.Length; i++)
        {
            if (d[i] > from && d[i] < to) into.Add(Flat(p[i]));
        }
        into.Add(Flat(At(lane, to)));
    }

    static Vector3 At(Lane lane, float distance)
    {
        var d = lane.Distances;
        int segment = RoadNetwork.SegmentAt(d, distance);
        float span = d[segment + 1] - d[segment];
        float fraction = span > 0f ? Math.Clamp((distance - d[segment]) / span, 0f, 1f) : 0f;
        return Vector3.Lerp(lane.PointArray[segment], lane.PointArray[segment + 1], fraction);
    }

    static float TurnBetween(Lane inLane, Lane outLane)
    {
        var a = Flat(inLane.PointArray[^1] - inLane.PointArray[^2]);
        var b = Flat(outLane.PointArray[1] - outLane.PointArray[0]);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0f;
        // With Y up and a vehicle's right at -X when it faces +Z, a left turn swings +Z towards +X: the (x, z)
        // cross product comes out negative for it.
        float cross = a.X * b.Y - a.Y * b.X;
        return MathF.Atan2(-cross, Vector2.Dot(a, b));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Crosses(a, b, c, d)) return 0f;
        return MathF.Min(MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)), MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
