/*
 * Checks where the follow camera ends up relative to the truck, using the full sandbox scene
 * stepped without a window. Each test builds its own SandboxScene, changes the camera's settings,
 * its surroundings or the keys held, then runs frames and measures the camera's transform against
 * the truck's pose. The frames matter: a new height or distance is looked for in the pose only
 * after the scene has run. Headings are taken in degrees from the forward vector and compared
 * through Wrap.
 */
using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>The follow camera of the sandbox, reached the way the game reaches it.</summary>
public class FollowCameraTests
{
    [Fact]
    public void The_scene_manager_hands_the_game_its_active_camera_which_sits_behind_and_above_the_truck()
    {
        using var scene = new SandboxScene();
        var manager = scene.Host.Find<IVehicleSceneManager>()!;
        var camera = manager.ActiveCamera!;
        Assert.Same(scene.Camera, camera);
        camera.PlayerCar = scene.Rig.Truck;
        camera.Height = 5f;
        camera.Distance = 14f;
        camera.PitchAngle = 15f;
        // Gives the camera half a second to take up the new settings before its pose is read.
        scene.Run(0.5f);

        var truck = scene.Rig.Truck.Transform;
        var at = scene.Camera.Transform.Position;
        Assert.Equal(truck.Position.Y + 5f, at.Y, 1);
        Assert.Equal(14f, new Vector2(at.X - truck.Position.X, at.Z - truck.Position.Z).Length(), 1);
        // The camera is 14 m away on the flat, so a component under -13 m along the truck's
        // forward keeps it within about 22 degrees of straight behind.
        Assert.True(Vector3.Dot(at - truck.Position, truck.Forward) < -13f, "behind the truck");
        // Looking down at the pitch angle, along the truck's heading.
        var look = scene.Camera.Transform.Forward;
        Assert.Equal(-MathF.Sin(15f * MathF.PI / 180f), look.Y, 3);
        Assert.True(Vector3.Dot(look, truck.Forward) > 0.9f);
    }

    [Fact]
    public void Through_a_turn_the_camera_swings_round_after_the_truck_and_partly_with_the_trailer()
    {
        using var scene = new SandboxScene();
        var truck = scene.Rig.Truck;
        scene.Run(0.5f);
        // Driven with the keys: the sandbox's controls feed the truck every frame.
        scene.Host.Input.Press(Key.W);
        // Six seconds on W alone build up speed first, so that D then turns a moving rig.
        scene.Run(6f);
        scene.Host.Input.Press(Key.D);
        float lagSeen = 0f;
        for (int i = 0; i < 300; i++)
        {
            // 300 frames of 0.02 s make a six-second turn. The lag is sampled on each one because
            // its peak can come anywhere in it.
            scene.Host.RunFrame(0.02f);
            float truckYaw = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z) * 180f / MathF.PI;
            lagSeen = MathF.Max(lagSeen, MathF.Abs(Wrap(truckYaw - scene.Camera.Yaw)));
        }

        // It trails the truck's heading rather than snapping to it, and stays within a quarter turn of it.
        Assert.InRange(lagSeen, 3f, 90f);
        var trailerForward = scene.Rig.Trailer!.Transform.Forward;
        float trailerYaw = MathF.Atan2(trailerForward.X, trailerForward.Z) * 180f / MathF.PI;
        float truckNow = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z) * 180f / MathF.PI;
        // Both angles are measured from the trailer. With the truck 40 degrees off it, the camera
        // has to be less than 41 degrees off; the extra degree is tolerance.
        Assert.True(MathF.Abs(Wrap(scene.Camera.Yaw - trailerYaw)) < MathF.Abs(Wrap(truckNow - trailerYaw)) + 1f,
            "the camera's heading lies toward the trailer's");
    }

    [Fact]
    public void The_camera_never_dips_below_the_ground_and_bad_settings_are_refused()
    {
        using var scene = new SandboxScene();
        var camera = scene.Camera;
        // Height counts from the truck's position, so -10 asks for a point far below the ground
        // and only the clearance limit can keep the camera up.
        camera.Height = -10f;
        scene.Run(0.5f);
        Assert.True(camera.Transform.Position.Y >= camera.GroundClearance - 0.01f, $"camera at {camera.Transform.Position.Y:F2} m");

        // No frame runs between these assignments and the checks, so the properties must already
        // read as finite numbers, and the log must name the camera.
        camera.Distance = float.NaN;
        camera.PitchAngle = float.PositiveInfinity;
        Assert.Equal(20f, camera.Distance);
        Assert.Equal(14f, camera.PitchAngle);
        Assert.Contains(scene.Host.Log.Lines, e => e.Line.Contains("FollowCamera", StringComparison.Ordinal));

        // With no car to follow it simply stays put.
        camera.PlayerCar = null;
        var before = camera.Transform.Position;
        scene.Run(0.2f);
        Assert.Equal(before, camera.Transform.Position);
    }

    [Fact]
    public void A_wall_between_the_camera_and_the_truck_pulls_the_camera_in_front_of_it_and_it_eases_back_once_gone()
    {
        // The rigid truck, so that nothing of the rig itself stands where the wall goes.
        using var scene = new SandboxScene(DriveScene.RigidTruck);
        var camera = scene.Camera;
        scene.Run(1f);
        var truck = scene.Rig.Truck.Transform;
        // Flattened and normalised, so that a dot product with it gives metres behind the truck
        // whatever its pitch on the springs.
        var back = -new Vector3(truck.Forward.X, 0f, truck.Forward.Z);
        back = Vector3.Normalize(back);

        // A house wall 9 m behind the truck, square across the camera's line of sight.
        var wall = scene.Host.Runtime.CreateObject("Wall");
        // This yaw turns the wall's local Z onto the line behind the truck, which puts its 0.5 m
        // thickness along the line of sight.
        wall.Transform.SetPose(truck.Position + back * 9f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(back.X, back.Z)));
        wall.Add<BoxCollider>().Size = new Vector3(30f, 30f, 0.5f);
        scene.Run(0.5f);
        float behind = Vector3.Dot(camera.Transform.Position - truck.Position, back);
        // The wall's near face is at 9 - 0.25 = 8.75 m. The camera must stop short of that by at
        // least half its clearance, yet stay 2 m or more behind the truck's origin.
        Assert.InRange(behind, 2f, 9f - 0.25f - camera.WallClearance * 0.5f);

        wall.Destroy();
        scene.Run(4f);
        float flat = new Vector2(camera.Transform.Position.X - truck.Position.X, camera.Transform.Position.Z - truck.Position.Z).Length();
        Assert.InRange(flat, camera.Distance - 1f, camera.Distance + 0.5f);
    }

    /// <summary>
    /// Brings a difference of headings into -180 to 180 degrees, so 170 against -170 gives 340 and
    /// then -20, not a false lag of 340.
    /// </summary>
    static float Wrap(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
