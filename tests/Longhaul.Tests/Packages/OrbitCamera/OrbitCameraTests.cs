using System.Numerics;
using Longhaul.Engine.Input;
using Xunit;

namespace Longhaul.Tests.Packages.OrbitCamera;

/// <summary>The touch pad and the orbit camera, driven as a player would: dragging, the wheel and the right stick.</summary>
public class OrbitCameraTests
{
    [Fact]
    public void The_camera_takes_up_its_placed_view_then_circles_the_target_as_the_pad_is_dragged()
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        // Placed 14 m behind (+Z) and 6 m up, looking at the point 2 m above the truck: no jump at the hand-over.
        Assert.Equal(new Vector3(0f, 6f, 14f), scene.CameraPosition, new Vector3Comparer(0.01f));
        Assert.Equal(180f, Wrap(camera.Yaw), 1);

        // 400 pixels of a 1280-wide window are 600 reference units: 150 degrees at the pad's default rate.
        scene.Drag(new Vector2(300f, 360f), new Vector2(400f, 0f));
        Assert.Equal(180f - 150f, Wrap(camera.GoalYaw), 1);
        scene.Run(2f);
        Assert.Equal(Wrap(camera.GoalYaw), Wrap(camera.Yaw), 1);

        // It keeps its distance from the focus and looks at it.
        var focus = scene.Target.Transform.Position + new Vector3(0f, 2f, 0f);
        Assert.Equal(camera.Distance, Vector3.Distance(scene.CameraPosition, focus), 2);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(focus - scene.CameraPosition)) > 0.999f);

        // A drag on the right half of the window, off the pad, turns nothing.
        float before = camera.GoalYaw;
        scene.Drag(new Vector2(1000f, 360f), new Vector2(200f, 0f));
        Assert.Equal(before, camera.GoalYaw);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Through_a_bend_the_view_turns_with_the_truck_unless_asked_to_keep_its_compass_heading(bool turnsWithTarget)
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        camera.TurnsWithTarget = turnsWithTarget;
        camera.Snap();
        scene.Run(0.5f);
        var before = scene.CameraPosition;

        // The truck drives off a quarter turn to the right, to face -X, and on 30 m.
        scene.Target.Transform.SetPose(new Vector3(-30f, 0f, 0f), Longhaul.Engine.Core.Angles.FromEuler(0f, -90f, 0f));
        scene.Run(2f);
        var offset = scene.CameraPosition - scene.Target.Transform.Position;
        // Placed at +Z of a truck facing +Z, the camera was in front of it; it stays in front (now at -X) when it
        // turns with the truck, and stays on the +Z side when it keeps its compass heading.
        Assert.Equal(before.Z, turnsWithTarget ? -offset.X : offset.Z, 1);
        Assert.Equal(0f, turnsWithTarget ? offset.Z : offset.X, 1);
    }

    [Fact]
    public void The_camera_glides_to_a_new_view_rather_than_jumping()
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        camera.SetView(90f, 30f);
        scene.Host.RunFrame();
        Assert.InRange(Wrap(camera.Yaw), 90.5f, 179.5f);
        scene.Run(1.5f);
        Assert.Equal(90f, Wrap(camera.Yaw), 1);

        // Slowed game time (a finished job runs at 0.01) does not freeze the player's view.
        scene.Host.Runtime.Time.Scale = 0.01f;
        camera.SetView(0f, 30f);
        scene.Run(1.5f);
        Assert.Equal(0f, Wrap(camera.Yaw), 1);
    }

    [Theory]
    [InlineData(+2000f, 80f)]   // dragged far down: held at the top limit
    [InlineData(-2000f, 5f)]    // dragged far up: held at the bottom limit
    public void Pitch_is_held_within_its_limits(float dragDown, float expected)
    {
        using var scene = new OrbitScene();
        scene.Drag(new Vector2(300f, 100f), new Vector2(0f, dragDown / 4f), steps: 40);
        scene.Drag(new Vector2(300f, 100f), new Vector2(0f, dragDown / 4f), steps: 40);
        scene.Run(2f);
        Assert.Equal(expected, scene.Camera.GoalPitch, 3);
        Assert.Equal(expected, scene.Camera.Pitch, 1);
    }

    [Fact]
    public void The_wheel_moves_the_camera_closer_and_further_within_its_limits()
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        float start = camera.GoalDistance;
        scene.Host.Input.Scroll(1f);
        scene.Host.RunFrame();
        Assert.Equal(start * 0.88f, camera.GoalDistance, 2);

        for (int i = 0; i < 40; i++)
        {
            scene.Host.Input.Scroll(1f);
            scene.Host.RunFrame();
        }

        scene.Run(2f);
        Assert.Equal(camera.MinDistance, camera.Distance, 2);

        scene.Host.Input.Scroll(-100f);
        scene.Run(2f);
        Assert.Equal(camera.MaxDistance, camera.Distance, 2);

        // Not a number, from a broken driver: ignored.
        scene.Host.Input.Scroll(float.NaN);
        scene.Host.RunFrame();
        Assert.Equal(camera.MaxDistance, camera.GoalDistance);
    }

    [Fact]
    public void The_right_stick_turns_the_camera_and_a_resting_stick_does_not_drift_it()
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        scene.Host.Input.SetAxis(GamepadAxis.RightX, 0.1f);
        scene.Run(1f);
        Assert.Equal(180f, Wrap(camera.GoalYaw), 2);

        scene.Host.Input.SetAxis(GamepadAxis.RightX, 1f);
        scene.Run(1f);
        Assert.Equal(180f - 150f, Wrap(camera.GoalYaw), 0);
    }

    [Fact]
    public void A_pad_with_no_camera_or_a_hidden_camera_turns_nothing()
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        camera.Owner.Hide();
        scene.Drag(new Vector2(300f, 360f), new Vector2(400f, 0f));
        scene.Host.Input.Scroll(3f);
        scene.Host.RunFrame();
        Assert.Equal(180f, Wrap(camera.GoalYaw), 2);

        scene.Pad.Controlled = null;
        camera.Owner.Show();
        scene.Drag(new Vector2(300f, 360f), new Vector2(400f, 0f));
        Assert.Equal(180f, Wrap(camera.GoalYaw), 2);
    }

    [Fact]
    public void The_camera_never_goes_below_the_ground_even_low_over_a_bank()
    {
        using var scene = new OrbitScene();
        var camera = scene.Camera;
        camera.MinPitch = -60f;
        camera.SetDistance(30f);
        // Round the far side, over the 8 m bank at -Z, pitched to look up from below.
        camera.SetView(0f, -40f);
        scene.Run(2f);
        var at = scene.CameraPosition;
        Assert.True(at.Z < -20f, $"camera at {at}");
        Assert.True(at.Y >= 8f + camera.GroundClearance - 0.01f, $"camera at {at} is inside the bank");

        // Over flat ground it keeps clear of the ground as well.
        camera.SetView(180f, -40f);
        scene.Run(2f);
        Assert.True(scene.CameraPosition.Y >= camera.GroundClearance - 0.01f, $"camera at {scene.CameraPosition}");
        // And still looks at the truck.
        var focus = new Vector3(0f, 2f, 0f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(focus - scene.CameraPosition)) > 0.999f);
    }

    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
