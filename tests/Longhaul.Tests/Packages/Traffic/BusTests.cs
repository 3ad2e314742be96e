/*
 * Runs buses through simulated time and checks that BusStopper makes them halt at stops, wait and
 * go on, either on a track with one stop or in a town with a line of three. Progress is read from
 * DwellingAt, which holds the index of the stop being served and -1 while the bus is under way. On
 * the track a test hands the stopper its network and stops before the first frame runs. The last
 * test runs no frames and only compares the vehicles' meshes and materials.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class BusTests
{
    [Fact]
    public void A_bus_pulls_in_at_its_stop_waits_there_and_drives_on()
    {
        using var track = new TrafficTrack();
        var bus = track.Car(distance: 20f, seed: 4, template: TrafficTemplate.Bus);
        var stopper = bus.Get<BusStopper>()!;
        stopper.Network = track.Network;
        stopper.Stops = [new BusStop("Green", track.First, 260f)];
        var path = bus.Get<LanePathFollower>()!;

        Assert.True(track.Host.RunUntil(() => stopper.DwellingAt == 0, maxSeconds: 60f), "the bus never stopped");
        Assert.InRange(path.Distance, 260f - stopper.StopTolerance, 260f + stopper.StopTolerance);
        // Ends a second short of the full dwell, so the bus must still be standing when its speed
        // is read.
        track.Host.RunFor(stopper.DwellSeconds - 1f);
        Assert.True(TrafficTrack.Speed(bus) < 0.3f, "the bus should wait at its stop");
        Assert.InRange(path.Distance, 258f, 262f);

        // Covers the last second of the dwell and leaves about 11 s to pull away, enough to be 30
        // m past the stop at 260.
        track.Host.RunFor(12f);
        Assert.Equal(1, stopper.StopsServed);
        Assert.Equal(-1, stopper.DwellingAt);
        Assert.True(path.Distance > 290f, $"the bus should have gone on, it is at {path.Distance} m");
        Assert.True(TrafficTrack.Speed(bus) > 4f);
    }

    [Fact]
    public void A_bus_runs_its_line_round_the_stops_in_order_twice_and_never_turns_off_it()
    {
        using var town = new TownBlock();
        // Coming into town down an arm: the line's stop it reaches soonest is East, just round the corner.
        var bus = town.Bus(town.Inbound("Arm B"), distance: 40f, seed: 3);
        var stopper = bus.Get<BusStopper>()!;
        var path = bus.Get<LanePathFollower>()!;
        var served = new List<int>();
        var strayedOnto = new HashSet<string>();
        int startLane = path.Lane;
        int wasAt = -1;
        // Gives up after 600 s at 60 frames a second, or ends early once six stops, two rounds of
        // three, are recorded.
        for (int frame = 0; frame < 600 * 60 && served.Count < 6; frame++)
        {
            town.Host.RunFrame();
            // Only the frame where DwellingAt leaves -1 counts; otherwise one wait would be
            // recorded again on each of its frames.
            if (stopper.DwellingAt >= 0 && wasAt < 0) served.Add(stopper.DwellingAt);
            wasAt = stopper.DwellingAt;
            var lane = town.Network.Lanes[path.Lane];
            // The "or" joins the names into one pattern, so lane.Forward is required for all four
            // roads: "East" driven backwards is off the line.
            bool onTheLine = lane.Forward && town.Network.Roads[lane.Road].Name is "North" or "East" or "South" or "West";
            // The arm the bus starts on is not part of the line, so its starting lane is exempt.
            if (path.Lane != startLane && !onTheLine) strayedOnto.Add(town.Network.Roads[lane.Road].Name + (lane.Forward ? " out" : " back"));
        }

        // The stops are indices: the bus joins at 1 and wraps from 2 to 0.
        Assert.Equal([1, 2, 0, 1, 2, 0], served);
        Assert.Empty(strayedOnto);
    }

    [Fact]
    public void A_rule_added_to_a_live_bus_holds_it_beside_its_stopper_and_once_off_the_bus_still_serves_its_stop()
    {
        using var track = new TrafficTrack();
        var bus = track.Car(distance: 20f, seed: 4, template: TrafficTemplate.Bus);
        var stopper = bus.Get<BusStopper>()!;
        stopper.Network = track.Network;
        stopper.Stops = [new BusStop("Green", track.First, 260f)];
        track.Host.RunFor(3f);
        var hold = bus.Add<HoldStill>();
        track.Host.RunFor(8f);
        Assert.True(TrafficTrack.Speed(bus) < 0.3f, $"the added rule should hold the bus, it runs at {TrafficTrack.Speed(bus)} m/s");

        hold.Enabled = false;
        Assert.True(track.Host.RunUntil(() => stopper.DwellingAt == 0, maxSeconds: 60f), "the bus never stopped at its stop");
    }

    sealed class HoldStill : Behaviour, ITrafficSpeedRule
    {
        /// <summary>
        /// The limit is the same at any speed, standstill included, so the bus cannot pull away
        /// while this is enabled.
        /// </summary>
        public float AccelerationLimit(float forwardSpeed) => -8f;
    }

    [Fact]
    public void Vehicles_of_a_template_share_one_mesh_and_every_vehicle_one_material()
    {
        using var track = new TrafficTrack();
        var first = track.Car(distance: 20f, seed: 1);
        var second = track.Car(distance: 60f, seed: 2);
        var bus = track.Car(distance: 120f, seed: 3, template: TrafficTemplate.Bus);

        var a = first.GetChild(0).Get<MeshRenderer>()!;
        var b = second.GetChild(0).Get<MeshRenderer>()!;
        var c = bus.GetChild(0).Get<MeshRenderer>()!;
        // Compares references, not contents: the two cars must hold the very same mesh object
        // although their seeds differ.
        Assert.Same(a.Mesh, b.Mesh);
        Assert.NotSame(a.Mesh, c.Mesh);
        Assert.Same(a.Material, b.Material);
        Assert.Same(a.Material, c.Material);
        // The bus's body is as long as its template says, so that the spawner's spacing and its looks agree.
        Assert.InRange(c.Mesh!.Bounds.Size.Z, TrafficTemplate.Bus.Length, TrafficTemplate.Bus.Length + 0.2f);
    }
}
