using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Menu;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Driving;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// AI traffic at the highway's toll plaza in the real "Playground", on the route from the port to the depot: the arms
/// that the player's 200 coins open once stood shut for every AI vehicle too, so a car that reached them stood there
/// for good and the truck behind it with it; the oncoming carriageway was shut the same way.
/// </summary>
public class TollPlazaTrafficTests
{
    const int Port = 0, ByTheHighway = 1;

    sealed class Plaza(DrivingRun run)
    {
        public readonly TrafficTollGate Route = Shown(run, "Gate right");
        public readonly TrafficTollGate Oncoming = Shown(run, "Gate left");
        public RoadNetwork Network => MapLoader.LoadPlayground().Network;

        static TrafficTollGate Shown(DrivingRun run, string name) =>
            run.Host.Runtime.Objects.Single(o => o.Name == name && o.IsShownInHierarchy).Get<TrafficTollGate>()!;

        public SceneObject Car(TrafficTollGate gate, float metresBefore, string name)
        {
            var car = TrafficVehicleFactory.Create(run.Host.Runtime, TrafficTemplate.Car, name);
            TrafficVehicleFactory.PlaceOnLane(car, Network, gate.Lanes[0], gate.ArmAt[0] - metresBefore, 7);
            car.Get<TrafficToggle>()!.OnOrOff(true);
            return car;
        }

        public static bool IsPast(SceneObject car, TrafficTollGate gate)
        {
            // On any lane through the arms (the car may change lanes on the way), or on a lane beyond them.
            var path = car.Get<LanePathFollower>()!;
            int through = Array.IndexOf(gate.Lanes, path.Lane);
            return through < 0 ? path.LanesDriven > 0 : path.Distance - path.RearOffset > gate.ArmAt[through] + 2f;
        }

        public static bool IsShut(TrafficTollGate gate) =>
            !gate.IsOpenForTraffic && gate.Arms.All(a => a.Enabled) && !gate.Animator!.GetBool(gate.Parameter);
    }

    static DrivingRun AtTheHighwayToll() => new DrivingRun(truck: 0, traffic: false).Drive(Port, ByTheHighway);

    [Fact]
    public void AI_cars_pay_at_each_carriageways_arms_and_drive_on_and_the_arms_fall_again_behind_them()
    {
        using var run = AtTheHighwayToll();
        var plaza = new Plaza(run);
        Assert.NotEmpty(plaza.Route.Lanes);
        Assert.NotEmpty(plaza.Oncoming.Lanes);
        var gates = new[] { plaza.Route, plaza.Oncoming };
        var cars = new[] { plaza.Car(plaza.Route, 40f, "Toll car"), plaza.Car(plaza.Oncoming, 40f, "Oncoming toll car") };

        bool stopped0 = false, stopped1 = false;
        for (int frame = 0; frame < 40 * 50 && !(Plaza.IsPast(cars[0], gates[0]) && Plaza.IsPast(cars[1], gates[1])); frame++)
        {
            run.Host.RunFrame(0.02f);
            // Each car stops at the shut arms before they rise for it: it pays, it does not crash through.
            stopped0 |= !gates[0].IsOpenForTraffic && cars[0].Get<RigidBody>()!.Velocity.Length() < 0.3f && !Plaza.IsPast(cars[0], gates[0]);
            stopped1 |= !gates[1].IsOpenForTraffic && cars[1].Get<RigidBody>()!.Velocity.Length() < 0.3f && !Plaza.IsPast(cars[1], gates[1]);
        }
        for (int i = 0; i < 2; i++) Assert.True(Plaza.IsPast(cars[i], gates[i]), $"{cars[i].Name} is still held at the plaza, at {cars[i].Transform.Position}");
        Assert.True(stopped0 && stopped1, "a car drove through without stopping at the arms");

        run.Host.RunFor(3f);
        foreach (var gate in gates)
        {
            Assert.Equal(1, gate.TimesOpened);
            Assert.True(Plaza.IsShut(gate), $"{gate.Owner.Name} stayed open after its car");
        }
        // The toll is still the player's to pay: the route's pop-up trigger is untouched.
        Assert.True(plaza.Route.PaidWhenOff!.Enabled);
    }

    [Fact]
    public void The_arms_do_not_rise_for_a_car_the_truck_stands_right_behind_and_fall_before_the_truck_reaches_them()
    {
        using var run = AtTheHighwayToll();
        var plaza = new Plaza(run);
        var gate = plaza.Route;
        var car = plaza.Car(gate, 12f, "Toll car");
        run.Host.RunFor(6f);
        var path = car.Get<LanePathFollower>()!;
        Assert.False(Plaza.IsPast(car, gate));

        // The truck pulls up a metre behind the waiting car: lifting the arms now would let it through on the car's payment.
        var truck = run.Play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
        float truckHalf = truck.Settings.LengthM / 2f;
        var behind = plaza.Network.PointAt(gate.Lanes[0], path.Distance - path.RearOffset - 1f - truckHalf);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(behind.Direction.X, behind.Direction.Z));
        truck.Teleport(behind.Position + Vector3.UnitY * 0.5f, facing);
        run.Host.RunFor(6f);
        Assert.Equal(0, gate.TimesOpened);
        Assert.False(Plaza.IsPast(car, gate));

        // Backed off to a normal gap in the queue, the car ahead goes through and the arms are down again before the truck gets there.
        var back = plaza.Network.PointAt(gate.Lanes[0], path.Distance - path.RearOffset - 8f - truckHalf);
        truck.Teleport(back.Position + Vector3.UnitY * 0.5f, facing);
        for (int frame = 0; frame < 20 * 50 && !Plaza.IsPast(car, gate); frame++) run.Host.RunFrame(0.02f);
        Assert.True(Plaza.IsPast(car, gate), $"the car ahead of the truck is still held: lane {path.Lane} at {path.Distance:0.0}, arms at {string.Join(",", gate.ArmAt)} on {string.Join(",", gate.Lanes)}, opened {gate.TimesOpened}, up {gate.IsOpenForTraffic}; truck at {truck.Transform.Position}, car at {car.Transform.Position}, driver gap {car.Get<TrafficDriver>()!.Gap}");
        run.Host.RunFor(2f);
        Assert.True(Plaza.IsShut(gate), "the arms stayed up for the truck behind the car");
        Assert.True(gate.PaidWhenOff!.Enabled);
    }
}
