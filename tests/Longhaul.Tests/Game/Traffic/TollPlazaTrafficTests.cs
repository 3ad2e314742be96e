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

    static DrivingRun AtTheHighwayToll(int coins = 1000) => new DrivingRun(truck: 0, traffic: false, coins: coins).Drive(Port, ByTheHighway);

    /// <summary>Puts the player's truck on the car's lane with <paramref name="gap"/> metres between its nose and the car's tail.</summary>
    static VehicleController TruckBehind(DrivingRun run, Plaza plaza, SceneObject car, float gap)
    {
        var truck = run.Play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
        var path = car.Get<LanePathFollower>()!;
        var behind = plaza.Network.PointAt(path.Lane, path.Distance - path.RearOffset - gap - truck.Settings.LengthM / 2f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(behind.Direction.X, behind.Direction.Z));
        truck.Teleport(behind.Position + Vector3.UnitY * 0.5f, facing);
        return truck;
    }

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

    /// <summary>
    /// The arms keep time on the physics step like the traffic they hold: a car paying its way through rises and
    /// passes at the same step, in the same places, at 30 fps as at 144, so the queue behind it does not part.
    /// </summary>
    [Fact]
    public void A_car_pays_its_way_through_at_the_same_physics_step_at_any_frame_rate()
    {
        var slow = PayThrough(fps: 30f);
        var fast = PayThrough(fps: 144f);

        // 144 fps sees every step; 30 fps, whose frames take one or two, must agree at each step it sees.
        int compared = 0;
        foreach (var (step, state) in slow)
        {
            if (!fast.TryGetValue(step, out var other)) continue;
            Assert.True(state == other, $"step {step}: at 30 fps {state}, at 144 fps {other}");
            compared++;
        }
        Assert.True(compared > 100, $"only {compared} steps seen at both rates");
    }

    /// <summary>The arms and the car after one physics step.</summary>
    readonly record struct AtStep(bool Open, bool Solid, Vector3 Car);

    /// <summary>A car arriving at the shut arms, driven until it has paid, gone through, and they are down again behind it.</summary>
    static Dictionary<long, AtStep> PayThrough(float fps)
    {
        using var run = AtTheHighwayToll();
        var plaza = new Plaza(run);
        var gate = plaza.Route;
        var car = plaza.Car(gate, 40f, "Toll car");
        // One step for the car to be set up in, at both rates before its first step.
        run.Host.RunFrame(PhysicsWorld.FixedStep);
        var physics = run.Host.Runtime.Physics;
        long start = physics.StepCount;
        var seen = new Dictionary<long, AtStep>();
        bool through = false;
        for (int frame = 0; frame < 30f * fps && !through; frame++)
        {
            run.Host.RunFrame(1f / fps);
            seen[physics.StepCount - start] = new AtStep(gate.IsOpenForTraffic, gate.Arms.All(a => a.Enabled), car.Transform.Position);
            through = gate.TimesOpened == 1 && Plaza.IsShut(gate) && Plaza.IsPast(car, gate);
        }
        Assert.True(through, $"at {fps} fps the car was not through with the arms down again behind it after 30 s (opened {gate.TimesOpened})");
        return seen;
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

    /// <summary>
    /// A tailgater waits a little over the gap the arms ask for behind a car paying at them, and once they rise follows
    /// it through, keeping <c>follow</c> metres off its tail (none: pushing it). A gap lets the arms come down between
    /// them, in front of the truck; pushed right up to the car, the truck is under them when the car clears, and pays
    /// as it crosses their line. Either way it never gets through on the car's payment.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(0f, true)]
    public void A_truck_tailgating_a_car_through_its_raised_arms_is_stopped_by_them_or_pays_the_toll(float follow, bool paysAndGoesThrough)
    {
        using var run = AtTheHighwayToll();
        var plaza = new Plaza(run);
        var gate = plaza.Route;
        var car = plaza.Car(gate, 12f, "Toll car");
        var path = car.Get<LanePathFollower>()!;
        run.Host.RunFor(4f);
        var truck = TruckBehind(run, plaza, car, 5f);
        var pedals = new Longhaul.Autopilot.GamepadPedals(run.Host.Input);
        pedals.Connect();
        float arm = gate.ArmAt[0];
        float truckNose() => plaza.Network.NearestOnLane(gate.Lanes[0], truck.Transform.Position).Distance + truck.Settings.LengthM / 2f;
        float closest = float.MaxValue;
        for (int frame = 0; frame < 15 * 50; frame++)
        {
            float speed = truck.ForwardSpeed;
            float gap = Plaza.IsPast(car, gate) ? 100f : path.Distance - path.RearOffset - truckNose();
            if (gap < 50f) closest = MathF.Min(closest, gap);
            // Out of the gap the arms ask for until they rise, then as near as the driver dares.
            float keep = gate.TimesOpened > 0 ? follow : 5f;
            bool go = gap - keep - speed * MathF.Max(0f, speed) / 8f > 0f;
            pedals.Set(0f, go ? 1f : 0f, go || speed <= 0.3f ? 0f : 1f, handbrake: !go && speed <= 0.3f);
            run.Host.RunFrame(0.02f);
        }
        pedals.Release();

        Assert.Equal(1, gate.TimesOpened);
        Assert.True(Plaza.IsPast(car, gate), "the car never went through");
        bool truckThrough = truckNose() > arm + 1f;
        int coins = MainUI.TotalMoney;
        TestContext.Current.TestOutputHelper?.WriteLine($"truck through {truckThrough}, nose {truckNose() - arm:0.0} m past the arms, {coins} coins; closest {closest:0.0} m behind the car");
        if (truckThrough) Assert.True(coins == 800 && !gate.PaidWhenOff!.Enabled, $"the truck went through the car's arms without paying ({coins} coins)");
        else Assert.True(coins == 1000 && Plaza.IsShut(gate), $"the truck stood before the arms but {coins} coins are left and they are {(Plaza.IsShut(gate) ? "down" : "up")}");
        Assert.Equal(paysAndGoesThrough, truckThrough);
    }

    [Fact]
    public void With_the_truck_in_the_approach_and_too_few_coins_for_the_toll_the_arms_stay_down_for_the_car_ahead_of_it()
    {
        using var run = AtTheHighwayToll(coins: 150);
        var plaza = new Plaza(run);
        var gate = plaza.Route;
        var car = plaza.Car(gate, 12f, "Toll car");
        run.Host.RunFor(3f);
        TruckBehind(run, plaza, car, 10f);
        run.Host.RunFor(8f);
        Assert.Equal(0, gate.TimesOpened);
        Assert.Equal(150, MainUI.TotalMoney);
    }
}
