/*
 * Holds the grid-based culling to a slow reference: Culler.Collect must return the same renderers
 * as CollectByWalkingAll, which tests each renderer in turn. Build scatters cubes from a fixed
 * seed and returns a Map, whose AssertAgrees runs both methods on the current state and names the
 * differences. The tests change the scene between such checks, so a stale entry in the grid shows
 * up as a missing or extra renderer. Whoever calls Build must dispose the Map's Host. The last
 * test is about memory instead: the grid must let go of destroyed renderers even when nothing is
 * drawn.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class RendererGridTests
{
    static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);
    static readonly Material Grey = new("Grey", new Colour(0.5f, 0.5f, 0.5f));

    sealed class Map
    {
        public required HeadlessHost Host;
        public required Camera Camera;
        public readonly List<MeshRenderer> Renderers = [];
        /// <summary>
        /// Kept from one comparison to the next, so anything it carries over between passes is
        /// tested too, and Candidates can be read after Both.
        /// </summary>
        public readonly Culler Culler = new();

        public RenderSettings Settings => Host.Runtime.Rendering;

        public (List<MeshRenderer> ByGrid, List<MeshRenderer> ByWalk) Both()
        {
            List<MeshRenderer> grid = [], walk = [];
            Culler.Collect(Camera, 16f / 9f, Settings, grid);
            // The reference pass gets a culler of its own, so the Candidates figure of the Map's
            // culler still describes the grid pass.
            new Culler().CollectByWalkingAll(Camera, 16f / 9f, Settings, walk);
            return (grid, walk);
        }

        public void AssertAgrees(string when)
        {
            var (grid, walk) = Both();
            // Two empty lists would agree without proving anything, so a view that sees nothing
            // counts as a failure.
            Assert.True(walk.Count > 0, when);
            var missing = walk.Except(grid).Select(r => r.Owner.Name).ToList();
            var extra = grid.Except(walk).Select(r => r.Owner.Name).ToList();
            // Except compares sets and drops repeats, so the counts are compared as well. A grid
            // list of A, A, B against a walk of A, B has nothing missing and nothing extra, but 3
            // is not 2.
            Assert.True(missing.Count == 0 && extra.Count == 0 && grid.Count == walk.Count,
                $"{when}: missing {string.Join(",", missing.Take(5))}; extra {string.Join(",", extra.Take(5))}");
        }
    }

    // Cubes scattered over a 2 km square, some large, a few parented to a moving "truck".
    static Map Build(int count, int seed)
    {
        // The seed fixes the map only as long as the random calls below keep their order and
        // number; adding one shifts each later position and scale.
        var random = new Random(seed);
        Camera? camera = null;
        var made = new List<MeshRenderer>();
        var host = new HeadlessHost(scenes => scenes.Register("Map", scene =>
        {
            camera = scene.Create<Camera>("Eye");
            camera.FarClip = 600f;
            for (int i = 0; i < count; i++)
            {
                var r = scene.Create<MeshRenderer>($"R{i}");
                r.Mesh = Cube;
                r.Material = Grey;
                r.Transform.LocalPosition = new Vector3(random.NextSingle() * 2000f - 1000f, random.NextSingle() * 20f, random.NextSingle() * 2000f - 1000f);
                // Indices 0, 97, 194 and so on become cubes 120 units wide; the others lie between
                // 0.5 and 6.5. The wide ones reach far from their own centre, which a grid filing
                // by position alone would get wrong.
                r.Transform.LocalScale = new Vector3(i % 97 == 0 ? 120f : 0.5f + random.NextSingle() * 6f);
                made.Add(r);
            }
        }));
        // The scene callback fills camera and made, so both are read only after the host has
        // started.
        host.Start();
        var map = new Map { Host = host, Camera = camera! };
        map.Renderers.AddRange(made);
        map.Settings.QualityLevel = 5;
        return map;
    }

    [Fact]
    public void The_grid_keeps_exactly_what_testing_every_renderer_keeps_as_things_move_change_and_go()
    {
        var map = Build(3000, 7);
        using var _ = map.Host;
        var random = new Random(3);
        var truck = map.Host.Runtime.CreateObject("Truck");
        // Takes indices 0, 13, 26 up to 377. Keeping the world pose leaves these cubes where they
        // were scattered, so they only move once the truck does.
        for (int i = 0; i < 30; i++) map.Renderers[i * 13].Transform.SetParent(truck.Transform, keepWorldPose: true);

        for (int round = 0; round < 25; round++)
        {
            // Each round looks from a new place within 800 units of the centre on X and Z, pitched
            // between -10 and 50 degrees, and steps through quality levels 0 to 5.
            map.Camera.Transform.LocalPosition = new Vector3(random.NextSingle() * 1600f - 800f, 2f + random.NextSingle() * 80f, random.NextSingle() * 1600f - 800f);
            map.Camera.Transform.LocalEulerAngles = new Vector3(random.NextSingle() * 60f - 10f, random.NextSingle() * 360f, 0f);
            map.Settings.QualityLevel = round % 6;
            map.AssertAgrees($"round {round}, view");

            // Move a parent (its children go with it), single renderers, swap meshes and materials, change layers,
            // hide and show some, and switch single renderers off and on: everything the grid keeps a copy of.
            truck.Transform.LocalPosition = new Vector3(random.NextSingle() * 400f, 0f, random.NextSingle() * 400f);
            for (int k = 0; k < 60; k++)
            {
                // The same renderer can come up more than once in a round, and can be a child of
                // the truck, so changes also pile up on one another before the next check.
                var r = map.Renderers[random.Next(map.Renderers.Count)];
                switch (k % 7)
                {
                    case 0: r.Transform.LocalPosition += new Vector3(random.NextSingle() * 300f - 150f, 0f, random.NextSingle() * 300f - 150f); break;
                    // A missing mesh gets the cube back. Otherwise k = 1, 15, 29 and so on remove
                    // the mesh, while k = 8, 22, 36 and so on swap in a new plane of 60 by 60, so
                    // the bounds change without any move.
                    case 1: r.Mesh = r.Mesh is null ? Cube : (k % 14 == 1 ? null : MeshBuilder.Plane(60f, 60f)); break;
                    case 2: r.Owner.SetShown(!r.Owner.IsShown); break;
                    case 3: r.Material = r.Material is null ? Grey : null; break;
                    case 4: r.Layer = r.Layer == RenderLayers.Default ? RenderLayers.MapIcons : RenderLayers.Default; break;
                    case 5: r.Enabled = !r.Enabled; break;
                    default: r.Transform.LocalScale = new Vector3(random.NextSingle() * 70f + 0.1f); break;
                }
            }
            map.AssertAgrees($"round {round}, after changes");
        }
        // From above, looking straight down: many squares lie wholly in view and are handed over whole,
        // while the size cut of each quality level still applies.
        map.Camera.Transform.LocalPosition = new Vector3(0f, 130f, 0f);
        map.Camera.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        map.Camera.FarClip = 2000f;
        for (int level = 0; level < QualityProfile.LevelCount; level++)
        {
            map.Settings.QualityLevel = level;
            map.AssertAgrees($"overview at quality {level}");
        }
        // Editing a shared mesh in place moves every box made from it.
        var shared = MeshBuilder.Box(Vector3.One);
        foreach (var r in map.Renderers.Where((_, i) => i % 5 == 0)) r.Mesh = shared;
        map.AssertAgrees("before the mesh edit");
        // Scales each vertex by 40 about the mesh's origin, then shifts it 30 along local Z, so
        // the bounds both grow and move off centre: a vertex at z = 0.5 ends at 50.
        for (int v = 0; v < shared.Positions.Length; v++) shared.Positions[v] = shared.Positions[v] * 40f + new Vector3(0f, 0f, 30f);
        // Writing into the array elements announces nothing by itself; this call is what tells
        // users of the mesh that its positions differ.
        shared.MarkChanged();
        map.AssertAgrees("after the mesh edit");

        map.Camera.LayerMask = RenderLayers.MinimapMask;
        // Names ending in 7 (R7, R17 and so on) are 300 of the 3000. At least one of the two
        // layers must be in the minimap mask, or AssertAgrees fails on an empty walk.
        map.Renderers.ForEach(r => r.Layer = r.Owner.Name.EndsWith('7') ? RenderLayers.Roads : RenderLayers.Default);
        map.AssertAgrees("minimap mask");
    }

    [Fact]
    public void A_camera_only_looks_at_the_squares_its_view_reaches()
    {
        var map = Build(20000, 11);
        using var _ = map.Host;
        map.Camera.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        map.Camera.FarClip = 150f;
        map.Settings.QualityLevel = 5;
        var (grid, _) = map.Both();
        Assert.NotEmpty(grid);
        // About a twentieth of the map lies within 150 m ahead; the squares around that view hold a few times that.
        Assert.True(map.Culler.Candidates < map.Renderers.Count / 8, $"{map.Culler.Candidates} candidates of {map.Renderers.Count}");

        // DestroyNow acts inside the call, so the comparison can follow without running a frame.
        foreach (var r in map.Renderers.Take(10000)) r.Owner.DestroyNow();
        map.AssertAgrees("after half the map was destroyed");
        // Checks that the destroyed renderers left the grid itself and are not merely skipped
        // while collecting.
        Assert.Equal(10000, map.Settings.Grid.Count);
    }

    [Fact]
    public void A_renderer_that_moved_and_went_is_not_held_while_no_frame_is_drawn()
    {
        using var host = new HeadlessHost(scenes => scenes.Register("Empty", _ => { }));
        host.Start("Empty");
        var gone = MoveAndDestroy(host);
        host.RunFrames(2);

        // The second collection picks up objects that only became free once their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The headless host never draws, so nothing else ever empties the grid's list of renderers to file again.
        Assert.False(gone.IsAlive, "the grid still holds a destroyed renderer that had moved");
    }

    /// <summary>
    /// Must not be inlined: the renderer's local then lives in a stack frame that is gone before
    /// the test collects garbage. Inlined, it could keep the object alive and fail the test for the
    /// wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference MoveAndDestroy(HeadlessHost host)
    {
        var renderer = host.Runtime.CreateObject("Mover").Add<MeshRenderer>();
        renderer.Mesh = Cube;
        renderer.Material = Grey;
        host.RunFrame();
        // Moving it after a first frame makes an already known renderer due for filing again, the
        // state in which a stale reference could remain.
        renderer.Transform.Position = new Vector3(5f, 0f, 5f);
        host.RunFrame();
        // Destroy only marks the object, so the next frame is needed to carry it out.
        renderer.Owner.Destroy();
        host.RunFrame();
        // Only a weak reference leaves the method. It follows the owner, which stays reachable for
        // as long as anything holds the renderer.
        return new WeakReference(renderer.Owner);
    }
}
