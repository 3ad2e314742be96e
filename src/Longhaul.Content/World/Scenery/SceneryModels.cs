/*
 * Builds one shared model for each scenery kind in code, from boxes, cylinders, spheres and two
 * shapes of its own. The table is filled once, when the class is first used, by Make, which writes
 * the single pieces inline and sends the four walled buildings through Building. Building roofs
 * its pitched blocks with Prism, the pine takes its foliage from Cone, and both of those put their
 * triangles together with AddFace. Sizes are in metres with y = 0 as ground level, and a part's
 * height is given at its centre, so a standing part is lifted by half its own height.
 */
using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Low-poly models of the scenery, each standing on its own origin and facing +Z, coloured in its vertices so that
/// any number of them merge into one mesh. Lit windows come as a second model, drawn only at night.
/// </summary>
public static class SceneryModels
{
    static readonly Dictionary<string, SceneryModel> s_models = Make();

    /// <summary>
    /// The lookup is by exact, case-sensitive name, and a kind that Make has not filled in throws
    /// KeyNotFoundException. A new kind therefore needs an entry in Make as well as its constant.
    /// </summary>
    public static SceneryModel For(string kind) => s_models[kind];

    static Dictionary<string, SceneryModel> Make()
    {
        var brown = new Colour(0.4f, 0.28f, 0.17f);
        var leaves = new Colour(0.24f, 0.46f, 0.2f);
        var needles = new Colour(0.16f, 0.33f, 0.18f);
        var stone = new Colour(0.52f, 0.5f, 0.47f);
        var wall = new Colour(0.86f, 0.81f, 0.7f);
        var roof = new Colour(0.62f, 0.27f, 0.2f);
        var glass = new Colour(0.2f, 0.26f, 0.32f);
        var steel = new Colour(0.55f, 0.58f, 0.62f);
        var yellow = new Colour(0.93f, 0.7f, 0.12f);
        var models = new Dictionary<string, SceneryModel>(StringComparer.Ordinal);

        // The crown is scaled before it is moved, so it stretches about its own centre: 2.6 * 1.15
        // gives a half-height of 2.99 round y = 5.2. It starts at about 2.2 and so swallows the
        // top of the 3.2 m trunk.
        models[SceneryKinds.Tree] = new(new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.28f, 3.2f, 6), new Vector3(0, 1.6f, 0), brown)
            .Add(MeshBuilder.Sphere(2.6f, 4, 7), Matrix4x4.CreateScale(1f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0, 5.2f, 0), leaves)
            .Build("Tree"), null, Vector3.Zero, 1.2f);
        // The cones overlap, the lower spanning 1.6 to 6.6 and the upper 4.4 to 8.4, so no gap
        // shows between the tiers or above the 2 m trunk.
        models[SceneryKinds.Pine] = new(new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.22f, 2f, 6), new Vector3(0, 1f, 0), brown)
            .Add(Cone(2.4f, 5f, 7), new Vector3(0, 1.6f, 0), needles)
            .Add(Cone(1.7f, 4f, 7), new Vector3(0, 4.4f, 0), needles)
            .Build("Pine"), null, Vector3.Zero, 1f);
        // Bush and rock are squashed spheres set partly below ground: 1.2 * 0.7 = 0.84 round y =
        // 0.5 puts the bush's underside at -0.34, which hides its curve on uneven land.
        models[SceneryKinds.Bush] = new(new MeshBuilder()
            .Add(MeshBuilder.Sphere(1.2f, 3, 6), Matrix4x4.CreateScale(1.2f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 0.5f, 0), new Colour(0.28f, 0.44f, 0.2f))
            .Build("Bush"), null, Vector3.Zero, 1.5f);
        models[SceneryKinds.Rock] = new(new MeshBuilder()
            .Add(MeshBuilder.Sphere(1.3f, 3, 5), Matrix4x4.CreateScale(1.3f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 0.3f, 0), stone)
            .Build("Rock"), null, Vector3.Zero, 1.5f);

        // Width is X and depth is Z. Building puts the windows on the two Z faces, so X has to be
        // the larger of the two for them to fall on the long sides.
        models[SceneryKinds.House] = Building("House", new Vector3(10f, 5.5f, 8f), wall, roof, glass, pitched: true, windowRows: 2);
        models[SceneryKinds.Shop] = Building("Shop", new Vector3(14f, 5f, 10f), new Colour(0.78f, 0.8f, 0.84f), new Colour(0.35f, 0.36f, 0.4f), glass, pitched: false, windowRows: 1);
        models[SceneryKinds.Warehouse] = Building("Warehouse", new Vector3(30f, 10f, 20f), new Colour(0.55f, 0.62f, 0.68f), new Colour(0.42f, 0.46f, 0.5f), glass, pitched: true, windowRows: 1);
        models[SceneryKinds.Barn] = Building("Barn", new Vector3(16f, 8f, 12f), new Colour(0.62f, 0.2f, 0.16f), new Colour(0.32f, 0.3f, 0.3f), glass, pitched: true, windowRows: 0);

        var station = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(10f, 4f, 7f)), new Vector3(0, 2f, 0), new Colour(0.9f, 0.9f, 0.88f))
            .Add(MeshBuilder.Box(new Vector3(10.2f, 0.8f, 7.2f)), new Vector3(0, 4.3f, 0), new Colour(0.15f, 0.45f, 0.3f))
            .Add(MeshBuilder.Box(new Vector3(6f, 2f, 0.1f)), new Vector3(0, 1.5f, 3.52f), glass)
            .Add(MeshBuilder.Box(new Vector3(0.4f, 9f, 0.4f)), new Vector3(6.5f, 4.5f, 2f), steel)
            .Add(MeshBuilder.Box(new Vector3(2.4f, 1.6f, 0.3f)), new Vector3(6.5f, 8.4f, 2f), new Colour(0.15f, 0.45f, 0.3f))
            .Build("PetrolStation");
        // The lit parts are drawn over the day model, so they must stand proud of it or the
        // surfaces would flicker. The window's front lies at 3.61 against the glass's 3.57, and
        // the sign is 0.34 thick against 0.3.
        var stationNight = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(6f, 2f, 0.1f)), new Vector3(0, 1.5f, 3.56f), WorldPalette.WindowGlow)
            .Add(MeshBuilder.Box(new Vector3(2.2f, 1.4f, 0.34f)), new Vector3(6.5f, 8.4f, 2f), new Colour(0.5f, 1f, 0.7f))
            .Build("PetrolStationLit");
        models[SceneryKinds.PetrolStation] = new(station, stationNight, new Vector3(10f, 4.6f, 7f), 0f);

        var crane = new MeshBuilder();
        foreach (var (x, z) in new[] { (-6f, -7f), (6f, -7f), (-6f, 7f), (6f, 7f) })
            crane.Add(MeshBuilder.Box(new Vector3(1f, 28f, 1f)), new Vector3(x, 14f, z), yellow);
        crane.Add(MeshBuilder.Box(new Vector3(13f, 1.6f, 1.6f)), new Vector3(0, 27f, -7f), yellow)
             .Add(MeshBuilder.Box(new Vector3(13f, 1.6f, 1.6f)), new Vector3(0, 27f, 7f), yellow)
             .Add(MeshBuilder.Box(new Vector3(2.4f, 2.2f, 50f)), new Vector3(0, 30f, 8f), yellow)
             .Add(MeshBuilder.Box(new Vector3(3f, 3f, 4f)), new Vector3(0, 28f, 10f), new Colour(0.3f, 0.3f, 0.32f));
        // The footprint spans the four legs and not the 50 m boom, which runs from z = -17 to 33
        // high overhead. This is the one model here with Legs set.
        models[SceneryKinds.Crane] = new(crane.Build("Crane"), null, new Vector3(14f, 28f, 16f), 0f, Legs: true);

        var stack = new MeshBuilder();
        Colour[] paints = [new(0.7f, 0.2f, 0.15f), new(0.15f, 0.35f, 0.6f), new(0.2f, 0.5f, 0.3f), new(0.8f, 0.55f, 0.15f), new(0.5f, 0.5f, 0.52f)];
        // Counts on across the rows instead of restarting in each. The seven boxes take paints 0,
        // 1 then 2, 3, 4 then 0, 1, so the two outer rows match.
        int paint = 0;
        for (int row = 0; row < 3; row++)
        {
            // The middle row is three high and the outer ones two. Steps of 2.5 across and 2.6 up
            // leave thin gaps between boxes of 2.4 by 2.55, and the top comes to 1.3 + 5.2 + 1.275
            // = 7.775, which the footprint's 7.8 covers.
            for (int level = 0; level < (row == 1 ? 3 : 2); level++)
                stack.Add(MeshBuilder.Box(new Vector3(2.4f, 2.55f, 12.1f)), new Vector3((row - 1) * 2.5f, 1.3f + level * 2.6f, 0), paints[paint++ % paints.Length]);
        }
        models[SceneryKinds.ContainerStack] = new(stack.Build("ContainerStack"), null, new Vector3(7.5f, 7.8f, 12.1f), 0f);

        // The sphere is flattened to half height and centred on the cylinder's top, so its lower
        // half is hidden and the dome ends at 14 + 1.5 = 15.5, the footprint's height.
        models[SceneryKinds.Silo] = new(new MeshBuilder()
            .Add(MeshBuilder.Cylinder(3f, 14f, 12), new Vector3(0, 7f, 0), new Colour(0.75f, 0.76f, 0.78f))
            .Add(MeshBuilder.Sphere(3f, 4, 12), Matrix4x4.CreateScale(1f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0, 14f, 0), steel)
            .Build("Silo"), null, new Vector3(6f, 15.5f, 6f), 0f);
        // The footprint is the post's alone, so the 1.8 m board may overhang without taking up
        // room. The white strip is 0.02 thicker than the board and so shows on both faces.
        models[SceneryKinds.RoadSign] = new(new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.06f, 2.6f, 5), new Vector3(0, 1.3f, 0), steel)
            .Add(MeshBuilder.Box(new Vector3(1.8f, 1.1f, 0.06f)), new Vector3(0, 2.6f, 0), new Colour(0.1f, 0.35f, 0.65f))
            .Add(MeshBuilder.Box(new Vector3(1.5f, 0.2f, 0.08f)), new Vector3(0, 2.7f, 0), new Colour(0.95f, 0.95f, 0.95f))
            .Build("RoadSign"), null, new Vector3(0.3f, 3f, 0.3f), 0f);
        // The arm and lamp reach out along +Z, so the heading decides which side is lit. The
        // glowing panel hangs 0.06 below the lamp's housing to stay visible, and the footprint
        // again covers only the post.
        models[SceneryKinds.StreetLight] = new(new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.1f, 7f, 6), new Vector3(0, 3.5f, 0), steel)
            .Add(MeshBuilder.Box(new Vector3(0.12f, 0.12f, 1.8f)), new Vector3(0, 7f, 0.85f), steel)
            .Add(MeshBuilder.Box(new Vector3(0.5f, 0.2f, 0.8f)), new Vector3(0, 6.9f, 1.7f), new Colour(0.3f, 0.3f, 0.32f))
            .Build("StreetLight"),
            new MeshBuilder().Add(MeshBuilder.Box(new Vector3(0.44f, 0.08f, 0.7f)), new Vector3(0, 6.78f, 1.7f), WorldPalette.LampGlow).Build("StreetLightLit"),
            new Vector3(0.3f, 7f, 0.3f), 0f);

        var sleeper = new Colour(0.38f, 0.3f, 0.24f);
        var track = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(3.2f, 0.3f, 10f)), new Vector3(0, 0.05f, 0), new Colour(0.45f, 0.43f, 0.4f))
            .Add(MeshBuilder.Box(new Vector3(0.1f, 0.14f, 10f)), new Vector3(-0.75f, 0.27f, 0), steel)
            .Add(MeshBuilder.Box(new Vector3(0.1f, 0.14f, 10f)), new Vector3(0.75f, 0.27f, 0), steel);
        // Sleepers lie at -4, -2, 0, 2 and 4, one metre short of each end, so pieces laid end to
        // end every 10 m keep the 2 m spacing across the joint.
        for (int k = 0; k < 5; k++) track.Add(MeshBuilder.Box(new Vector3(2.4f, 0.1f, 0.3f)), new Vector3(0, 0.22f, -4f + k * 2f), sleeper);
        models[SceneryKinds.RailwayTrack] = new(track.Build("RailwayTrack"), null, Vector3.Zero, 0f);
        return models;
    }

    /// <summary>A block with a roof (pitched or flat), windows on its long sides, and the same windows lit for the night.</summary>
    static SceneryModel Building(string name, Vector3 size, Colour wall, Colour roof, Colour glass, bool pitched, int windowRows)
    {
        var day = new MeshBuilder().Add(MeshBuilder.Box(size), new Vector3(0, size.Y / 2f, 0), wall);
        var night = new MeshBuilder();
        if (pitched)
        {
            // The same 0.3 of the width is used again for the footprint's height at the end of the
            // method; change both together.
            float rise = size.X * 0.3f;
            day.Add(Prism(size.X + 0.6f, rise, size.Z + 0.6f), new Vector3(0, size.Y, 0), roof);
        }
        else
        {
            day.Add(MeshBuilder.Box(new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f)), new Vector3(0, size.Y + 0.2f, 0), roof);
        }
        // One window per full 3.2 m of width, and at least one: 10 m gives 3 columns, 14 m gives
        // 4.
        int columns = Math.Max(1, (int)(size.X / 3.2f));
        bool anyWindow = false;
        for (int row = 0; row < windowRows; row++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Centres each window in its own equal bay: three columns on 10 m fall at -3.33, 0
                // and 3.33.
                float x = -size.X / 2f + (c + 0.5f) * size.X / columns;
                float y = 1.6f + row * 2.6f;
                // A window is 1.3 high, so this keeps at least 0.15 of wall above it. Rows that do
                // not fit are dropped without error.
                if (y > size.Y - 0.8f) continue;
                foreach (float side in new[] { 1f, -1f })
                {
                    day.Add(MeshBuilder.Box(new Vector3(1.3f, 1.3f, 0.08f)), new Vector3(x, y, side * (size.Z / 2f + 0.02f)), glass);
                    // Not every window is lit: a fixed pattern, so the town looks lived in rather than floodlit.
                    if ((c + row * 3 + (side > 0 ? 1 : 0)) % 3 != 0)
                    {
                        // Slightly smaller than the pane and 0.04 in front of it, so a rim of
                        // glass stays visible. On the house the front leaves column 2 dark and the
                        // back column 0, in both rows.
                        night.Add(MeshBuilder.Box(new Vector3(1.2f, 1.2f, 0.1f)), new Vector3(x, y, side * (size.Z / 2f + 0.05f)), WorldPalette.WindowGlow);
                        anyWindow = true;
                    }
                }
            }
        }
        // Without a lit window the night model is null, not an empty mesh, as for the barn with
        // its zero rows. The height takes in the roof: 5.5 + 3 = 8.5 for the house, 5 + 0.4 for
        // the shop.
        return new SceneryModel(day.Build(name), anyWindow ? night.Build(name + "Lit") : null, size with { Y = size.Y + (pitched ? size.X * 0.3f : 0.4f) }, 0f);
    }

    /// <summary>A cone standing on its base at the origin, <paramref name="height"/> tall.</summary>
    static Mesh Cone(float radius, float height, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        Vector3 tip = new(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = MapMath.Direction(360f * s / segments) * radius, b = MapMath.Direction(360f * (s + 1) / segments) * radius;
            // The cross product's sign depends on the order of the corners. The sides of an
            // upright cone lean upwards, so a normal pointing down is the inward one and is turned
            // round.
            Vector3 n = Vector3.Normalize(Vector3.Cross(tip - b, a - b));
            if (n.Y < 0f) n = -n;
            AddFace(positions, normals, indices, a, b, tip, n);
            // One slice of the base, a triangle from the rim to the centre, facing down.
            AddFace(positions, normals, indices, a, b, Vector3.Zero, -Vector3.UnitY);
        }
        return new Mesh("Cone", [.. positions], [.. normals], new Vector2[positions.Count], [.. indices]);
    }

    /// <summary>A roof: a triangular prism along Z, <paramref name="width"/> across, its ridge <paramref name="rise"/> up.</summary>
    static Mesh Prism(float width, float rise, float length)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        float h = width / 2f, l = length / 2f;
        Vector3 lf = new(-h, 0, l), rf = new(h, 0, l), tf = new(0, rise, l), lb = new(-h, 0, -l), rb = new(h, 0, -l), tb = new(0, rise, -l);
        // At right angles to the slope: the left edge runs along (h, rise), and (-rise, h) has a
        // zero dot product with it.
        Vector3 leftSlope = Vector3.Normalize(new Vector3(-rise, h, 0)), rightSlope = Vector3.Normalize(new Vector3(rise, h, 0));
        AddFace(positions, normals, indices, lf, lb, tb, leftSlope);
        AddFace(positions, normals, indices, lf, tb, tf, leftSlope);
        AddFace(positions, normals, indices, rf, tf, tb, rightSlope);
        AddFace(positions, normals, indices, rf, tb, rb, rightSlope);
        AddFace(positions, normals, indices, lf, tf, rf, Vector3.UnitZ);
        AddFace(positions, normals, indices, lb, rb, tb, -Vector3.UnitZ);
        return new Mesh("Roof", [.. positions], [.. normals], new Vector2[positions.Count], [.. indices]);
    }

    /// <summary>
    /// Adds one triangle with three corners of its own, so neighbouring faces share no normals and
    /// edges look sharp. The position and normal lists must grow together, since an index addresses
    /// both.
    /// </summary>
    static void AddFace(List<Vector3> p, List<Vector3> n, List<ushort> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        // Swaps two corners when the winding disagrees with the normal, so callers may list
        // corners in any order, provided the normal points outwards.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) (b, c) = (c, b);
        int start = p.Count;
        p.Add(a);
        p.Add(b);
        p.Add(c);
        n.Add(normal);
        n.Add(normal);
        n.Add(normal);
        // Indices are 16-bit, so one mesh can address 65,536 corners; the seven-sided cones use
        // 42.
        idx.Add((ushort)start);
        idx.Add((ushort)(start + 1));
        idx.Add((ushort)(start + 2));
    }
}

/// <summary>
/// One scenery model: what is drawn by day, what glows at night (or null), the size of the box that keeps trucks
/// out of it (zero for things a truck never meets: trees stand off the road, and going off it fails the job anyway),
/// and how much its base may sink into a slope.
/// </summary>
public sealed record SceneryModel(Mesh Day, Mesh? Night, Vector3 Footprint, float Sink, bool Legs = false);
