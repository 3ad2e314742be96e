/*
 * Checks the trigger zones that RouteZones.Build makes from a route's data, in two ways. The map
 * tests build the routes of the loaded playground and inspect order, tags, layers and placement
 * without driving. The driving tests build one small route in a ZoneYard, make the truck a free
 * body and push it along step by step, reading the pop-up, arms and job state as it goes. Both
 * rely on the order of the route object's children: the destination at 0, the final stop at 1,
 * then tolls, barriers and failure zones.
 */
using System.Numerics;
using Longhaul.Content.Driving.Zones;
using Longhaul.Content.World;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>The zones a route builds, and a truck driven through them on real physics.</summary>
public class RouteZonesTests
{
    /// <summary>
    /// Fills in whatever a test does not name. The default bay lies 400 along Z, well away from the
    /// tolls and barriers that the tests put at the origin.
    /// </summary>
    static MapRoute Route(MapBay? bay = null, MapTollPlaza[]? tolls = null, MapBarrier[]? barriers = null, MapFailureZone[]? failures = null) => new()
    {
        Name = "Test route",
        Difficulty = "Easy",
        Bay = bay ?? new MapBay(new Vector3(0f, 0f, 400f), 0f, 5f, 24f),
        TollPlazas = tolls ?? [],
        Barriers = barriers ?? [],
        FailureZones = failures ?? [],
        Via = [],
    };

    /// <summary>The yard with the route's object (hidden until shown, as in the driving scene) and its zones.</summary>
    static (ZoneYard Yard, SceneObject RouteObject) Yard(MapRoute route)
    {
        // The destination is created before the zones so that it is child 0 and the indices used
        // by the tests hold. The route is shown only once the yard is complete. The caller owns
        // the returned yard and must dispose of it.
        SceneObject routeObject = null!;
        var yard = new ZoneYard((_, b) =>
        {
            routeObject = b.Create("Route0");
            b.Create("Destination", routeObject).Transform.Position = route.Bay.Position;
            RouteZones.Build(b, routeObject, route);
            routeObject.Hide();
        });
        routeObject.Show();
        return (yard, routeObject);
    }

