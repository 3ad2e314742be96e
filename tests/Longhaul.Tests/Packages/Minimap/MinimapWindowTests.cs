using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Packages.Minimap;
using Longhaul.Packages.Roads;
using Longhaul.Tests.Desktop;
using Longhaul.Tests.Packages.Roads;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Packages.Minimap;

/// <summary>
/// The minimap, route line, ribbon and turn hint drawn for real in a window under a private Xvfb: a truck driving
/// the small map's West road towards the T junction, on its way up the North road.
/// </summary>
[Collection(WindowCollection.Name)]
public class MinimapWindowTests
{
    const int Width = 1280, Height = 720;

    [Fact]
    public void The_route_shows_on_the_minimap_and_as_a_ribbon_on_the_road_ahead()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, Width, Height);
        string shot = Path.Combine(Path.GetTempPath(), $"longhaul-minimap-{Environment.ProcessId}.png");
        File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        DesktopHost host = null!;
        MinimapRoute route = null!;
        MinimapView view = null!;
        runtime.Scenes.Register("Map", b =>
        {
            (route, view) = Build(b);
            var driver = b.Create<StraightDriver>("Driver");
            driver.Truck = route.StartPoint!;
            driver.AtFrame = 40;
            driver.Then = () => host.RequestScreenshot(shot);
        });
        host = new DesktopHost(runtime, new DesktopOptions
        {
            VSync = false,
            Audio = false,
            FrameLimit = 44,
            Fonts = (GameFonts.Regular, GameFonts.Bold),
        });

        Assert.Equal(0, host.Run("Map"));
        Assert.True(File.Exists(shot), string.Join("\n", log.Lines.Select(l => l.Line)));
        Assert.True(route.HasRoute);

        var image = LoadImage(shot);
        try
        {
            // The map in the top-left corner: the blue route line crosses its picture.
            var frame = view.Owner.Get<UiImage>()!.ScreenRect;
            int line = Count(image, frame, c => c.B > 200 && c.G > 110 && c.G < 190 && c.R < 90);
            Assert.True(line > 150, $"route line pixels on the map: {line}");
            // The destination lies ahead and to the right of the truck: on a heading-up map, up and right of centre.
            var upperRight = new ScreenRect(frame.Center.X, frame.Y, frame.Width / 2f, frame.Height / 2f);
            int marker = Count(image, frame, IsMarkerRed);
            Assert.True(marker > 40, $"destination marker pixels: {marker}");
            Assert.Equal(marker, Count(image, upperRight, IsMarkerRed));
            // And the yellow truck arrow sits at its centre.
            var centre = new ScreenRect(frame.Center.X - 8f, frame.Center.Y - 8f, 16f, 16f);
            Assert.True(Count(image, centre, c => c.R > 200 && c.G > 160 && c.B < 120) > 10, "the truck arrow at the map's centre");

            // Below the map, the road ahead of the truck in the player's view carries the pale blue ribbon.
            var road = new ScreenRect(Width * 0.35f, Height * 0.55f, Width * 0.3f, Height * 0.35f);
            int ribbon = Count(image, road, c => c.B > c.R + 40 && c.B > 120);
            Assert.True(ribbon > 100, $"ribbon pixels on the road: {ribbon}");
        }
        finally
        {
            UnloadImage(image);
        }

        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>Grass, the small map's roads as grey bands, a truck, a chase camera, the HUD and a route up North.</summary>
    static (MinimapRoute Route, MinimapView View) Build(SceneBuilder b)
    {
        var network = SmallMap.Build();
        var rendering = b.Runtime.Rendering;
        rendering.QualityLevel = 4;
        var sun = b.Create<DirectionalLight>("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);

        Solid(b, "Grass", MeshBuilder.Plane(1600f, 1600f, 4, 4), new Colour(0.35f, 0.55f, 0.3f), Vector3.Zero, RenderLayers.Default);
        var asphalt = new Material("Asphalt", new Colour(0.28f, 0.29f, 0.31f));
        foreach (var road in network.Roads)
        {
            var band = new RouteStrip($"Road {road.Name}", road.CentreLine.Count);
            band.Fill([.. road.CentreLine], 0, road.Width, 0.03f);
            var roadObject = b.Create($"Road {road.Name}");
            var renderer = roadObject.Add<MeshRenderer>();
            renderer.Mesh = band.Mesh;
            renderer.Material = asphalt;
            renderer.Layer = RenderLayers.Roads;
        }

        var truck = Solid(b, "Truck", MeshBuilder.Box(new Vector3(2.5f, 3f, 7f)), new Colour(0.9f, 0.2f, 0.15f), new Vector3(0f, 1.5f, 1.75f), RenderLayers.Default);
        truck.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var mapCamera = truck.Add<MinimapCamera>();

        var eye = b.Create<Camera>("Chase");
        eye.LayerMask = RenderLayers.WorldMask;
        eye.FarClip = 600f;
        var follow = eye.Owner.Add<ChaseBehind>();
        follow.Truck = truck.Transform;

        var hud = b.Create("Hud");
        hud.Add<UiCanvas>();
        var view = MinimapHud.BuildView(b.Runtime, hud, UiAnchor.TopLeft);
        view.DisplayedCamera = mapCamera;

        var destination = b.Create("Destination");
        destination.Transform.Position = new Vector3(98.25f, 0f, 70f);
        var route = b.Create<MinimapRoute>("Route");
        route.Network = network;
        route.StartPoint = truck.Transform;
        route.Destination = destination.Transform;
        MinimapHud.BuildTurnHint(b.Runtime, hud, UiAnchor.Top, new Vector2(0f, 24f), route);
        return (route, view);
    }

    static SceneObject Solid(SceneBuilder b, string name, Mesh mesh, Colour colour, Vector3 position, int layer)
    {
        var solid = b.Create(name);
        solid.Transform.Position = position;
        var renderer = solid.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, colour);
        renderer.Layer = layer;
        return solid;
    }

    static bool IsMarkerRed(Rl.Color c) => c.R > 200 && c.G < 90 && c.B < 90;

    static int Count(Rl.Image image, ScreenRect rect, Func<Rl.Color, bool> match)
    {
        int count = 0;
        for (int y = (int)rect.Y; y < (int)rect.Bottom; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.Right; x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(GetImageColor(image, x, y))) count++;
            }
        }

        return count;
    }

    /// <summary>Drives its truck along +X at 12 m/s, and at one frame does something (takes the picture).</summary>
    sealed class StraightDriver : Behaviour
    {
        public Transform Truck = null!;
        public int AtFrame;
        public Action? Then;
        int _frames;

        protected override void OnFrame()
        {
            Truck.Position += new Vector3(12f * Time.RealDelta, 0f, 0f);
            if (++_frames == AtFrame) Then?.Invoke();
        }
    }

    /// <summary>A plain camera 14 m behind and 6 m above the truck, looking past it down the road.</summary>
    sealed class ChaseBehind : Behaviour
    {
        public Transform Truck = null!;

        protected override void OnAfterFrame()
        {
            var behind = Truck.Position - Truck.Forward * 14f + new Vector3(0f, 6f, 0f);
            Transform.Position = behind;
            Transform.LookAt(Truck.Position + Truck.Forward * 20f);
        }
    }
}
