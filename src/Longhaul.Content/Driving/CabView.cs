using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Menu;
using Longhaul.Content.Models;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Driving;

/// <summary>
/// The view from the driver's seat, the first child of each truck: a camera behind the windscreen, the dashboard
/// and a steering wheel that turns with the front wheels, and two mirrors showing the trailer and the road
/// behind. It stays hidden until the camera step shows it.
/// </summary>
internal static class CabView
{
    const int MirrorWidth = 256, MirrorHeight = 192;

    /// <summary>
    /// The layer of a truck's own body: the driver's seat does not draw it, so the windscreen, the cab's walls and
    /// roof (all one closed model) do not fill the view from inside; the mirrors and the other cameras still do.
    /// </summary>
    public const int OwnCabLayer = 5;

    public static SceneObject Build(SceneBuilder b, SceneObject truck, TruckSpec spec)
    {
        float half = spec.CabFrontZ; // the cab's face; a long-nose truck's bonnet lies ahead of it
        float frame = HandlingSheet.FrameHeight;
        float cabHeight = spec.CabHeightM - frame;
        float eyeHeight = frame + cabHeight * 0.62f;
        // Left-hand drive: the driver's seat is on the truck's left, which is +X.
        var seat = new Vector3(spec.WidthM * 0.22f, eyeHeight, half - 0.95f);

        var cab = b.Create("CabView", truck);
        var switcher = cab.Add<CabCameraSwitch>();

        var eye = b.Create("CabCamera", cab);
        eye.Transform.LocalPosition = seat;
        eye.Transform.LocalEulerAngles = new Vector3(6f, 0f, 0f);
        var camera = eye.Add<Camera>();
        camera.FieldOfView = 70f;
        camera.NearClip = 0.05f;
        camera.Depth = 1;
        camera.LayerMask = RenderLayers.WorldMask & ~RenderLayers.Bit(OwnCabLayer);
        switcher.CabCamera = camera;

        var dashboard = b.Create("CabDashboard", cab);
        dashboard.Transform.LocalPosition = new Vector3(0f, eyeHeight - 0.42f, half - 0.3f);
        var dashMesh = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(spec.WidthM * 0.9f, 0.3f, 0.5f)), Vector3.Zero, Colour.FromBytes(34, 36, 42))
            .Add(MeshBuilder.Box(new Vector3(0.34f, 0.1f, 0.04f)), new Vector3(seat.X, 0.12f, -0.26f), Colour.FromBytes(24, 40, 34))
            .Build("CabDashboard");
        AddLook(dashboard, dashMesh);

        var column = b.Create("SteeringColumn", cab);
        column.Transform.LocalPosition = new Vector3(seat.X, eyeHeight - 0.38f, half - 0.55f);
        column.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        var wheel = b.Create("CabSteeringWheel", column);
        // The wheel mesh spins about its X axis; turned a quarter it faces the driver.
        var wheelMesh = new MeshBuilder()
            .Add(MeshBuilder.Wheel(0.23f, 0.04f, 0.05f, 20), Matrix4x4.CreateRotationY(MathF.PI / 2f), Colour.FromBytes(28, 28, 32))
            .Add(MeshBuilder.Box(new Vector3(0.4f, 0.04f, 0.03f)), Vector3.Zero, Colour.FromBytes(60, 60, 66))
            .Build("CabSteeringWheel");
        AddLook(wheel, wheelMesh);
        var turning = wheel.Add<CabSteeringWheel>();
        switcher.SteeringWheel = turning;

        BuildMirrors(b, cab, spec, switcher);
        cab.Hide();
        return cab;
    }

    static void BuildMirrors(SceneBuilder b, SceneObject cab, TruckSpec spec, CabCameraSwitch switcher)
    {
        float half = spec.CabFrontZ;
        float y = HandlingSheet.FrameHeight + (spec.CabHeightM - HandlingSheet.FrameHeight) * 0.6f;
        var overlay = b.Create<UiCanvas>("CabMirrors", cab);
        overlay.SortOrder = PlaygroundHud.SortOrder - 1;
        overlay.Navigable = false;

        var cameras = new Camera[2];
        var images = new UiImage[2];
        for (int side = 0; side < 2; side++)
        {
            float x = (side == 0 ? 1f : -1f) * (spec.WidthM / 2f + 0.25f);
            var mirror = b.Create(side == 0 ? "LeftMirrorCamera" : "RightMirrorCamera", cab);
            mirror.Transform.LocalPosition = new Vector3(x, y, half - 0.2f);
            // Looking back along the side of the rig, turned a little outward.
            mirror.Transform.LocalEulerAngles = new Vector3(4f, 180f + (side == 0 ? -6f : 6f), 0f);
            var camera = mirror.Add<Camera>();
            camera.FieldOfView = 30f;
            camera.LayerMask = RenderLayers.WorldMask;
            camera.Target = Texture.RenderTarget(mirror.Name, MirrorWidth, MirrorHeight);
            cameras[side] = camera;

            var frame = b.Create<UiPanel>(side == 0 ? "LeftMirror" : "RightMirror", overlay.Owner);
            // Top corners, clear of the buttons: the left one under the top row, the right one beside the minimap.
            if (side == 0) frame.Rect.Pin(UiAnchor.TopLeft, new Vector2(24, 170), new Vector2(300, 230));
            else frame.Rect.Pin(UiAnchor.TopRight, new Vector2(-390, 24), new Vector2(300, 230));
            frame.Color = Colour.FromBytes(16, 16, 20, 255);
            frame.CornerRadius = 16f;
            var image = b.Create<UiImage>("Glass", frame.Owner);
            image.Rect.Fill(10f);
            image.Texture = camera.Target;
            images[side] = image;
        }
        switcher.MirrorCameras = cameras;
        switcher.MirrorImages = images;
    }

    static void AddLook(SceneObject o, Mesh mesh)
    {
        var renderer = o.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = GarageModels.VertexColoured;
    }
}
