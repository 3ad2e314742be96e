using System.Numerics;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// Guard rails, placed from the roads and the ground rather than by hand: both sides of the fast roads, and on the
/// paved roads wherever the ground falls away beside the road (an embankment, a steep drop) and along the outside of
/// the sharp bends. They stand on the verge a metre out from the road's edge, are cut wherever a wall would be in
/// the way (<see cref="RoadsideClearance"/>), and leave the bridges to their parapets.
/// </summary>
internal sealed class GuardRails(MapDefinition map, TerrainHeights field, RoadsideClearance clearance, IReadOnlyList<Vector3> bridgePoints)
{
    /// <summary>How far out from the road's edge a rail stands.</summary>
    public const float Setback = 1f;

    /// <summary>How much farther out a run's two end posts stand.</summary>
    const float Flare = 1.2f;

    /// <summary>Roads this fast or faster are railed all along.</summary>
    const float FastRoadKmh = 80f;

    /// <summary>A drop this deep within a few metres of the edge is worth a rail.</summary>
    const float Drop = 1.6f;

    /// <summary>A bend tighter than this radius gets a rail on its outside.</summary>
    const float SharpBend = 110f;

    /// <summary>The shortest rail worth putting up, in samples of the centre line.</summary>
    const int ShortestRun = 6;

    /// <summary>How many samples a bend's rail runs on past the bend each way.</summary>
    const int BendReach = 3;

    public List<RoadsideRun> Place()
    {
        var runs = new List<RoadsideRun>();
        foreach (var road in map.Roads)
        {
            if (road.IsRing || road.Kind == RoadKind.Dirt) continue;
            for (int side = -1; side <= 1; side += 2) Side(road, side, runs);
        }
        return runs;
    }

    void Side(MapRoad road, int side, List<RoadsideRun> runs)
    {
        var line = road.CentreLine;
        float half = road.Width / 2f;
        bool fast = road.SpeedLimitKmh >= FastRoadKmh;
        // A bend's rail reaches a little past the bend each way, so that it starts before the curve does.
        var bend = new bool[line.Count];
        for (int k = 0; k < line.Count; k++)
        {
            if (!OutsideOfBend(line, k, side)) continue;
            for (int n = Math.Max(0, k - BendReach); n <= Math.Min(line.Count - 1, k + BendReach); n++) bend[n] = true;
        }
        var run = new List<Vector3>();
        var flared = new List<Vector3>();
        for (int k = 0; k < line.Count; k++)
        {
            Vector3 ahead = line[Math.Min(k + 1, line.Count - 1)] - line[Math.Max(k - 1, 0)];
            Vector3 flat = Vector3.Normalize(ahead with { Y = 0f });
            Vector3 left = new(flat.Z, 0f, -flat.X);
            Vector3 foot = Foot(line[k], left * side, half, Setback);
            bool wanted = fast || bend[k] || DropsAway(line[k], left * side, half);
            if (wanted && !OnBridge(line[k]) && clearance.Blocks(foot, RoadsideClearance.BesideWay) is null)
            {
                run.Add(foot);
                flared.Add(Foot(line[k], left * side, half, Setback + Flare));
                continue;
            }
            Finish(run, flared, runs);
        }
        Finish(run, flared, runs);
    }

    /// <summary>
    /// A run ends. Its ends are turned away from the road, so that a truck sliding along a bridge's parapet or
    /// running up the verge meets the rail's face at a slant, never its end.
    /// </summary>
    static void Finish(List<Vector3> run, List<Vector3> flared, List<RoadsideRun> runs)
    {
        if (run.Count >= ShortestRun)
        {
            run[0] = flared[0];
            run[^1] = flared[^1];
            runs.Add(new RoadsideRun(RoadsideRun.GuardRail, [.. run]));
        }
        run.Clear();
        flared.Clear();
    }

    /// <summary>Where the rail stands, <paramref name="setback"/> out from the edge: on the verge, which slopes from the road's edge down to the ground nine metres out.</summary>
    Vector3 Foot(Vector3 centre, Vector3 outward, float half, float setback)
    {
        Vector3 edge = centre + outward * half - Vector3.UnitY * 0.03f;
        Vector3 far = centre + outward * (half + 9f);
        float farY = MathF.Min(field.HeightAt(far.X, far.Z), edge.Y);
        Vector3 foot = centre + outward * (half + setback);
        foot.Y = edge.Y + (farY - edge.Y) * (setback / 9f);
        return foot;
    }

    bool DropsAway(Vector3 centre, Vector3 outward, float half)
    {
        foreach (float out_ in new[] { 5f, 9f })
        {
            Vector3 p = centre + outward * (half + out_);
            if (centre.Y - field.HeightAt(p.X, p.Z) > Drop) return true;
        }
        return false;
    }

    /// <summary>Whether this side is the outside of a bend tighter than <see cref="SharpBend"/> here.</summary>
    static bool OutsideOfBend(IReadOnlyList<Vector3> line, int k, int side)
    {
        if (k < 2 || k + 2 >= line.Count) return false;
        Vector2 a = Vector2.Normalize(MapMath.Flat(line[k] - line[k - 2])), b = Vector2.Normalize(MapMath.Flat(line[k + 2] - line[k]));
        float turn = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        // Two chords of a circle turn by the arc between their middles over the radius.
        float arc = (Vector2.Distance(MapMath.Flat(line[k - 2]), MapMath.Flat(line[k])) + Vector2.Distance(MapMath.Flat(line[k]), MapMath.Flat(line[k + 2]))) / 2f;
        if (MathF.Abs(turn) < 1e-4f || arc / MathF.Abs(turn) > SharpBend) return false;
        // The left (+1) of a heading along +Z is +X; turning towards it (the cross product negative in x-z) puts the
        // outside on the right.
        int inside = turn < 0f ? 1 : -1;
        return side != inside;
    }

    /// <summary>Whether a centre-line sample is one the bridge's parapets run beside.</summary>
    bool OnBridge(Vector3 centre)
    {
        foreach (var b in bridgePoints)
        {
            if (Vector2.DistanceSquared(MapMath.Flat(centre), MapMath.Flat(b)) < 2f * 2f) return true;
        }
        return false;
    }
}
