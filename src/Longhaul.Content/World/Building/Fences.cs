using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Fences: round the yards that name a fence kind (a metre and a half out from the paving, with gaps wherever a road,
/// a route's way or a gate comes through), the fences the map draws by hand, and a steel fence across the world's
/// edge wherever the ground there does not rise (where the river has cut through the rise).
/// </summary>
internal sealed class Fences(MapDefinition map, TerrainHeights field, RoadsideClearance clearance)
{
    /// <summary>Post spacing.</summary>
    const float Spacing = 3f;

    const float YardSetback = 1.5f;

    /// <summary>How far in from the map's edge the edge fence stands: inside the rise, where the ground is still drivable.</summary>
    const float EdgeInset = 60f;

    public List<RoadsideRun> Place()
    {
        var runs = new List<RoadsideRun>();
        foreach (var yard in map.Yards)
        {
            if (yard.Fence is { } kind) Yard(yard, kind, runs);
        }
        foreach (var fence in map.Fences) Drawn(fence, runs);
        WorldEdge(runs);
        return runs;
    }

    void Yard(MapYard yard, string kind, List<RoadsideRun> runs)
    {
        float hx = yard.Size.X / 2f + YardSetback, hz = yard.Size.Y / 2f + YardSetback;
        Vector3 Corner(float x, float z) => yard.Centre + MapMath.FromLocal(new Vector2(x, z), yard.HeadingDegrees);
        Vector3[] ring = [Corner(-hx, -hz), Corner(hx, -hz), Corner(hx, hz), Corner(-hx, hz)];
        var run = new List<Vector3>();
        for (int side = 0; side < 4; side++)
        {
            Vector3 a = ring[side], b = ring[(side + 1) % 4];
            int steps = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / Spacing));
            // Each side starts where the one before ended, so the corner post is shared.
            for (int k = side == 0 ? 0 : 1; k <= steps; k++) Keep(Vector3.Lerp(a, b, (float)k / steps), kind, run, runs);
        }
        Finish(kind, run, runs);
    }

    void Drawn(MapFence fence, List<RoadsideRun> runs)
    {
        var run = new List<Vector3>();
        for (int s = 1; s < fence.Points.Count; s++)
        {
            var a = new Vector3(fence.Points[s - 1].X, 0f, fence.Points[s - 1].Y);
            var b = new Vector3(fence.Points[s].X, 0f, fence.Points[s].Y);
            int steps = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / Spacing));
            for (int k = s == 1 ? 0 : 1; k <= steps; k++) Keep(Vector3.Lerp(a, b, (float)k / steps), fence.Kind, run, runs);
        }
        Finish(fence.Kind, run, runs);
    }

    void WorldEdge(List<RoadsideRun> runs)
    {
        float inner = map.HalfSize - EdgeInset;
        foreach (var (corner, along) in new[]
        {
            (new Vector2(-inner, -inner), Vector2.UnitX), (new Vector2(inner, -inner), Vector2.UnitY),
            (new Vector2(inner, inner), -Vector2.UnitX), (new Vector2(-inner, inner), -Vector2.UnitY),
        })
        {
            int steps = (int)MathF.Round(inner * 2f / Spacing);
            var open = new bool[steps + 1];
            for (int k = 0; k <= steps; k++)
            {
                Vector2 p = corner + along * (inner * 2f * k / steps);
                // Ground well below the land the designer shaped has been cut away: there the rise does not hold a truck.
                open[k] = field.HeightAt(p.X, p.Y) < TerrainHeights.Natural(map, p.X, p.Y) - 3f;
            }
            var run = new List<Vector3>();
            for (int k = 0; k <= steps; k++)
            {
                // Carried two posts on into the rise either side, so no gap is left at the ends.
                bool wanted = false;
                for (int n = Math.Max(0, k - 2); n <= Math.Min(steps, k + 2); n++) wanted |= open[n];
                Vector2 p = corner + along * (inner * 2f * k / steps);
                if (wanted) Keep(new Vector3(p.X, 0f, p.Y), MapFence.Steel, run, runs);
                else Finish(MapFence.Steel, run, runs);
            }
            Finish(MapFence.Steel, run, runs);
        }
    }

    /// <summary>Adds a post at <paramref name="p"/> (on the ground) to the run, or ends the run where a fence may not stand.</summary>
    void Keep(Vector3 p, string kind, List<Vector3> run, List<RoadsideRun> runs)
    {
        p.Y = field.HeightAt(p.X, p.Z);
        if (clearance.Blocks(p) is null && (run.Count == 0 || clearance.Blocks(run[^1], p) is null))
        {
            run.Add(p);
            return;
        }
        Finish(kind, run, runs);
    }

    /// <summary>A run ends; a stub of a few posts between two gaps is left out rather than stood in a rig's way.</summary>
    static void Finish(string kind, List<Vector3> run, List<RoadsideRun> runs)
    {
        if (run.Count >= 5) runs.Add(new RoadsideRun(kind, [.. run]));
        run.Clear();
    }
}
