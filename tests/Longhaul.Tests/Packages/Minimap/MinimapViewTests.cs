using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.UI;
using Xunit;

namespace Longhaul.Tests.Packages.Minimap;

/// <summary>The minimap camera over its truck and the HUD view that shows its picture.</summary>
public class MinimapViewTests
{
    [Fact]
    public void The_camera_hangs_over_its_truck_looking_straight_down_with_the_trucks_heading_up()
    {
        using var scene = new MinimapScene();
        scene.View.DisplayedCamera = scene.MapCamera;
        scene.Place(new Vector3(40f, 2f, 10f), Vector3.UnitX);

        var view = scene.MapCamera.View;
        Assert.Equal(new Vector3(40f, 2f + scene.MapCamera.Height, 10f), view.Transform.Position);
        Assert.True(Vector3.Dot(view.Transform.Forward, -Vector3.UnitY) > 0.9999f);
        // The top of the picture is the way the truck faces.
        Assert.True(Vector3.Dot(view.Transform.Up, Vector3.UnitX) > 0.9999f);
        // The picture spans the set width of ground at the truck.
        float span = 2f * scene.MapCamera.Height * MathF.Tan(view.FieldOfView * 0.5f * Angles.DegToRad);
        Assert.Equal(scene.MapCamera.ViewSpan, span, 1);
        Assert.Same(scene.MapCamera.Picture, view.Target);

        // Turned off, north stays up and the vehicle arrow turns instead: heading +X is a quarter turn left on screen.
        scene.MapCamera.TurnsWithVehicle = false;
        scene.Place(new Vector3(40f, 2f, 10f), Vector3.UnitX);
        Assert.True(Vector3.Dot(view.Transform.Up, Vector3.UnitZ) > 0.9999f);
        Assert.Equal(-90f, scene.View.VehicleMarker!.Rotation, 2);
    }

    [Fact]
    public void The_picture_is_shown_and_drawn_only_while_a_shown_view_displays_the_camera()
    {
        using var scene = new MinimapScene();
        scene.Host.RunFrame();
        var picture = scene.View.Picture!;
        Assert.False(scene.MapCamera.IsDrawing);
        Assert.Null(picture.Texture);

        scene.View.DisplayedCamera = scene.MapCamera;
        Assert.True(scene.MapCamera.IsDrawing);
        Assert.Same(scene.MapCamera.Picture, picture.Texture);
        Assert.Contains(scene.MapCamera.View, scene.Host.Runtime.Rendering.Cameras);

        // The HUD hides the map: the camera stops drawing. Shown again, it draws again.
        scene.View.Owner.Hide();
        Assert.False(scene.MapCamera.IsDrawing);
        Assert.DoesNotContain(scene.MapCamera.View, scene.Host.Runtime.Rendering.Cameras);
        scene.View.Owner.Show();
        Assert.True(scene.MapCamera.IsDrawing);

        // A hidden truck (one left in the garage) draws nothing either.
        scene.Truck.Hide();
        Assert.False(scene.MapCamera.IsDrawing);
        scene.Truck.Show();

        scene.View.DisplayedCamera = null;
        Assert.False(scene.MapCamera.IsDrawing);
        Assert.Null(picture.Texture);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(800, 1000)]
    public void The_map_stays_square_in_its_corner_and_scales_with_the_window(int width, int height)
    {
        using var scene = new MinimapScene();
        scene.Host.Input.ScreenSize = new Vector2(width, height);
        scene.View.DisplayedCamera = scene.MapCamera;
        scene.Host.RunFrame();

        var frame = scene.View.Owner.Get<UiImage>()!.ScreenRect;
        var picture = scene.View.Picture!.ScreenRect;
        float scale = scene.Host.Runtime.Ui.Scale;
        Assert.Equal(340f * scale, frame.Width, 1);
        Assert.Equal(frame.Width, frame.Height, 1);
        Assert.Equal(24f * scale, frame.X, 1);
        Assert.Equal(24f * scale, frame.Y, 1);
        Assert.True(frame.Right <= width && frame.Bottom <= height);
        Assert.True(picture.X > frame.X && picture.Right < frame.Right, "the picture sits inside its frame");
    }
}
