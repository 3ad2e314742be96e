/*
 * Checks, in the full playground scene, that roadside props are live only near the truck and that
 * nothing a route depends on is switched with them. A prop is recognised by its objectsToggle
 * component, and its first child is the part that is shown or hidden. The tests start a job, list
 * the props, put the truck on a lane beside a chosen one and compare each prop's state with its
 * flat distance from the truck.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Game.World;
using Xunit;

namespace Longhaul.Tests.Game.World;

public class RoadsidePropTests
{
    [Fact]
    public void Roadside_props_are_off_far_from_the_truck_come_on_as_it_nears_and_go_off_once_it_has_left()
    {
        using var scene = new ZonedPlayground();
        scene.StartJob(1, 0);
        var props = Props(scene);
        // Guards the loops below, which would pass without checking anything if the scene had no
        // props.
        Assert.True(props.Count > 20, $"{props.Count} props");
        // Onto the road beside a lamp in the town, then beside the roadside prop farthest from there.
        var first = props.First(p => p.Name.StartsWith(SceneryKinds.StreetLight) && Distance(p, new Vector3(500f, 0f, 160f)) < 40f);
        var town = DriveUpTo(scene, first);
        AssertSwitchedFor(props, town);
        // Taken before the truck moves on, so that these same props can later be shown to have
        // gone off again.
        var nearTown = props.Where(p => Distance(p, town) < 40f).ToList();
        Assert.Contains(first, nearTown);

        // Only props within 15 of a lane are considered. The truck is put on the nearest lane, and
        // a prop standing far from the road could stay out of reach even then.
        var far = props.Where(p => ZonedPlayground.Map.Network.NearestLanePoint(p.Transform.Position).Offset < 15f).MaxBy(p => Distance(p, town))!;
        var there = DriveUpTo(scene, far);
        AssertSwitchedFor(props, there);
        Assert.All(nearTown, p => Assert.False(p.GetChild(0).IsShown, $"{p.Name} stayed on"));
        Assert.True(far.GetChild(0).IsShown, $"{far.Name} at {far.Transform.Position} is off with the truck {Distance(far, there):0} m away at {there}");
    }

    /// <summary>Puts the truck on the lane nearest <paramref name="prop"/>, facing along it, and says where it ended up.</summary>
    static Vector3 DriveUpTo(ZonedPlayground scene, SceneObject prop)
    {
        var lane = ZonedPlayground.Map.Network.NearestLanePoint(prop.Transform.Position);
        // The angle is measured from +Z towards +X: a lane direction of (0, 0, 1) gives 0 degrees
        // and (1, 0, 0) gives 90.
        float heading = MathF.Atan2(lane.Direction.X, lane.Direction.Z) * 180f / MathF.PI;
        scene.PlaceTruckBefore(lane.Position, heading, 0f);
        return scene.Truck.Transform.Position;
    }

    [Fact]
    public void Only_street_lights_and_signs_are_switched_never_anything_a_route_relies_on()
    {
        using var scene = new ZonedPlayground();
        scene.StartJob(0, 1);
        foreach (var prop in Props(scene))
        {
            // The kind is the part of the name before the first space; whatever follows it is
            // ignored.
            Assert.True(RoadsideProps.IsRoadsideProp(prop.Name.Split(' ')[0]), prop.Name);
            foreach (var part in Subtree(prop)) Assert.True(string.IsNullOrEmpty(part.Tag), $"{part.Name} under {prop.Name} carries '{part.Tag}'");
        }
        // The route's own gates and zones stand outside every switch.
        foreach (var tagged in scene.Host.Runtime.Objects.Where(o => o.Tag is "barrier" or "ToolPlaza" or "FinalStop" or "GameOver"))
        {
            // Climbs from the parent to the root, because a switch on any ancestor would hide the
            // gate or zone along with its props.
            for (var up = tagged.Parent; up is not null; up = up.Parent) Assert.Null(up.Get<objectsToggle>());
        }
    }

    /// <summary>Near ones live (collider on, lamps' light ready), far ones off; the band between the two is left to the zone's square.</summary>
    static void AssertSwitchedFor(List<SceneObject> props, Vector3 truck)
    {
        foreach (var prop in props)
        {
            float d = Distance(prop, truck);
            var live = prop.GetChild(0);
            // Were the half size 100, props nearer than 85 would have to be on and those beyond
            // 150 off, with nothing asserted between. A square's corner lies about 1.41 half sizes
            // from its centre, so the factor 1.5 clears the corners too.
            if (d < RoadsideProps.ZoneHalfSize - 15f)
            {
                Assert.True(live.IsShown, $"{prop.Name} {d:0} m away is off");
                Assert.True(live.Get<BoxCollider>()!.IsActive);
            }
            else if (d > RoadsideProps.ZoneHalfSize * 1.5f)
            {
                Assert.False(live.IsShown, $"{prop.Name} {d:0} m away is on");
                Assert.False(live.Get<BoxCollider>()!.IsActive);
                foreach (var part in Subtree(live)) if (part.Get<MeshRenderer>() is { } r) Assert.False(r.IsActive);
            }
        }
    }

    static List<SceneObject> Props(ZonedPlayground scene) =>
        scene.Host.Runtime.Objects.Where(o => o.Get<objectsToggle>() is not null).ToList();

    /// <summary>
    /// Height is left out, so a prop on a slope counts by its distance on the map alone.
    /// </summary>
    static float Distance(SceneObject prop, Vector3 truck)
    {
        var d = prop.Transform.Position - truck;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>
    /// Yields the root itself first, then each child's whole subtree, so checks made through it
    /// cover the prop as well as its parts.
    /// </summary>
    static IEnumerable<SceneObject> Subtree(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.ChildCount; i++) foreach (var o in Subtree(root.GetChild(i))) yield return o;
    }
}
