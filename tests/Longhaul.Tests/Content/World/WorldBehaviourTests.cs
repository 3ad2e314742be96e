/*
 * Runs the built world and checks three behaviours by their visible results: the catcher's count
 * and where the rig ends up, the lamps' state after a change of ambient colour, and the shadow's
 * height over the surface. The truck tests use a DriveScene and simulate a few seconds; the lamp
 * test uses a WorldScene and single frames.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Rendering;
using Longhaul.Tests.Packages.Vehicles;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>The world's own behaviours: the catch below the world, the lights at night, the shadow under a truck.</summary>
public sealed class WorldBehaviourTests
{
    [Fact]
    public void A_truck_that_falls_below_the_world_is_put_back_on_the_nearest_road_with_its_trailer()
    {
        BuiltWorld world = null!;
        using var drive = new DriveScene(DriveScene.TrailerTruck, ground: b => world = PlaygroundWorld.Build(b), start: new Vector3(40f, 2.05f, 695f));
        world.Catcher.Watch(drive.Truck);
        drive.Run(1f);
        // A truck standing on the road must not be counted, so the single catch below comes from
        // the fall alone.
        Assert.Equal(0, world.Catcher.Catches);

        drive.Truck.Teleport(new Vector3(300f, -80f, 300f), Quaternion.Identity);
        drive.Run(3f);

        Assert.Equal(1, world.Catcher.Catches);
        var at = drive.Truck.Transform.Position;
        var lane = world.Roads.NearestLanePoint(at);
        Assert.True(lane.Offset < 3f, $"put back {lane.Offset:0.0} m from the road, at {at}");
        Assert.True(drive.Truck.SpeedKmh < 3f);
        var trailer = drive.Rig.Trailer!.Transform.Position;
        // The truck was moved hundreds of metres from its start, so a trailer within 4 to 12 m of
        // it now shows that both were put back together.
        Assert.InRange(Vector3.Distance(trailer, at), 4f, 12f);
        Assert.True(trailer.Y > world.GroundHeight(trailer.X, trailer.Z) - 1f, "the trailer was left below the ground");
    }

    [Fact]
    public void Lamps_and_windows_light_when_the_ambient_light_is_dark_and_go_out_by_day()
    {
        using var scene = new WorldScene();
        var rendering = scene.Host.Runtime.Rendering;
        var lights = scene.World.Lights;
        rendering.AmbientColour = new Colour(0.46f, 0.48f, 0.54f);
        scene.Host.RunFrame(0.02f);
        Assert.False(lights.IsNight);
        Assert.All(lights.Lights, l => Assert.False(l.IsShown));
        // Assert.All passes on an empty collection, so without this the checks on the lamps could
        // pass with no lamps at all.
        Assert.NotEmpty(lights.Lights);

        // Only the ambient colour changes between the two halves, and one frame must be enough for
        // the lamps to follow.
        rendering.AmbientColour = new Colour(0.1f, 0.11f, 0.18f);
        scene.Host.RunFrame(0.02f);
        Assert.True(lights.IsNight);
        Assert.All(lights.Lights, l => Assert.True(l.IsShown));
    }

    [Fact]
    public void A_soft_shadow_lies_on_the_ground_under_its_truck()
    {
        BuiltWorld world = null!;
        using var drive = new DriveScene(DriveScene.RigidTruck, trailer: null, cargo: null, ground: b => world = PlaygroundWorld.Build(b),
            start: new Vector3(40f, 2.05f, 695f));
        var shadow = SoftShadow.AddTo(drive.Truck.Owner, new Vector2(3f, 7f));
        drive.Run(1f);
        var p = shadow.Transform.Position;
        // The shadow may lie up to 20 cm above the surface but not below it.
        Assert.InRange(p.Y - world.SurfaceHeight(p.X, p.Z), 0f, 0.2f);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(40f, 695f)) < 1f);
    }
}
