/*
 * Checks which renderers the culler keeps for a camera. Build starts a headless host with one
 * camera and a set of named cubes, and the returned Stage holds the host, the camera and the
 * renderers by name. A test changes some of these and calls Visible, which culls afresh and
 * returns sorted names, so results depend on the current state and not on drawing order.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class CullingTests
{
    /// <summary>
    /// A unit cube, so the size given to Build is the edge length in metres.
    /// </summary>
    static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);
    static readonly Material Grey = new("Grey", new Colour(0.5f, 0.5f, 0.5f));

    sealed class Stage
    {
        public required HeadlessHost Host;
        public required Camera Camera;
        public readonly Dictionary<string, MeshRenderer> Things = [];

        public List<string> Visible()
        {
            var visible = new List<MeshRenderer>();
            // A new culler for each call, so nothing carries over between two checks in one test.
            new Culler().Collect(Camera, 16f / 9f, Host.Runtime.Rendering, visible);
            return [.. visible.Select(r => r.Owner.Name).Order()];
        }
    }

    // A camera at the origin looking down +Z, and cubes around it.
    static Stage Build(params (string Name, Vector3 Position, float Size)[] things)
    {
        Camera? camera = null;
        var renderers = new Dictionary<string, MeshRenderer>();
        var host = new HeadlessHost(scenes => scenes.Register("Stage", scene =>
        {
            camera = scene.Create<Camera>("Eye");
            // Far beyond the objects placed here, so the far plane is not what removes them.
            camera.FarClip = 2000f;
            foreach (var (name, position, size) in things)
            {
                var r = scene.Create<MeshRenderer>(name);
                r.Mesh = Cube;
                r.Material = Grey;
                r.Transform.LocalPosition = position;
                r.Transform.LocalScale = new Vector3(size);
                renderers[name] = r;
            }
        }));
        // The scene callback has to run before the camera and renderers can be handed to the
        // stage.
        host.Start();
        var stage = new Stage { Host = host, Camera = camera! };
        foreach (var pair in renderers) stage.Things[pair.Key] = pair.Value;
        return stage;
    }

    [Fact]
    public void Only_boxes_inside_the_view_are_kept()
    {
        // The last cube is centred 30 m behind the camera but is 70 m wide, so it spans z from -65
        // to 5 and reaches into the view. Testing centres alone would lose it.
        var stage = Build(
            ("Ahead", new(0f, 0f, 20f), 1f),
            ("Behind", new(0f, 0f, -20f), 1f),
            ("FarLeft", new(200f, 0f, 20f), 1f),
            ("Overhead", new(0f, 100f, 10f), 1f),
            ("StraddlingTheEdge", new(0f, 0f, 0f), 1f),
            ("BigBehindButReaching", new(0f, 0f, -30f), 70f));
        Assert.Equal(["Ahead", "BigBehindButReaching", "StraddlingTheEdge"], stage.Visible());
    }

    [Fact]
    public void The_quality_draw_distance_and_small_object_cut_apply_to_the_player_view_only()
    {
        // The cube at 300 m looks larger than the near one (40/300 against 2/40), so only distance
        // can remove it. The pebble covers just 0.2 m at 120 m and stands for the size cut.
        var stage = Build(
            ("Near", new(0f, 0f, 40f), 2f),
            ("Beyond300m", new(0f, 0f, 300f), 40f),
            ("PebbleAt120m", new(0f, 0f, 120f), 0.2f));
        var rendering = stage.Host.Runtime.Rendering;

        rendering.QualityLevel = 0;
        Assert.Equal(["Near"], stage.Visible());
        rendering.QualityLevel = 5;
        Assert.Equal(["Beyond300m", "Near", "PebbleAt120m"], stage.Visible());

        rendering.QualityLevel = 0;
        // Still at the lowest quality level, yet everything returns because this camera ignores
        // the quality limits.
        stage.Camera.FollowsQuality = false;
        Assert.Equal(["Beyond300m", "Near", "PebbleAt120m"], stage.Visible());
    }

    [Fact]
    public void Hidden_disabled_masked_and_meshless_renderers_are_left_out_and_the_rest_survive_removal()
    {
        var stage = Build(("A", new(-2f, 0f, 20f), 1f), ("B", new(0f, 0f, 20f), 1f), ("C", new(2f, 0f, 20f), 1f),
            ("D", new(4f, 0f, 20f), 1f), ("E", new(-4f, 0f, 20f), 1f));
        stage.Things["A"].Owner.Hide();
        stage.Things["B"].Enabled = false;
        stage.Things["C"].Layer = 3;
        // Clears bit 3 alone, so layer 3 is skipped and the other layers stay visible.
        stage.Camera.LayerMask = ~(1u << 3);
        stage.Things["D"].Mesh = null;
        Assert.Equal(["E"], stage.Visible());
        // Hiding or disabling takes a renderer off the list, so A and B are gone. C, D and E stay
        // listed; the mask and the missing mesh are handled during culling.
        Assert.Equal(3, stage.Host.Runtime.Rendering.Renderers.Count);

        stage.Things["A"].Owner.Show();
        stage.Things["B"].Enabled = true;
        stage.Camera.LayerMask = uint.MaxValue;
        Assert.Equal(["A", "B", "C", "E"], stage.Visible());

        stage.Things["C"].Owner.DestroyNow();
        Assert.Equal(["A", "B", "E"], stage.Visible());
    }

    [Fact]
    public void Moving_the_camera_or_a_parent_changes_the_decision()
    {
        var stage = Build(("Cube", new(0f, 0f, 20f), 1f));
        stage.Camera.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Assert.Empty(stage.Visible());
        // Turned back first, so that the next empty result can only come from the moved parent.
        stage.Camera.Transform.LocalEulerAngles = Vector3.Zero;
        var parent = stage.Host.Runtime.CreateObject("Trailer");
        // The local position of z = 20 is kept, so with the parent at -100 the cube ends at z =
        // -80, behind the camera.
        stage.Things["Cube"].Transform.SetParent(parent.Transform, keepWorldPose: false);
        parent.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        Assert.Empty(stage.Visible());
    }
}
