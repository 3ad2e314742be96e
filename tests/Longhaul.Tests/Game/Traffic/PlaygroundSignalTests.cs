/*
 * Checks the town's traffic lights in the playground, first their lamps and then their hold on an
 * AI car. The signal heads are gathered by junction name, and each must have one lamp lit. A car
 * is then placed on the Harbour Road lane into Market Square once that road's light is red, and
 * followed frame by frame until the light changes and it drives on. The lamps' emissive materials
 * are compared with LightFor, so what is seen and what the car obeys are tested together.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Game.Driving;
using Longhaul.Tests.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

public class PlaygroundSignalTests
{
    [Fact]
    public void The_town_lights_glow_on_poles_at_every_approach_change_and_hold_an_AI_car_at_the_stop_line_until_green()
    {
        using var run = new DrivingRun(traffic: true);
        var host = run.Host;
        var network = MapLoader.LoadPlayground().Network;
        // Any one signal leads to the common parent, whose children each carry the heads of one
        // junction.
        var signals = host.Find<TrafficSignal>()!.Owner.Parent!;
        var byJunction = new Dictionary<string, TrafficSignalHeads>();
        for (int i = 0; i < signals.ChildCount; i++)
        {
            var heads = signals.GetChild(i).Get<TrafficSignalHeads>()!;
            byJunction[network.Junctions[heads.Signal!.Junction].Name] = heads;
        }
        Assert.Equal(["Market Square", "Town Hall"], byJunction.Keys.Order());
        foreach (var (name, heads) in byJunction)
        {
            // One head is expected for each road that meets at the junction.
            Assert.Equal(network.Junctions[heads.Signal!.Junction].Roads.Count, heads.Heads.Count);
            foreach (var shown in heads.Heads)
            {
                // One lamp lit (emissive), two dark, whatever the light.
                int lit = (shown.Red.Material!.IsEmissive ? 1 : 0) + (shown.Amber.Material!.IsEmissive ? 1 : 0) + (shown.Green.Material!.IsEmissive ? 1 : 0);
                Assert.Equal(1, lit);
            }
        }

        // Send a car down Harbour Road into Market Square so that it arrives on red.
        var square = byJunction["Market Square"];
        int junction = square.Signal!.Junction;
        int harbour = -1;
        foreach (var road in network.Roads) if (road.Name == "Harbour Road") harbour = road.Index;
        // Of the road's lanes, only one that ends at this junction leads the car towards the
        // light.
        int lane = -1;
        foreach (int l in network.LanesOf(harbour)) if (network.Lanes[l].EndJunctionIndex == junction) lane = l;
        while (square.Signal.LightFor(harbour) != SignalLight.Red) host.RunFrame();
        int head = square.Heads.FindIndex(h => h.Road == harbour);
        Assert.True(square.Heads[head].Red.Material!.IsEmissive, "the Harbour Road head should show red");

        var car = TrafficVehicleFactory.Create(host.Runtime, TrafficTemplate.Car, "Test car");
        // The stop line lies one junction radius before the lane's end: on a lane of 200 with a
        // radius of 10 it is at 190, and the car starts at 145.
        float line = network.Lanes[lane].Length - network.Junctions[junction].Radius;
        TrafficVehicleFactory.PlaceOnLane(car, network, lane, line - 45f, 4);
        car.Get<TrafficToggle>()!.OnOrOff(true);
        var path = car.Get<LanePathFollower>()!;
        bool waited = false;
        while (square.Signal.LightFor(harbour) == SignalLight.Red)
        {
            host.RunFrame();
            // The front bumper is what must stay behind the line, hence the offset added to the
            // path distance.
            Assert.True(path.Distance + path.FrontOffset < line, "the car crossed the stop line on red");
            // Latched, because the car needs to have stood still in just one frame of the red, not
            // in the last one.
            waited |= car.Get<TrafficDriver>()!.IsWaiting && TrafficTrack.Speed(car) < 0.3f;
        }
        Assert.True(waited, "the car should have stood waiting at the line");
        Assert.True(Vector3.Distance(car.Transform.Position, network.PointAt(lane, line).Position) < 12f, "the car should wait near the line");
        // The loop ends on the first light that is not red, so this also requires red to change
        // straight to green, with no amber between.
        Assert.True(square.Heads[head].Green.Material!.IsEmissive, "the head should show green");

        // Leaving the approach lane is the sign that the car has set off; it has at most 900
        // frames to do so.
        for (int frame = 0; frame < 15 * 60 && path.Lane == lane; frame++) host.RunFrame();
        Assert.NotEqual(lane, path.Lane);
    }
}
