/*
 * Turns the map's own entries into drawn geometry, collision boxes and lamp placements. Build is
 * the one entry point: it walks yards, bays, toll plazas, barriers and streets in turn, and each
 * step writes into the tiles and lists handed to the constructor. Day batches take the ordinary
 * surfaces and night batches the glowing ones, while street lights are only queued as scenery
 * placements. Plazas and barriers are laid out in local metres and carried into the world by one
 * frame matrix, with their height read from the surface.
 */
using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// The built things that come from the map's own entries rather than the scenery lists: yard paving with the bays
/// painted on it, the toll plazas' booths and canopies, the posts of the barriers, and street lights along the town
/// streets, round the roundabout and in the yards. The game's own zone objects (gates, arms, triggers) are the
/// driving scene's; these are what stands round them.
/// </summary>
internal sealed class StructureMesher(MapDefinition map, WorldSurface surface, TileGrid tiles, List<StaticBox> boxes, List<SceneryPlacement> placements)
{
    /// <summary>
    /// Call once per set of tiles and lists: everything is appended and nothing is cleared, so a
    /// second call would double the geometry, the boxes and the lamps.
    /// </summary>
    public void Build()
    {
        foreach (var yard in map.Yards) Yard(yard);
        // Keyed by the bay's position cut to whole metres, so bays at (12.3, 40.9) and (12.8,
        // 40.1) count as one and the first route met decides the width, length and heading that
        // are painted.
        var painted = new HashSet<(int, int)>();
        foreach (var location in map.Locations)
        {
            foreach (var route in location.Routes)
            {
                // Several routes end in the same bay; paint it once.
                if (painted.Add(((int)route.Bay.Position.X, (int)route.Bay.Position.Z))) Bay(route.Bay);
            }
        }
        foreach (var plaza in map.TollPlazas) TollPlaza(plaza);
        foreach (var barrier in map.Barriers) BarrierPosts(barrier);
        StreetLights();
    }