    /// <summary>Makes the yard's truck a free body facing <paramref name="headingDegrees"/> at <paramref name="at"/>.</summary>
    static RigidBody Drivable(ZoneYard yard, Vector3 at, float headingDegrees)
    {
        // Heading 0 faces +Z, 90 faces +X and 180 faces -Z. The pose is set while the body has not
        // yet been freed.
        yard.Truck.Transform.SetPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f));
        var body = yard.Truck.Get<RigidBody>()!;
        // As a free body the truck can be held back by a closed arm, which the toll test depends
        // on.
        body.IsKinematic = false;
        body.Mass = 8000f;
        return body;
    }

    /// <summary>One step with the truck driven forward at <paramref name="speed"/>, as a motor would hold it.</summary>
    static void Drive(ZoneYard yard, RigidBody body, float speed)
    {
        // Set again before each step, so slowing and falling speed do not build up from one step
        // to the next, while contacts can still stop the truck within the step. Clearing the spin
        // keeps a touch on an arm from gradually turning it off its line.
        body.Velocity = yard.Truck.Transform.Forward * speed;
        body.AngularVelocity = Vector3.Zero;
        yard.RunSteps(1);
    }

    [Fact]
    public void Every_route_of_the_map_builds_its_zones_after_the_destination_on_the_zone_layer_and_none_lies_on_its_bay()
    {
        var map = MapLoader.LoadPlayground();
        // All routes go into one yard, each hidden once built, and the asserts run inside the
        // callback, while the route and its object are both at hand.
        using var yard = new ZoneYard((_, b) =>
        {
            foreach (var location in map.Locations)
            {
                foreach (var route in location.Routes)
                {
                    var routeObject = b.Create(route.Name);
                    b.Create("Destination", routeObject);
                    RouteZones.Build(b, routeObject, route);
                    routeObject.Hide();

                    Assert.Equal("Destination", routeObject.GetChild(0).Name);
                    var tags = Enumerable.Range(1, routeObject.ChildCount - 1).Select(i => routeObject.GetChild(i).Tag).ToList();
                    // A route with one toll and two barriers must give FinalStop, ToolPlaza,
                    // barrier, barrier, followed by one GameOver for each failure zone. Changing
                    // the build order breaks the tests that fetch zones by index.
                    Assert.Equal(["FinalStop", .. route.TollPlazas.Select(_ => "ToolPlaza"), .. route.Barriers.Select(_ => "barrier"),
                        .. route.FailureZones.Select(_ => "GameOver")], tags);
                    for (int i = 1; i < routeObject.ChildCount; i++)
                    {
                        var zone = routeObject.GetChild(i);
                        var box = zone.Get<BoxCollider>()!;
                        Assert.True(box.IsTrigger);
                        Assert.Equal(RouteZones.ZoneLayer, box.Layer);
                        if (zone.Tag is "ToolPlaza") Assert.True(zone.Get<Animator>()!.GetBool("IsOpen") is false);
                        if (zone.Tag is "barrier") Assert.NotNull(zone.Get<Animator>());
                        // No failure zone may end a job whose truck is parked in the bay.
                        if (zone.Tag is "GameOver")
                        {
                            var bay = route.Bay;
                            // Tests the bay's four corners against the zone's rectangle on the
                            // map, turned by the zone's own yaw and with no margin added.
                            foreach (var corner in Corners(bay))
                                Assert.False(MapMath.InBox(corner, zone.Transform.Position, Angles.ToEuler(zone.Transform.Rotation).Y,
                                    new Vector2(box.Size.X, box.Size.Z), 0f), $"{zone.Name} reaches into the bay of {route.Name}");
                        }
                    }
                }
            }
        });
        // Makes sure the map has at least one toll, so the toll check above cannot pass merely by
        // never being reached.
        Assert.Contains(yard.Host.Runtime.Objects, o => o.Tag == "ToolPlaza");
    }

    [Fact]
    public void Every_toll_zone_of_the_map_reaches_out_on_the_side_its_route_comes_from()
    {
        var map = MapLoader.LoadPlayground();
        using var yard = new ZoneYard((_, b) =>
        {
            foreach (var route in map.Locations.SelectMany(l => l.Routes).Where(r => r.HasToll))
            {
                var routeObject = b.Create(route.Name);
                b.Create("Destination", routeObject);
                RouteZones.Build(b, routeObject, route);
                for (int t = 0; t < route.TollPlazas.Count; t++)
                {
                    // Children 0 and 1 are the destination and the final stop, so toll t is child
                    // 2 + t.
                    var zone = routeObject.GetChild(2 + t);
                    // The box is set off from the zone's own position, so its centre has to be
                    // carried into world space to find where the approach lies.
                    var approach = zone.Transform.TransformPoint(zone.Get<BoxCollider>()!.Centre);
                    // A lower index on the path means earlier on the route. The centre of the
                    // trigger must come before the plaza itself, or a driver would meet the pop-up
                    // only after the arm.
                    Assert.True(NearestOnWay(route, approach) < NearestOnWay(route, route.TollPlazas[t].Position),
                        $"{route.Name}: the approach of {zone.Name} lies past the arm");
                }
            }
        });
    }

    /// <summary>
    /// Scans the whole path by flat distance and returns an index, not a length. The strict
    /// comparison keeps the earlier point on a tie, and a path of no points or one gives 0.
    /// </summary>
    static int NearestOnWay(MapRoute route, Vector3 point)
    {
        int nearest = 0;
        for (int i = 1; i < route.Path.Count; i++)
        {
            if (Vector2.Distance(MapMath.Flat(route.Path[i]), MapMath.Flat(point)) < Vector2.Distance(MapMath.Flat(route.Path[nearest]), MapMath.Flat(point))) nearest = i;
        }
        return nearest;
    }

    /// <summary>
    /// A bay 5 wide and 24 long gives the offsets (±2.5, ±12), which are then turned by its heading
    /// and added to its position.
    /// </summary>
    static IEnumerable<Vector3> Corners(MapBay bay)
    {
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float z in new[] { -0.5f, 0.5f })
                yield return bay.Position + MapMath.FromLocal(new Vector2(x * bay.Width, z * bay.Length), bay.HeadingDegrees);
    }

    [Fact]
    public void A_truck_driven_at_a_toll_sees_the_pop_up_well_ahead_of_the_arm_is_stopped_by_it_and_passes_once_paid()
    {
        var (yard, route) = Yard(Route(tolls: [new MapTollPlaza("Test toll", new Vector3(0f, 0f, 0f), 90f, 9f)]));
        using var _ = yard;
        var gate = route.GetChild(2);
        // In the right-hand half of the road heading +X: the plaza's other carriageway has arms of its own.
        var body = Drivable(yard, new Vector3(-80f, 1.2f, 9f / 4f), 90f);
        float? popUpAt = null;
        // A truck held by the arm never reaches x = 0, so the limit of 600 steps is what ends the
        // loop when all goes well.
        for (int i = 0; i < 600 && yard.Truck.Transform.Position.X < 0f; i++)
        {
            Drive(yard, body, 8f);
            if (popUpAt is null && yard.PopUp.IsShown) popUpAt = yard.Truck.Transform.Position.X;
        }
        // The truck's nose is 3.75 m ahead of its origin; the arm stands at x = 0.
        Assert.NotNull(popUpAt);
        // With the origin at -25 the nose is at -21.25, so the driver has more than 21 m left
        // before the arm when the pop-up first shows.
        Assert.True(popUpAt < -25f, $"the pop-up showed at x = {popUpAt}");
        Assert.True(yard.Truck.Transform.Position.X + 3.75f < 0.3f, $"the truck went through the closed arm to x = {yard.Truck.Transform.Position.X}");
        Assert.Same(gate, yard.Player.ParkingGate);

        Player.IsParkingTicketPaid = true;
        yard.RunSteps(1);
        Assert.False(yard.PopUp.IsShown);
        // The first 100 steps hold the truck still while the arm rises; the other 300 drive it
        // through. Driving at once would push it against an arm still on its way up.
        for (int i = 0; i < 400; i++) Drive(yard, body, i < 100 ? 0f : 8f);
        Assert.True(gate.Get<Animator>()!.Tweens[0].IsOpen);
        Assert.True(yard.Truck.Transform.Position.X > 15f, $"the truck is stuck at x = {yard.Truck.Transform.Position.X}");
    }

    [Theory]
    [InlineData("LevelCrossing")]
    [InlineData("YardGate")]
    public void A_barrier_is_up_before_the_cab_reaches_it_and_comes_down_once_the_truck_is_well_past(string kind)
    {
        var (yard, route) = Yard(Route(barriers: [new MapBarrier("Test barrier", kind, new Vector3(0f, 0f, 0f), 180f, 9f)]));
        using var _ = yard;
        var arm = route.GetChild(2).Get<Animator>()!.Tweens[0];
        var body = Drivable(yard, new Vector3(0f, 1.2f, 60f), 180f);
        bool upAtArrival = false, downWhilePassing = false;
        for (int i = 0; i < 500 && yard.Truck.Transform.Position.Z > -60f; i++)
        {
            Drive(yard, body, 10f);
            float nose = yard.Truck.Transform.Position.Z - 3.75f;
            // Overwritten at each step while the nose is between 1 m before the arm and 0.5 m past
            // it, so the last reading in that stretch decides.
            if (nose is < 1f and > -0.5f) upAtArrival = arm.IsOpen;
            float tail = yard.Truck.Transform.Position.Z + 0.75f;
            // Covers the stretch from the nose passing the arm until the tail is 16 m beyond it,
            // which is the truck's z from 3.75 down to -16.75. One step with the arm not open is
            // remembered for good.
            if (nose < 0f && tail > -16f && !arm.IsOpen) downWhilePassing = true;
        }
        Assert.True(upAtArrival);
        Assert.False(downWhilePassing);
        for (int i = 0; i < 100; i++) yard.RunSteps(1);
        Assert.True(arm.IsClosed);
    }

    [Fact]
    public void A_truck_driven_into_the_bay_and_held_there_completes_the_job()
    {
        var (yard, _) = Yard(Route(bay: new MapBay(new Vector3(0f, 0f, 0f), 0f, 5f, 24f)));
        using var __ = yard;
        yard.StartDrive();
        var body = Drivable(yard, new Vector3(0f, 1.2f, -40f), 0f);
        while (yard.Truck.Transform.Position.Z < 0f) Drive(yard, body, 8f);
        Assert.True(yard.PlayHandler.ParkingImage.IsShown);
        // Speed 0 keeps the truck in the bay while the parking gauge fills. The loop stops as soon
        // as the job ends, and 250 steps are the most it may take.
        for (int i = 0; i < 250 && !yard.PlayHandler.HasJobEnded; i++) Drive(yard, body, 0f);

        Assert.True(yard.PlayHandler.HasJobEnded);
        Assert.Equal(0, yard.Host.Runtime.Prefs.GetInt("WhichMap0WhichRoute0"));
        // The expected value is 0, so the key's presence is checked separately to show that a
        // result was really written.
        Assert.True(yard.Host.Runtime.Prefs.HasKey("WhichMap0WhichRoute0"));
    }
}
