/*
 * Tests height fields and triangle meshes as static ground: boxes dropped or slid on them, rays
 * cast at them, the tiles streamed in around bodies, and bad data handed to them. Scenes are built
 * in the callback given to Start, mostly with the Terrain, Road and Box helpers, and then run for
 * simulated time. Expected terrain heights come from HillHeight, which takes coordinates measured
 * from the field's corner, so world positions have Corner subtracted first. A resting unit box has
 * its centre 0.5 m above its ground, and many of the limits build on that.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;
using static Longhaul.Tests.Engine.Physics.SurfaceScene;

namespace Longhaul.Tests.Engine.Physics;

public class SurfaceColliderTests
{
    /// <summary>
    /// The terrain is placed by its corner, not its middle, which puts world X 30 at 130 in the
    /// field's own coordinates.
    /// </summary>
    static readonly Vector3 Corner = new(-100f, 0f, -100f);

    [Theory]
    [InlineData("terrain", 30f, 40f)]
    [InlineData("terrain", -61f, 12.5f)]
    [InlineData("road", 0f, 40f)]
    public void A_box_dropped_on_a_surface_comes_to_rest_on_it_with_one_collision_start_and_the_surface_tag(string kind, float x, float z)
    {
        SceneObject box = null!;
        using var host = Start(b =>
        {
            if (kind == "terrain") Terrain(b, Corner);
            else Road(b, new Vector3(0f, 1f, 0f), 8f, 100f);
            box = Box(b, "Cargo", new Vector3(x, 8f, z));
        });
        host.RunFor(5f);

        // The height is looked up where the box was dropped, not where it ended, so the range
        // below also has to absorb any small slide downhill.
        float surface = kind == "terrain" ? HillHeight(x - Corner.X, z - Corner.Z) : 1f;
        var body = box.Get<Longhaul.Engine.Physics.RigidBody>()!;
        // Resting on a slope a box may tilt, so its centre is within its half-diagonal of the surface.
        Assert.InRange(box.Transform.Position.Y - surface, 0.3f, 0.9f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        string tag = kind == "terrain" ? "Terrain" : "Road";
        // The whole list is compared, so a second start, from bouncing or from passing between
        // triangles or tiles, fails the test as surely as a missing one.
        Assert.Equal([$"start {(kind == "terrain" ? "Terrain" : "Road")}:{tag}"], box.Get<Recorder>()!.Heard);
    }

    [Fact]
    public void A_box_sliding_across_a_flat_height_field_or_a_road_mesh_slides_as_on_a_slab_and_never_catches_on_a_seam()
    {
        SceneObject onTerrain = null!, onRoad = null!, onSlab = null!;
        using var host = Start(b =>
        {
            var flat = b.Create("Flat");
            flat.Transform.Position = new Vector3(-100f, 0f, -100f);
            // A new array is all zeros, which makes the field a level plane at the height of its
            // transform.
            flat.Add<HeightFieldCollider>().SetHeights(new float[Samples * Samples], Samples, Samples, Cell);
            Road(b, new Vector3(60f, 2f, -80f), 8f, 160f);
            var slab = b.Create("Slab");
            slab.Transform.Position = new Vector3(300f, -10f, 0f);
            slab.Add<GroundCollider>().Extent = new Vector2(100f, 400f);
            // The three sleds start alike, 0.5 m above grounds at 0, 2 and -10, and far enough
            // apart in X never to touch. The slab has no seams and serves as the reference for the
            // other two.
            onTerrain = Box(b, "Sled", new Vector3(0.3f, 0.5f, -60f));
            onRoad = Box(b, "RoadSled", new Vector3(60.3f, 2.5f, -60f));
            onSlab = Box(b, "SlabSled", new Vector3(300.3f, -9.5f, -60f));
        });
        // Lets the sleds settle first, so that landing motion does not count as a rise during the
        // slide.
        host.RunFor(0.5f);
        var sleds = new[] { (onTerrain, 0f), (onRoad, 2f), (onSlab, -10f) };
        foreach (var (sled, _) in sleds)
        {
            var body = sled.Get<Longhaul.Engine.Physics.RigidBody>()!;
            body.AngularDamping = 0f;
            // The slight sideways speed makes the sleds drift across the grid as well as along it,
            // so they meet seams at an angle.
            body.Velocity = new Vector3(0.5f, 0f, 12f);
        }
        float worstRise = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame(PhysicsWorld.FixedStep);
            // Height above the resting position: a road sled at 2.52 gives 2.52 - 2 - 0.5 = 0.02
            // m. Starting from zero, the maximum records rises only and ignores sinking.
            foreach (var (sled, ground) in sleds) worstRise = MathF.Max(worstRise, sled.Transform.Position.Y - ground - 0.5f);
        }

        // Seams between triangles cost a sliding box nothing the flat slab does not.
        float slab = onSlab.Transform.Position.Z;
        // Proves that the slab sled went more than 5 m from its start at -60; otherwise three
        // sleds that never moved would agree with each other and pass.
        Assert.True(slab > -55f, $"sleds at {slab}, {onTerrain.Transform.Position.Z}, {onRoad.Transform.Position.Z}");
        Assert.Equal(slab, onTerrain.Transform.Position.Z, 0.1f);
        Assert.Equal(slab, onRoad.Transform.Position.Z, 0.1f);
        Assert.True(worstRise < 0.03f, $"a sled rose {worstRise} m off the ground");
    }

    [Fact]
    public void A_road_mesh_is_solid_from_above_only_as_its_rays_are()
    {
        SceneObject rising = null!, falling = null!;
        using var host = Start(b =>
        {
            Road(b, new Vector3(0f, 3f, 0f), 8f, 40f);
            // The boxes are 4 m apart in X, so they pass without touching, and with gravity off
            // only the road can change their speed.
            rising = Box(b, "Rising", new Vector3(-2f, 1f, 20f), gravity: false);
            falling = Box(b, "Falling", new Vector3(2f, 6f, 20f), gravity: false);
        });
        rising.Get<Longhaul.Engine.Physics.RigidBody>()!.Velocity = new Vector3(0f, 4f, 0f);
        falling.Get<Longhaul.Engine.Physics.RigidBody>()!.Velocity = new Vector3(0f, -4f, 0f);
        host.RunFor(1.5f);

        // Unhindered, the rising box covers 4 * 1.5 = 6 m and ends near 7. Blocked by the
        // underside of the road it would stop near 2.5.
        Assert.True(rising.Transform.Position.Y > 5f, $"the rising box stopped at {rising.Transform.Position.Y}");
        // The falling box would get down to 0 if nothing held it; on the deck at 3 its centre
        // stays at 3.5.
        Assert.InRange(falling.Transform.Position.Y, 3.4f, 3.6f);
    }

    [Fact]
    public void A_mesh_with_empty_tiles_between_its_pieces_registers_and_holds_a_box_on_each_piece()
    {
        // Two pads 200 m apart in one mesh: the tiles between them hold no triangles.
        SceneObject near = null!, far = null!;
        using var host = Start(b =>
        {
            var pads = b.Create("Pads");
            pads.Tag = "Road";
            Vector3[] vertices =
            [
                new(-5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, -5f),
                new(195f, 0f, -5f), new(195f, 0f, 5f), new(205f, 0f, 5f), new(205f, 0f, -5f),
            ];
            // Two triangles to a pad, the second pad using corners 4 to 7. The corner order makes
            // (b - a) x (c - a) point up, towards the side the boxes land on; keep it when
            // changing the pads.
            int[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
            pads.Add<MeshCollider>().SetTriangles(vertices, indices);
            near = Box(b, "Near", new Vector3(0f, 2f, 0f));
            far = Box(b, "Far", new Vector3(200f, 2f, 0f));
        });
        host.RunFor(2f);

        Assert.InRange(near.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(far.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_box_on_a_layer_that_does_not_meet_the_terrain_falls_through_it()
    {
        SceneObject box = null!;
        using var host = Start(b =>
        {
            Terrain(b, Corner, layer: 3);
            box = Box(b, "Ghost", new Vector3(0f, 8f, 0f));
            box.Get<BoxCollider>()!.Layer = 4;
        });
        // Set before any time is run, while the box is still high above the hills, so no contact
        // can have begun under the old rule.
        host.Runtime.Physics.Layers.SetMeet(3, 4, false);
        host.RunFor(3f);

        Assert.True(box.Transform.Position.Y < -10f, $"at {box.Transform.Position}");
        // Falling through is not enough: a pair of layers that do not meet must not report a
        // collision start either.
        Assert.Empty(box.Get<Recorder>()!.Heard);
    }

    [Fact]
    public void Rays_hit_the_solid_side_of_surfaces_far_from_any_body_and_keep_to_their_layer_mask()
    {
        using var host = Start(b =>
        {
            Terrain(b, Corner, layer: 2);
            Road(b, new Vector3(50f, 5f, -20f), 8f, 60f);
        });
        host.RunFor(0.1f);
        var physics = host.Runtime.Physics;

        // The points reach close to the field's edges, and the scene holds no body at all, so the
        // rays must find the surface without one nearby.
        foreach (var (x, z) in new[] { (-90f, -80f), (10f, 70f), (95f, 95f), (0f, 0f) })
        {
            Assert.True(physics.RayCast(new Vector3(x, 30f, z), -Vector3.UnitY, 100f, out var hit));
            Assert.Equal("Terrain", hit.Collider.Owner.Tag);
            Assert.Equal(HillHeight(x - Corner.X, z - Corner.Z), hit.Point.Y, 0.01f);
            Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
            // Static ground belongs to no rigid body, so a hit on it carries a collider only.
            Assert.Null(hit.Body);
        }
        Assert.True(physics.RayCast(new Vector3(50f, 30f, 0f), -Vector3.UnitY, 100f, out var road));
        Assert.Equal("Road", road.Collider.Owner.Tag);
        Assert.Equal(5f, road.Point.Y, 0.01f);
        // Under the road, looking down, the terrain is found; looking up from under the terrain, nothing.
        Assert.True(physics.RayCast(new Vector3(50f, 4.9f, 0f), -Vector3.UnitY, 100f, out var below));
        Assert.Equal("Terrain", below.Collider.Owner.Tag);
        Assert.False(physics.RayCast(new Vector3(10f, -20f, 10f), Vector3.UnitY, 15f, out _));
        // This mask admits layer 0 alone. The terrain is on layer 2 and would need 1u << 2, and
        // the road does not lie under this point.
        Assert.False(physics.RayCast(new Vector3(10f, 30f, 10f), -Vector3.UnitY, 100f, out _, layerMask: 1u << 0));
        // A long slanted ray crosses many tiles and still stops at the first hill it meets.
        var from = new Vector3(-99f, 20f, -99f);
        // The ray drops 1 m for every 4 m along X and Z, so from 20 m up it reaches height 0 some
        // 115 m out, well within its 400 m. The hit is then checked against the hill height at its
        // own X and Z.
        var along = Vector3.Normalize(new Vector3(1f, -0.25f, 1f));
        Assert.True(physics.RayCast(from, along, 400f, out var slant));
        Assert.Equal(HillHeight(slant.Point.X - Corner.X, slant.Point.Z - Corner.Z), slant.Point.Y, 0.05f);
    }

    [Fact]
    public void Tiles_stream_in_around_a_moving_body_and_out_once_it_is_gone()
    {
        SceneObject box = null!;
        using var host = Start(b =>
        {
            Terrain(b, Corner);
            box = Box(b, "Cargo", new Vector3(0f, 8f, 0f));
        });
        host.RunFor(2f);
        var physics = host.Runtime.Physics;
        int near = physics.ActiveSurfaceTiles;
        // A small box over a corner where tiles meet touches four of them, and over the middle of
        // a tile just one.
        Assert.InRange(near, 1, 4);

        box.Get<Longhaul.Engine.Physics.RigidBody>()!.Teleport(new Vector3(80f, 8f, 80f), Quaternion.Identity);
        host.RunFor(2f);
        // The same limit holds after the jump, so tiles around the old place must not pile up on
        // top of those around the new one.
        Assert.InRange(physics.ActiveSurfaceTiles, 1, 4);
        Assert.Equal(HillHeight(180f, 180f), box.Transform.Position.Y, 0.6f);

        box.Destroy();
        host.RunFor(1f);
        Assert.Equal(0, physics.ActiveSurfaceTiles);
    }

    [Fact]
    public void Sleds_crossing_tile_edges_all_over_a_field_and_along_a_road_made_finer_under_them_never_fall_through()
    {
        // A sled near the far edge of every tile of a flat field: far more tiles streamed in at once than one body's
        // reach holds, so the world makes more ready while they slide. One more sled slides along a raised road whose
        // mesh is made finer (larger tiles) while it is on it.
        const float Tile = 16f, Deck = 10f;
        var sleds = new List<(SceneObject Sled, float Ground)>();
        SceneObject road = null!;
        using var host = Start(b =>
        {
            var flat = b.Create("Flat");
            flat.Transform.Position = Corner;
            flat.Add<HeightFieldCollider>().SetHeights(new float[Samples * Samples], Samples, Samples, Cell);
            // The first row is at -100 + 16 - 3 = -87, 3 m short of the tile edge at -84. The
            // loops give 11 rows of 13, so 143 sleds, and the road sled makes 144.
            for (float z = -100f + Tile - 3f; z < 80f; z += Tile)
            {
                for (float x = -96f; x < 100f; x += Tile) sleds.Add((Box(b, $"Sled{sleds.Count}", new Vector3(x, 0.5f, z)), 0f));
            }
            road = Road(b, new Vector3(0f, Deck, -90f), 8f, 180f);
            // 3.5 m short of the edge between the road's first two tiles.
            sleds.Add((Box(b, "RoadSled", new Vector3(0.3f, Deck + 0.5f, -61.5f)), Deck));
        });
        host.RunFor(0.5f);
        var starts = new List<float>();
        foreach (var (sled, _) in sleds)
        {
            sled.Get<Longhaul.Engine.Physics.RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
            starts.Add(sled.Transform.Position.Z);
        }
        var physics = host.Runtime.Physics;
        float worst = 0f;
        int mostTiles = 0;
        for (int i = 0; i < 150; i++)
        {
            // Step 20 is 0.4 s into the slide, with the road sled still moving. The new strip
            // keeps the road's width and length, so the swap must neither drop the sled nor lift
            // it.
            if (i == 20)
            {
                var (vertices, indices) = RoadStrip(8f, 180f, 0.25f);
                road.Get<MeshCollider>()!.SetTriangles(vertices, indices);
            }
            host.RunFrame(PhysicsWorld.FixedStep);
            mostTiles = Math.Max(mostTiles, physics.ActiveSurfaceTiles);
            // The absolute value counts sinking as much as rising, since a sled on its way through
            // the ground is what this test looks for.
            foreach (var (sled, ground) in sleds) worst = MathF.Max(worst, MathF.Abs(sled.Transform.Position.Y - ground - 0.5f));
        }

        // Guards the test itself: with few tiles in at once, the sleds would slide without ever
        // putting the streaming under load.
        Assert.True(mostTiles > 120, $"{mostTiles} tiles in at once for {sleds.Count} sleds");
        Assert.True(worst < 0.05f, $"a sled strayed {worst} m from its ground");
        // Each started 3 m (on the road 3.5 m) short of a tile's edge and slid on over it.
        for (int i = 0; i < sleds.Count; i++) Assert.True(sleds[i].Sled.Transform.Position.Z > starts[i] + 5f, $"{sleds[i].Sled.Name} stopped at {sleds[i].Sled.Transform.Position}");

        foreach (var (sled, _) in sleds) sled.Destroy();
        host.RunFor(1f);
        Assert.Equal(0, physics.ActiveSurfaceTiles);
    }

    [Fact]
    public void Bad_surface_data_is_refused_with_a_log_line_and_the_old_geometry_stays()
    {
        HeightFieldCollider field = null!;
        MeshCollider mesh = null!;
        using var host = Start(b =>
        {
            field = Terrain(b, Corner).Get<HeightFieldCollider>()!;
            mesh = Road(b, new Vector3(0f, 10f, 0f), 8f, 20f).Get<MeshCollider>()!;
        });
        // Four refusals for four reasons: a height that is not a number, three heights for a 2 by
        // 2 grid, a cell size of zero, and a grid only one sample wide although its four heights
        // match 1 by 4.
        field.SetHeights([0f, 1f, float.NaN, 2f], 2, 2, 1f);
        field.SetHeights(new float[3], 2, 2, 1f);
        field.SetHeights(new float[4], 2, 2, 0f);
        field.SetHeights(new float[4], 1, 4, 1f);
        Vector3[] corners = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f), new(float.NaN, 0f, 0f)];
        // Here the good part is kept. Triangle 0, 1, 2 stands; the others name a missing corner 7,
        // use the NaN corner, or repeat a corner, and the last index has no partners to form a
        // triangle. That leaves the total of 1 asserted below.
        mesh.SetTriangles(corners, [0, 1, 2, 0, 1, 7, 0, 1, 3, 0, 0, 1, 2]);
        mesh.IsTrigger = true;
        host.RunFor(0.1f);

        Assert.Equal(Samples, field.CountX);
        Assert.Equal(1, mesh.TriangleTotal);
        Assert.False(mesh.IsTrigger);
        // Six calls above carry something to refuse, the mesh call counting once however many of
        // its triangles are bad.
        Assert.Equal(6, host.Log.Lines.Count(l => l.Line.Contains("Physics:", StringComparison.Ordinal)));
        // The point (0.2, 0.2) lies inside the one triangle left, as 0.2 + 0.2 is less than 1, so
        // the hit at height 10 shows that it really is in the world.
        Assert.True(host.Runtime.Physics.RayCast(new Vector3(0.2f, 13f, 0.2f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(10f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void A_surface_under_a_rigid_body_is_left_out_with_a_log_line()
    {
        using var host = Start(b =>
        {
            var crate = Box(b, "Crate", new Vector3(0f, 5f, 0f));
            // The lid has no body of its own but is a child of the crate, which has one, and that
            // alone makes its mesh unusable.
            var lid = b.Create("Lid", crate);
            lid.Add<MeshCollider>().SetTriangles([new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f)], [0, 1, 2]);
        });
        host.RunFor(0.1f);

        // Several steps have run by now, so a count of one also shows that the message is not
        // repeated on each step.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Line.Contains("static only", StringComparison.Ordinal)));
    }
}