    /// <summary>
    /// The paving is a flat sheet at the height of the yard's centre; Size.X runs across and Size.Y
    /// along the yard's local Z, both turned by its heading.
    /// </summary>
    void Yard(MapYard yard)
    {
        Vector3 Corner(float x, float z, float y = 0f) => yard.Centre + MapMath.FromLocal(new Vector2(x, z), yard.HeadingDegrees) + Vector3.UnitY * y;
        float hx = yard.Size.X / 2f, hz = yard.Size.Y / 2f;
        var batch = tiles.Day(yard.Centre);
        // Cut into strips so that the yard lies in the tiles it covers and the draw-distance test sees it fairly.
        int strips = Math.Max(1, (int)MathF.Ceiling(yard.Size.Y / 40f));
        // Computing both edges from s keeps neighbouring strips flush: a yard 100 m long gets
        // three strips, with edges at -50, -16.7, 16.7 and 50.
        for (int s = 0; s < strips; s++)
        {
            float z0 = -hz + yard.Size.Y * s / strips, z1 = -hz + yard.Size.Y * (s + 1) / strips;
            batch.FlatQuad(Corner(-hx, z0), Corner(hx, z0), Corner(hx, z1), Corner(-hx, z1), WorldPalette.Paving, Vector3.UnitY);
        }
        // A concrete skirt half a metre deep closes the edge where the ground falls away below the
        // flat paving.
        Vector3 down = -Vector3.UnitY * 0.5f;
        Vector3[] ring = [Corner(-hx, -hz), Corner(hx, -hz), Corner(hx, hz), Corner(-hx, hz)];
        for (int k = 0; k < 4; k++)
        {
            Vector3 a = ring[k], b = ring[(k + 1) % 4];
            Vector3 outward = Vector3.Normalize((a + b) / 2f - yard.Centre) with { Y = 0f };
            batch.FlatQuad(a + down, b + down, b, a, WorldPalette.Concrete, outward);
        }
        // Lamps in the corners of the larger yards, a little in from the edge.
        if (yard.Size.X >= 60f && yard.Size.Y >= 60f)
        {
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                Vector3 at = Corner(x * (hx - 2f), z * (hz - 2f));
                placements.Add(new SceneryPlacement(SceneryKinds.StreetLight, at, MapMath.Heading(yard.Centre - at), 1f));
            }
        }
    }

    /// <summary>
    /// The whole bay lies at the ground height under its centre, lifted 2 cm so that the paint does
    /// not flicker against the paving. Lines are drawn inside the bay's width and length, and the
    /// nose bar lies at the local +Z end, so the heading is the way a parked cab faces.
    /// </summary>
    void Bay(MapBay bay)
    {
        float y = surface.HeightAt(bay.Position.X, bay.Position.Z) + 0.02f;
        Vector3 centre = bay.Position with { Y = y };
        float hx = bay.Width / 2f, hz = bay.Length / 2f;
        var batch = tiles.Day(centre);
        void Line(float x0, float z0, float x1, float z1)
        {
            Vector3 P(float x, float z) => centre + MapMath.FromLocal(new Vector2(x, z), bay.HeadingDegrees);
            batch.FlatQuad(P(x0, z0), P(x1, z0), P(x1, z1), P(x0, z1), WorldPalette.BayMarking, Vector3.UnitY);
        }
        const float w = 0.2f;
        Line(-hx, -hz, -hx + w, hz);
        Line(hx - w, -hz, hx, hz);
        Line(-hx, -hz, hx, -hz + w);
        // A broad bar where the cab's nose should stop.
        Line(-hx, hz - 0.6f, hx, hz);
    }

    void TollPlaza(MapTollPlaza plaza)
    {
        float y = surface.HeightAt(plaza.Position.X, plaza.Position.Z);
        Vector3 centre = plaza.Position with { Y = y };
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, plaza.HeadingDegrees * MapMath.DegToRad);
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        var batch = tiles.Day(centre);
        var night = tiles.Night(centre);
        // Islands are 2.4 m wide, so their inner edges stand 0.4 m outside the plaza's width: for
        // a width of 8, centres at 5.6 and inner edges at 4.4.
        float side = plaza.Width / 2f + 1.6f;
        var booth = new Colour(0.9f, 0.9f, 0.92f);
        var stripe = new Colour(0.85f, 0.2f, 0.15f);
        foreach (float s in new[] { -1f, 1f })
        {
            Vector3 island = new(s * side, 0.12f, 0f);
            Part(batch, frame, new Vector3(2.4f, 0.25f, 14f), island, WorldPalette.Concrete);
            Part(batch, frame, new Vector3(0.5f, 0.26f, 2.4f), island + new Vector3(0, 0.01f, 7.2f), stripe);
            Part(batch, frame, new Vector3(1.8f, 2.8f, 3f), island + new Vector3(0, 1.5f, 0), booth);
            Part(batch, frame, new Vector3(1.84f, 0.9f, 2.4f), island + new Vector3(0, 2.1f, 0), new Colour(0.2f, 0.26f, 0.32f));
            // The glow is 1 cm proud of the dark pane on each side, which is itself 2 cm proud of
            // the booth; level faces would flicker. Being lower and shorter than the pane, it
            // leaves a dark frame.
            Part(night, frame, new Vector3(1.86f, 0.8f, 2.2f), island + new Vector3(0, 2.1f, 0), WorldPalette.WindowGlow);
            foreach (float z in new[] { -5.5f, 5.5f }) Part(batch, frame, new Vector3(0.5f, 6.6f, 0.5f), island + new Vector3(0, 3.3f, z), booth);
            // One box with the island's footprint stands for booth and pillars together. The
            // canopy gets no box.
            boxes.Add(new StaticBox($"{plaza.Name} island", Vector3.Transform(island + new Vector3(0, 1.4f, 0), frame), rotation, new Vector3(2.4f, 3f, 14f)));
        }
        Part(batch, frame, new Vector3(side * 2f + 3f, 0.7f, 13f), new Vector3(0, 6.9f, 0), new Colour(0.15f, 0.35f, 0.6f));
        Part(batch, frame, new Vector3(side * 2f + 3.1f, 0.25f, 13.1f), new Vector3(0, 7.3f, 0), booth);
        // The glowing sheet tops out at 6.545 m, just under the canopy's underside at 6.55 m; move
        // the two together.
        Part(night, frame, new Vector3(side * 2f, 0.05f, 11f), new Vector3(0, 6.52f, 0), WorldPalette.LampGlow);
    }

    void BarrierPosts(MapBarrier barrier)
    {
        float y = surface.HeightAt(barrier.Position.X, barrier.Position.Z);
        Vector3 centre = barrier.Position with { Y = y };
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, barrier.HeadingDegrees * MapMath.DegToRad);
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        var batch = tiles.Day(centre);
        var night = tiles.Night(centre);
        float side = barrier.Width / 2f + 0.7f;
        var white = new Colour(0.95f, 0.95f, 0.95f);
        var red = new Colour(0.85f, 0.15f, 0.12f);
        foreach (float s in new[] { -1f, 1f })
        {
            // Posts stand before the arm, on the side traffic comes from.
            Vector3 post = new(s * side, 0f, -1.5f * s);
            Part(batch, frame, new Vector3(0.6f, 1.2f, 0.6f), post + new Vector3(0, 0.6f, 0), new Colour(0.3f, 0.3f, 0.32f));
            boxes.Add(new StaticBox($"{barrier.Name} post", Vector3.Transform(post + new Vector3(0, 1.5f, 0), frame), rotation, new Vector3(0.6f, 3f, 0.6f)));
            if (barrier.Kind == "LevelCrossing")
            {
                Part(batch, frame, new Vector3(0.14f, 3.6f, 0.14f), post + new Vector3(0, 1.8f, 0), white);
                // Each plank is turned about its own centre first and then moved up the post; with
                // the order reversed it would swing round the frame's origin instead.
                var cross = Matrix4x4.CreateTranslation(post + new Vector3(0, 3.3f, 0)) * frame;
                batch.Add(MeshBuilder.Box(new Vector3(1.5f, 0.22f, 0.05f)), Matrix4x4.CreateRotationZ(0.7f) * cross, red);
                batch.Add(MeshBuilder.Box(new Vector3(1.5f, 0.22f, 0.05f)), Matrix4x4.CreateRotationZ(-0.7f) * cross, red);
                Part(batch, frame, new Vector3(0.7f, 0.3f, 0.2f), post + new Vector3(0, 2.4f, 0), new Colour(0.1f, 0.1f, 0.1f));
                Part(night, frame, new Vector3(0.6f, 0.2f, 0.22f), post + new Vector3(0, 2.4f, 0), new Colour(1f, 0.25f, 0.15f));
            }
            else
            {
                Part(batch, frame, new Vector3(0.5f, 2.4f, 0.5f), post + new Vector3(0, 1.2f, 0), white);
                // The post's own offset of -1.5 * s cancels the last term, so the 12 m panel
                // starts level with the barrier's line: z from 0 to 12 on one side and from -12 to
                // 0 on the other.
                Part(batch, frame, new Vector3(0.1f, 1.6f, 12f), post + new Vector3(s * 0.4f, 0.8f, 6f * s + 1.5f * s), new Colour(0.5f, 0.52f, 0.5f));
            }
        }
    }

    void StreetLights()
    {
        foreach (var road in map.Roads)
        {
            // Rings are lit by the roundabout loop below. A limit of exactly 50 still counts as a
            // street.
            if (road.IsRing || road.Kind == Packages.Roads.RoadKind.Dirt || road.SpeedLimitKmh > 50f) continue;
            var line = road.CentreLine;
            float run = 0f;
            int side = 1;
            // Both end points are left out because the direction is taken from the neighbours on
            // either side.
            for (int s = 1; s < line.Count - 1; s++)
            {
                run += Vector3.Distance(line[s - 1], line[s]);
                if (run < 32f) continue;
                // Reset before the checks, so a refused spot waits for another 32 m instead of
                // trying the next point. Lamps stand only at line points: with points 10 m apart
                // they come every 40 m.
                run = 0f;
                if (NearJunction(line[s], 6f)) continue;
                Vector3 ahead = Vector3.Normalize((line[s + 1] - line[s - 1]) with { Y = 0f });
                Vector3 left = new(ahead.Z, 0f, -ahead.X);
                Vector3 at = line[s] + left * (side * (road.Width / 2f + 1.4f));
                // The lamp is 1.4 m off its own road's edge, so on a straight the 1 m margin
                // refuses it only for another road; on a tight bend its own road can refuse it
                // too.
                if (NearRoad(at, 1f)) continue;
                placements.Add(new SceneryPlacement(SceneryKinds.StreetLight, at with { Y = line[s].Y }, MapMath.Heading(-left * side), 1f));
                // Sides swap only after a lamp is placed, so a refused spot does not break the
                // alternation.
                side = -side;
            }
        }
        foreach (var r in map.Roundabouts)
        {
            for (int k = 0; k < 6; k++)
            {
                float heading = 30f + 60f * k;
                Vector3 at = r.Centre + MapMath.Direction(heading) * (r.Radius + r.Width / 2f + 2.5f);
                // Six even spots at 30, 90 and on to 330 degrees, dropped where a road or junction
                // meets the ring; the rest are not moved to fill the gap.
                if (NearJunction(at, 3f) || NearRoad(at, 1.5f)) continue;
                placements.Add(new SceneryPlacement(SceneryKinds.StreetLight, at, heading + 180f, 1f));
            }
        }
    }

    /// <summary>Whether a point is on some road's carriageway or within <paramref name="extra"/> metres of it.</summary>
    bool NearRoad(Vector3 p, float extra)
    {
        // Measured on the flat, so a road passing above or below counts as near. Every segment of
        // every road is tried, which suits a few lamps rather than thousands of queries.
        var flat = MapMath.Flat(p);
        foreach (var road in map.Roads)
        {
            var line = road.CentreLine;
            for (int s = 1; s < line.Count; s++)
            {
                if (MapMath.DistanceToSegment(flat, MapMath.Flat(line[s - 1]), MapMath.Flat(line[s]), out _) < road.Width / 2f + extra) return true;
            }
        }
        return false;
    }

    bool NearJunction(Vector3 p, float extra)
    {
        foreach (var j in map.Junctions)
        {
            if (Vector2.Distance(MapMath.Flat(p), MapMath.Flat(j.Position)) < j.Radius + extra) return true;
        }
        return false;
    }

    /// <summary>
    /// Adds a box centred on a point in the frame's local metres. The local shift must come before
    /// the frame in the product, so that it turns with the structure's heading.
    /// </summary>
    static void Part(MeshBatch batch, Matrix4x4 frame, Vector3 size, Vector3 at, Colour colour) =>
        batch.Add(MeshBuilder.Box(size), Matrix4x4.CreateTranslation(at) * frame, colour);
}
