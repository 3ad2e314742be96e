using System.Numerics;
using Longhaul.Engine.Rendering;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// Road surfaces from the map's centre lines: asphalt with edge and lane markings, dirt tracks, junction paving and
/// the roundabout, each drawn into the tiles and gathered into the colliders tagged "Road" and "DirtRoad"; where a
/// road runs high over the ground (the river), a bridge deck with parapets that hold a truck on it.
/// </summary>
internal sealed class RoadMesher(MapDefinition map, TerrainHeights field, TileGrid tiles)
{
    /// <summary>Markings sit this far above the surface so that they never flicker into it.</summary>
    const float MarkingLift = 0.02f;

    /// <summary>How far a road must run above the ground under it to be a bridge.</summary>
    const float BridgeClearance = 1.2f;

    /// <summary>The paved strip each side of the road on a bridge, between the edge line and the parapet.</summary>
    public const float BridgeVerge = 1.3f;

    public SurfaceMesh Asphalt { get; } = new();

    public SurfaceMesh Dirt { get; } = new();

    /// <summary>The grass verges either side of the roads: ground, so tagged "Terrain" like it.</summary>
    public SurfaceMesh Verges { get; } = new();

    public List<StaticBox> Boxes { get; } = [];

    /// <summary>The faces of the bridges' parapets, for the walls' collider.</summary>
    public WallMesh Walls { get; } = new();

    public List<BridgeSpan> Spans { get; } = [];

    /// <summary>Centre-line points of roads that run on bridges, for the scenery to keep off.</summary>
    public List<Vector3> BridgePoints { get; } = [];

    public void Build()
    {
        var arms = RoundaboutArms();
        var junctions = new Dictionary<string, MapJunction>(StringComparer.Ordinal);
        foreach (var j in map.Junctions) junctions[j.Name] = j;
        foreach (var road in map.Roads)
        {
            if (road.IsRing) continue;
            Road(road, junctions[road.From], junctions[road.To]);
        }
        foreach (var junction in map.Junctions)
        {
            if (!arms.Contains(junction.Name)) Junction(junction);
        }
        foreach (var r in map.Roundabouts) Roundabout(r);
    }

