using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class HairpinTests
{
    /// <summary>
    /// Flat ground with one junction of radius 16 m where "In" arrives heading west-south-west and "Out" leaves
    /// north-north-east: a 125° hairpin, as where a hill road meets a ridge road. A truck with its trailer, woken by a
    /// zone over everything, must turn in at the junction and drive on, not circle the junction because its place
    /// along the old lane never reaches the end of it.
    /// </summary>
    [Theory]
    [InlineData("Car")]
    [InlineData("Truck")]
    public void A_vehicle_takes_a_hairpin_turn_straight_onto_the_next_road(string kind)
    {
        var roads = new RoadNetworkBuilder();
        var inStart = new Vector3(192f, 0f, 54f);
        var outEnd = new Vector3(66f, 0f, 188f);
        int turn = roads.AddJunction("Turn", Vector3.Zero, 16f);
        int east = roads.AddJunction("East", inStart);
        int north = roads.AddJunction("North", outEnd);
        roads.AddRoad("In", east, turn, [inStart, Vector3.Zero], RoadKind.Asphalt, 8f, 1, 60f, oneWay: true);
        roads.AddRoad("Out", turn, north, [Vector3.Zero, outEnd], RoadKind.Asphalt, 8f, 1, 60f, oneWay: true);
        var network = roads.Build();
        using var host = TestHost.OneScene(scene => scene.Create("Ground").Add<GroundCollider>().Extent = new Vector2(1000f, 1000f));
        var runtime = host.Runtime;

        bool truck = kind == "Truck";
        var vehicle = TrafficVehicleFactory.Create(runtime, truck ? TrafficTemplate.Truck : TrafficTemplate.Car, kind,
                                                   trailer: truck ? TrafficTemplate.BoxTrailer : null);
        TrafficVehicleFactory.PlaceOnLane(vehicle, network, network.LanesOf(0)[0], 150f, seed: 3);
        var trailer = vehicle.Get<TrafficTrailerAdder>()?.AddTrailer();
        var toggle = vehicle.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
        var zone = runtime.CreateObject("Traffic zone");
        zone.Tag = "TToggle";
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(900f, 50f, 900f);

        var path = vehicle.Get<LanePathFollower>()!;
        int outLane = network.LanesOf(1)[0];
        float worstOff = 0f;  // outside the junction
        for (int frame = 0; frame < 60 * 60 && !(path.Lane == outLane && path.Distance > 60f); frame++)
        {
            host.RunFrame();
            foreach (var body in trailer is null ? [vehicle] : new[] { vehicle, trailer })
            {
                var p = body.Transform.Position;
                // Inside the junction's own area the whole disc is road.
                if (new Vector2(p.X, p.Z).Length() < 18f) continue;
                var nearest = network.NearestLanePoint(p).Position;
                worstOff = MathF.Max(worstOff, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(nearest.X, nearest.Z)));
            }
        }

        Assert.True(path.Lane == outLane && path.Distance > 60f, $"{kind} is on lane {path.Lane} at {path.Distance:0} m, at {vehicle.Transform.Position}, {vehicle.Get<RigidBody>()!.Velocity.Length():0.0} m/s, trailer {(trailer is null ? 1f : Vector3.Dot(trailer.Transform.Forward, vehicle.Transform.Forward)):0.00} acc {vehicle.Get<TrafficCarMover>()!.DesiredAcceleration:0.0} gap {vehicle.Get<TrafficDriver>()!.Gap:0.0} emerg {vehicle.Get<TrafficDriver>()!.IsEmergencyBraking} worst {worstOff:0.0}");
        Assert.Equal(1, path.LanesDriven);
        Assert.True(worstOff < 4f, $"{kind} swung {worstOff:0.0} m off the lanes in the turn");
    }
}
