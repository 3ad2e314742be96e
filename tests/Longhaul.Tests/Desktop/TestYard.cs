/*
 * Builds a fixed scene whose positions and colours windowed tests can rely on, and predicts where
 * its points land on screen. Build is passed to the scene registry as the builder callback; it
 * sets the fog and sky, places the objects through the Solid helpers and fills the public fields.
 * ToScreen reads the camera stored there, so it works only after Build has run.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// A small lit, fogged yard for windowed tests: a road across grass, a near and a far red crate straight ahead
/// of the camera, trees and a low-poly truck, and a minimap-style camera high above a yellow marker far away,
/// drawing into a render target.
/// </summary>
sealed class TestYard
{
    public static readonly Colour Fog = Colour.FromBytes(170, 190, 205);
    public static readonly Colour MinimapBackground = Colour.FromBytes(20, 40, 200);

    /// <summary>
    /// These fields are null until Build runs, and building again replaces them with the new
    /// scene's objects.
    /// </summary>
    public Camera Eye = null!;
    public Texture Minimap = null!;
    public Transform NearCrate = null!, FarCrate = null!;

    public void Build(SceneBuilder scene)
    {
        var rendering = scene.Runtime.Rendering;
        rendering.FogEnabled = true;
        rendering.FogColour = Fog;
        // Measured from the camera at z = -6, the near crate is 16 units away, short of the fog's
        // start, while the far one is about 246 away, roughly three quarters of the way from start
        // to end.
        rendering.FogStart = 20f;
        rendering.FogEnd = 320f;
        rendering.Sky = SkyMaterial.Day();

        var sun = scene.Create<DirectionalLight>("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(45f, -50f, 0f);
        sun.Intensity = 0.85f;

        Eye = scene.Create<Camera>("Eye");
        Eye.Transform.LocalPosition = new Vector3(3f, 3f, -6f);
        // Eye and target share x = 3 with both crates, which keeps the crates on the vertical
        // centre line of the picture; the view drops by only 1 unit over 46.
        Eye.Transform.LookAt(new Vector3(3f, 2f, 40f));
        Eye.FarClip = 800f;

        Solid(scene, "Grass", MeshBuilder.Plane(800f, 800f, 8, 8), new Colour(0.36f, 0.58f, 0.3f), Vector3.Zero);
        // Raised 0.02 above the grass, since two surfaces at the same height would flicker through
        // each other.
        Solid(scene, "Road", MeshBuilder.Plane(9f, 800f), new Colour(0.26f, 0.27f, 0.29f), new Vector3(-6f, 0.02f, 0f));
        var crate = MeshBuilder.Box(Vector3.One);
        var red = new Material("Red", new Colour(0.85f, 0.12f, 0.1f));
        // The unit box is scaled about its centre, so each crate's height is half its scale to
        // rest on the ground: scale 2 at y = 1, scale 16 at y = 8.
        NearCrate = Solid(scene, "NearCrate", crate, red, new Vector3(3f, 1f, 10f), 2f).Transform;
        FarCrate = Solid(scene, "FarCrate", crate, red, new Vector3(3f, 8f, 240f), 16f).Transform;

        var tree = new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.25f, 2f, 8), new Vector3(0f, 1f, 0f), new Colour(0.45f, 0.3f, 0.18f))
            .Add(MeshBuilder.Cylinder(1.6f, 3.5f, 7), new Vector3(0f, 3.6f, 0f), new Colour(0.2f, 0.5f, 0.25f))
            .Build("Tree");
        var white = new Material("Plain", Colour.White);
        // Even numbers stand at x = 12 and odd ones at x = -16, 14 units apart in depth from z = 8
        // to z = 190. The mesh parts carry their own colours, so the shared material is white.
        for (int i = 0; i < 14; i++) Solid(scene, $"Tree{i}", tree, white, new Vector3(i % 2 == 0 ? 12f : -16f, 0f, 8f + i * 14f));

        var truck = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(2.4f, 2.2f, 2.2f)), new Vector3(0f, 1.9f, 3.2f), new Colour(0.95f, 0.75f, 0.15f))
            .Add(MeshBuilder.Box(new Vector3(2.5f, 2.8f, 6.5f)), new Vector3(0f, 2.2f, -1.3f), new Colour(0.92f, 0.92f, 0.9f))
            .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(1.1f, 0.55f, 3f))
            .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(-1.1f, 0.55f, 3f))
            .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(1.1f, 0.55f, -3f))
            .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(-1.1f, 0.55f, -3f))
            .Build("Truck");
        var truckObject = Solid(scene, "Truck", truck, white, new Vector3(-7.5f, 0f, 16f));
        truckObject.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        Solid(scene, "Ramp", MeshBuilder.Ramp(4f, 1.2f, 6f), new Colour(0.6f, 0.55f, 0.5f), new Vector3(-4f, 0f, 40f));

        // The minimap: high above a yellow marker, far from everything else, looking straight down with +Z up on
        // its picture, so a marker placed north of its centre must show in the top half.
        Minimap = Texture.RenderTarget("Minimap", 256, 256);
        var mapCamera = scene.Create<Camera>("MinimapCamera");
        // The grass ends at x = 400, so here only the marker stands against the background colour.
        // It is also beyond the main camera's 800-unit far clip.
        mapCamera.Transform.LocalPosition = new Vector3(2000f, 60f, 0f);
        mapCamera.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        mapCamera.Target = Minimap;
        mapCamera.Clear = CameraClear.SolidColour;
        mapCamera.ClearColour = MinimapBackground;
        mapCamera.FollowsQuality = false;
        var marker = new Material("Marker", new Colour(1f, 0.9f, 0.1f)) { Unlit = true };
        // Eight units deep and centred on z = 14, the marker spans z = 10 to 18, wholly north of
        // the map camera at z = 0.
        Solid(scene, "Marker", MeshBuilder.Box(new Vector3(8f, 1f, 8f)), marker, new Vector3(2000f, 0f, 14f));
    }

    /// <summary>
    /// Makes a new material for each call, named after the object; callers that want to share one,
    /// as the crates and trees do, use the other overload.
    /// </summary>
    static SceneObject Solid(SceneBuilder scene, string name, Mesh mesh, Colour colour, Vector3 position) =>
        Solid(scene, name, mesh, new Material(name, colour), position);

    static SceneObject Solid(SceneBuilder scene, string name, Mesh mesh, Material material, Vector3 position, float scale = 1f)
    {
        var r = scene.Create<MeshRenderer>(name);
        r.Mesh = mesh;
        r.Material = material;
        r.Transform.LocalPosition = position;
        r.Transform.LocalScale = new Vector3(scale);
        return r.Owner;
    }

    /// <summary>Where a world point lands in a window of the given size.</summary>
    public Vector2 ToScreen(Vector3 world, float width, float height)
    {
        // System.Numerics multiplies row vectors, so the view matrix comes first. After the divide
        // by W, X and Y run from -1 to 1 with Y up, and Y is flipped because window rows count
        // downwards: (0.5, 0.5) in a 1280 by 720 window becomes (960, 180). Only points in front
        // of the camera give a meaningful position.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), Eye.ViewMatrix * Eye.ProjectionMatrix(width / height, Eye.FarClip));
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }
}