    HashSet<string> RoundaboutArms()
    {
        var arms = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in map.Roundabouts)
        {
            foreach (var arm in r.Arms) arms.Add($"{r.Name} {arm.Name}");
        }
        return arms;
    }

    void Road(MapRoad road, MapJunction from, MapJunction to)
    {
        var line = road.CentreLine;
        bool dirt = road.Kind == RoadKind.Dirt;
        float half = road.Width / 2f;
        // Under the junction's paving the road is left out, but for a metre of overlap; the cut is made exactly
        // there, between samples, so the road meets the paving without a gap.
        int first = 0, last = line.Count - 1;
        while (first < last && FlatDistance(line[first], from.Position) < from.Radius - 1f) first++;
        while (last > first && FlatDistance(line[last], to.Position) < to.Radius - 1f) last--;
        if (last - first < 1) return;
        var kept = new List<Vector3>();
        if (first > 0) kept.Add(Cut(line[first - 1], line[first], from.Position, from.Radius - 1f));
        for (int s = first; s <= last; s++)
        {
            // A cut that lands on a sample would make a strip piece of no length.
            if (kept.Count == 0 || FlatDistance(kept[^1], line[s]) > 0.05f) kept.Add(line[s]);
        }
        if (last < line.Count - 1)
        {
            var cut = Cut(line[last + 1], line[last], to.Position, to.Radius - 1f);
            if (FlatDistance(kept[^1], cut) > 0.05f) kept.Add(cut);
        }
        if (kept.Count < 2) return;
        int count = kept.Count;
        var centres = new Vector3[count];
        var lefts = new Vector3[count];
        var normals = new Vector3[count];
        for (int k = 0; k < count; k++)
        {
            Vector3 ahead = kept[Math.Min(k + 1, count - 1)] - kept[Math.Max(k - 1, 0)];
            Vector3 flat = Vector3.Normalize(ahead with { Y = 0f });
            centres[k] = kept[k];
            lefts[k] = new Vector3(flat.Z, 0f, -flat.X);
            normals[k] = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(ahead), lefts[k]));
        }

        Colour surface = dirt ? WorldPalette.Dirt : WorldPalette.Asphalt;
        Strip(centres, lefts, normals, -half, half, 0f, surface, dirt ? Dirt : Asphalt, everyOther: false);
        if (!dirt) Markings(road, centres, lefts, normals, half);
        Verge(centres, lefts, half);
        Bridges(road, centres, lefts, normals, half);
    }

    /// <summary>
    /// A strip of grass from each edge of the road down to the ground a few metres out. The ground's grid is coarser
    /// than a road's bends and grades, so under and beside a road it is lowered to stay below it; the verge covers
    /// that dip, so that a wheel leaving the road meets ground at once instead of a ditch.
    /// </summary>
    void Verge(Vector3[] c, Vector3[] l, float half)
    {
        const float width = 9f;
        var grass = WorldPalette.Grass;
        for (int k = 0; k + 1 < c.Length; k++)
        {
            if (OnBridge(c[k]) || OnBridge(c[k + 1])) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 in0 = c[k] + l[k] * (side * half) - Vector3.UnitY * 0.03f, in1 = c[k + 1] + l[k + 1] * (side * half) - Vector3.UnitY * 0.03f;
                Vector3 out0 = c[k] + l[k] * (side * (half + width)), out1 = c[k + 1] + l[k + 1] * (side * (half + width));
                out0.Y = MathF.Min(field.HeightAt(out0.X, out0.Z), in0.Y);
                out1.Y = MathF.Min(field.HeightAt(out1.X, out1.Z), in1.Y);
                // Drawn and solid only where it lies above the ground: never a lid over a rise.
                if (out0.Y < field.HeightAt(out0.X, out0.Z) - 0.3f) continue;
                var batch = tiles.Day((c[k] + c[k + 1]) / 2f);
                batch.Reserve(4);
                Vector3 n = Vector3.UnitY;
                int a = batch.Vertex(in0, n, grass), b = batch.Vertex(in1, n, grass), d = batch.Vertex(out0, n, grass), e = batch.Vertex(out1, n, grass);
                if (side > 0)
                {
                    batch.Triangle(d, a, e);
                    batch.Triangle(a, b, e);
                }
                else
                {
                    batch.Triangle(a, d, b);
                    batch.Triangle(d, e, b);
                }
                int va = Verges.Vertex(in0), vb = Verges.Vertex(in1), vd = Verges.Vertex(out0), ve = Verges.Vertex(out1);
                Verges.Triangle(va, vd, vb);
                Verges.Triangle(vd, ve, vb);
            }
        }
    }

    /// <summary>Bridges carry roads over the river; elsewhere a road high over the ground is on an embankment.</summary>
    bool OnBridge(Vector3 centre)
    {
        if (centre.Y - field.HeightAt(centre.X, centre.Z) <= BridgeClearance || map.Terrain.River is not { } river) return false;
        Vector2 p = MapMath.Flat(centre);
        for (int s = 1; s < river.Points.Count; s++)
        {
            if (MapMath.DistanceToSegment(p, river.Points[s - 1], river.Points[s], out _) < river.Width / 2f + 20f) return true;
        }
        return false;
    }

    void Markings(MapRoad road, Vector3[] c, Vector3[] l, Vector3[] n, float half)
    {
        const float line = 0.16f;
        Strip(c, l, n, half - 0.45f - line, half - 0.45f, MarkingLift, WorldPalette.Marking, null, false);
        Strip(c, l, n, -half + 0.45f, -half + 0.45f + line, MarkingLift, WorldPalette.Marking, null, false);
        if (road.OneWay) return;
        if (road.LanesEachWay == 1)
        {
            Strip(c, l, n, -line / 2f, line / 2f, MarkingLift, WorldPalette.Marking, null, everyOther: true);
            return;
        }
        // A solid double line between the two directions, dashes between lanes going the same way.
        Strip(c, l, n, 0.1f, 0.1f + line, MarkingLift, WorldPalette.Marking, null, false);
        Strip(c, l, n, -0.1f - line, -0.1f, MarkingLift, WorldPalette.Marking, null, false);
        float lane = half / road.LanesEachWay;
        for (int k = 1; k < road.LanesEachWay; k++)
        {
            Strip(c, l, n, k * lane - line / 2f, k * lane + line / 2f, MarkingLift, WorldPalette.Marking, null, true);
            Strip(c, l, n, -k * lane - line / 2f, -k * lane + line / 2f, MarkingLift, WorldPalette.Marking, null, true);
        }
    }

    /// <summary>
    /// A ribbon along the line between two offsets to the left of the centre. With <paramref name="everyOther"/> only
    /// every other piece is drawn: dashes. A collider mesh gets the same triangles.
    /// </summary>
    void Strip(Vector3[] c, Vector3[] l, Vector3[] n, float from, float to, float lift, Colour colour, SurfaceMesh? collider, bool everyOther)
    {
        for (int k = 0; k + 1 < c.Length; k++)
        {
            if (everyOther && k % 2 == 1) continue;
            Vector3 a0 = c[k] + l[k] * to + Vector3.UnitY * lift, b0 = c[k] + l[k] * from + Vector3.UnitY * lift;
            Vector3 a1 = c[k + 1] + l[k + 1] * to + Vector3.UnitY * lift, b1 = c[k + 1] + l[k + 1] * from + Vector3.UnitY * lift;
            var batch = tiles.Day((c[k] + c[k + 1]) / 2f);
            batch.Reserve(4);
            int i0 = batch.Vertex(a0, n[k], colour), i1 = batch.Vertex(b0, n[k], colour);
            int i2 = batch.Vertex(a1, n[k + 1], colour), i3 = batch.Vertex(b1, n[k + 1], colour);
            // a is the left edge: left, right, next left faces up.
            batch.Triangle(i0, i1, i2);
            batch.Triangle(i1, i3, i2);
            if (collider is null) continue;
            int v0 = collider.Vertex(a0), v1 = collider.Vertex(b0), v2 = collider.Vertex(a1), v3 = collider.Vertex(b1);
            collider.Triangle(v0, v1, v2);
            collider.Triangle(v1, v3, v2);
        }
    }

    void Bridges(MapRoad road, Vector3[] c, Vector3[] l, Vector3[] n, float half)
    {
        // Runs of samples high above the ground, widened by two samples each way so the parapets reach the banks.
        var high = new bool[c.Length];
        for (int k = 0; k < c.Length; k++) high[k] = OnBridge(c[k]);
        int start = -1;
        for (int k = 0; k <= c.Length; k++)
        {
            bool on = k < c.Length && high[k];
            if (on && start < 0) start = k;
            if (on || start < 0) continue;
            Bridge(road, c, l, n, half, Math.Max(0, start - 1), Math.Min(c.Length - 1, k));
            Spans.Add(new BridgeSpan(road.Name, c[start..k], half + BridgeVerge));
            start = -1;
        }
    }

    /// <summary>
    /// A deck wider than the road by a paved verge each side, so that a truck in its lane runs well clear of the
    /// parapets; the parapets flare outwards at the ends, so that a truck on the verge meets a wall it slides along
    /// rather than its end. The walls' colliders are their faces alone, one smooth sheet per side: a box per piece
    /// left corners and seams that caught a wheel or threw a glancing truck into the air.
    /// </summary>
    void Bridge(MapRoad road, Vector3[] c, Vector3[] l, Vector3[] n, float half, int first, int last)
    {
        const float deck = 1.1f, wallHeight = 1.0f, wallThickness = 0.35f, flare = 1.2f;
        for (int k = first; k <= last; k++) BridgePoints.Add(c[k]);
        int count = last - first + 1;
        // Each sample's distance from the centre line to the parapet's inner face.
        var inner = new float[count];
        for (int k = 0; k < count; k++)
        {
            int fromEnd = Math.Min(k, count - 1 - k);
            inner[k] = half + BridgeVerge + (fromEnd == 0 ? flare : fromEnd == 1 ? flare * 0.3f : 0f);
        }
        for (int k = first; k < last; k++)
        {
            var batch = tiles.Day((c[k] + c[k + 1]) / 2f);
            float w0 = inner[k - first], w1 = inner[k + 1 - first];
            for (int side = -1; side <= 1; side += 2)
            {
                // The paved verge, solid and tagged as the road is: a wheel that strays onto it is still on the road.
                Vector3 e0 = c[k] + l[k] * (side * half), e1 = c[k + 1] + l[k + 1] * (side * half);
                Vector3 i0 = c[k] + l[k] * (side * w0), i1 = c[k + 1] + l[k + 1] * (side * w1);
                SurfaceQuad(batch, e0, e1, i1, i0, n[k], n[k + 1], WorldPalette.Concrete, Asphalt);
                Vector3 o0 = c[k] + l[k] * (side * (w0 + wallThickness)), o1 = c[k + 1] + l[k + 1] * (side * (w1 + wallThickness));
                SurfaceQuad(batch, i0, i1, o1, o0, n[k], n[k + 1], WorldPalette.Concrete, null);
                Vector3 outward = l[k] * side;
                Vector3 up = Vector3.UnitY * wallHeight;
                // The deck's edge face down to its underside, then the parapet wall on top of the edge.
                batch.FlatQuad(o0 - Vector3.UnitY * deck, o1 - Vector3.UnitY * deck, o1, o0, WorldPalette.Concrete, outward);
                batch.FlatQuad(o0, o1, o1 + up, o0 + up, WorldPalette.Concrete, outward);
                batch.FlatQuad(i0, i1, i1 + up, i0 + up, WorldPalette.Concrete, -outward);
                batch.FlatQuad(o0 + up, o1 + up, i1 + up, i0 + up, WorldPalette.Kerb, Vector3.UnitY);
                Walls.Face(i0, i1, -outward, WallMesh.Height);
                Walls.Face(o0, o1, outward, WallMesh.Height);
            }
            // The underside.
            Vector3 d = Vector3.UnitY * deck;
            float u0 = w0 + wallThickness, u1 = w1 + wallThickness;
            batch.FlatQuad(c[k] + l[k] * u0 - d, c[k] - l[k] * u0 - d, c[k + 1] - l[k + 1] * u1 - d, c[k + 1] + l[k + 1] * u1 - d,
                WorldPalette.Concrete, -Vector3.UnitY);
            if (k % 4 == 2) Pier(batch, c[k], l[k], half + BridgeVerge, deck);
        }
    }

    /// <summary>A quad of road surface a-b-c-d (round it), drawn with the road's normals and, if given, made solid.</summary>
    static void SurfaceQuad(MeshBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Colour colour, SurfaceMesh? collider)
    {
        batch.Reserve(4);
        int ia = batch.Vertex(a, na, colour), ib = batch.Vertex(b, nb, colour), ic = batch.Vertex(c, nb, colour), id = batch.Vertex(d, na, colour);
        // Which way round depends on the side; the normal of the first triangle tells.
        if (Vector3.Cross(b - a, c - a).Y >= 0f)
        {
            batch.Triangle(ia, ib, ic);
            batch.Triangle(ia, ic, id);
        }
        else
        {
            batch.Triangle(ia, ic, ib);
            batch.Triangle(ia, id, ic);
        }
        if (collider is null) return;
        int va = collider.Vertex(a), vb = collider.Vertex(b), vc = collider.Vertex(c), vd = collider.Vertex(d);
        collider.Triangle(va, vb, vc);
        collider.Triangle(va, vc, vd);
    }

    void Pier(MeshBatch batch, Vector3 centre, Vector3 left, float half, float deck)
    {
        float ground = field.HeightAt(centre.X, centre.Z) - 1f;
        float top = centre.Y - deck;
        if (top - ground < 1.5f) return;
        float height = top - ground;
        var world = Matrix4x4.CreateWorld(new Vector3(centre.X, ground + height / 2f, centre.Z), left, Vector3.UnitY);
        batch.Add(PierShape(half * 1.6f, height), world, WorldPalette.Concrete);
    }

    static Mesh PierShape(float width, float height) => MeshBuilder.Box(new Vector3(1.4f, height, width));

    void Junction(MapJunction junction)
    {
        bool allDirt = true;
        foreach (var road in map.Roads)
        {
            if ((road.From == junction.Name || road.To == junction.Name) && road.Kind != RoadKind.Dirt) allDirt = false;
        }
        Disc(junction.Position, junction.Radius, allDirt ? WorldPalette.Dirt : WorldPalette.Asphalt, allDirt ? Dirt : Asphalt, 0.01f);
    }

    void Roundabout(MapRoundabout r)
    {
        float outer = r.Radius + r.Width / 2f, inner = r.Radius - r.Width / 2f;
        Disc(r.Centre, outer, WorldPalette.Asphalt, Asphalt, 0.01f);
        Ring(r.Centre, outer - 0.6f, outer - 0.44f, MarkingLift + 0.01f, WorldPalette.Marking);
        Ring(r.Centre, inner - 0.4f, inner, 0.1f, WorldPalette.Kerb);
        Disc(r.Centre, inner - 0.4f, WorldPalette.Island, null, 0.12f);
    }

    /// <summary>A flat disc at the point's height; its collider (if any) at exactly that height, the drawn face a hair above.</summary>
    void Disc(Vector3 centre, float radius, Colour colour, SurfaceMesh? collider, float lift)
    {
        int segments = Math.Clamp((int)(radius * 1.2f), 16, 64);
        var batch = tiles.Day(centre);
        batch.Reserve(segments + 1);
        int middle = batch.Vertex(centre + Vector3.UnitY * lift, Vector3.UnitY, colour);
        int colliderMiddle = collider?.Vertex(centre) ?? -1;
        for (int s = 0; s < segments; s++)
        {
            Vector3 p = centre + MapMath.Direction(360f * s / segments) * radius;
            batch.Vertex(p + Vector3.UnitY * lift, Vector3.UnitY, colour);
            collider?.Vertex(p);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = middle + 1 + s, b = middle + 1 + (s + 1) % segments;
            // Headings turn clockwise seen from above (+Z down the picture, +X right), so centre, this, next faces up.
            batch.Triangle(middle, a, b);
            if (collider is not null) collider.Triangle(colliderMiddle, colliderMiddle + 1 + (s + 1) % segments, colliderMiddle + 1 + s);
        }
    }

    void Ring(Vector3 centre, float inner, float outer, float lift, Colour colour)
    {
        int segments = Math.Clamp((int)(outer * 1.2f), 16, 64);
        var batch = tiles.Day(centre);
        for (int s = 0; s < segments; s++)
        {
            Vector3 d0 = MapMath.Direction(360f * s / segments), d1 = MapMath.Direction(360f * (s + 1) / segments);
            Vector3 lift3 = Vector3.UnitY * lift;
            batch.FlatQuad(centre + d0 * inner + lift3, centre + d0 * outer + lift3, centre + d1 * outer + lift3, centre + d1 * inner + lift3, colour, Vector3.UnitY);
        }
    }

    /// <summary>The point between <paramref name="inside"/> and <paramref name="outside"/> at <paramref name="radius"/> from the centre.</summary>
    static Vector3 Cut(Vector3 inside, Vector3 outside, Vector3 centre, float radius)
    {
        float a = FlatDistance(inside, centre), b = FlatDistance(outside, centre);
        float t = b - a > 1e-3f ? Math.Clamp((radius - a) / (b - a), 0f, 1f) : 1f;
        return Vector3.Lerp(inside, outside, t);
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(MapMath.Flat(a), MapMath.Flat(b));
}
