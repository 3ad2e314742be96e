using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Packages.Vehicles;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>
/// The bridges over the river, driven by the real rig on the real colliders: along each lane at the road's limit the
/// truck keeps well clear of the parapets and never stalls or bounces; steered into a parapet at a shallow angle at
/// 50 km/h it slides along the wall and stays on the deck, upright, instead of being thrown. A guard rail met the
/// same way turns the truck back along the road.
/// </summary>
public sealed class BridgeDrivingTests
{
    /// <summary>Counts the truck's meetings with the roadside walls.</summary>
    sealed class WallTouches : Longhaul.Engine.Core.Behaviour
    {
        public int Count;

        protected override void OnCollisionStart(Collision collision)
        {
            if (collision.OtherObject.Name.StartsWith("Walls", StringComparison.Ordinal)) Count++;
        }
    }

    /// <summary>Half the width of the widest truck's body.</summary>
    const float TruckHalfWidth = 1.3f;

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var bridge in WorldGeometry.For(MapLoader.LoadPlayground()).Bridges)
        {
            // 0 is the lane followed at the limit; otherwise the truck is aimed off it by so many degrees, left (+) or right.
            foreach (float angle in new[] { 0f, -12f, 15f }) data.Add(bridge.Road, angle);
        }
        return data;
    }

    [Fact]
    public void Every_river_crossing_is_a_bridge()
    {
        var bridges = WorldGeometry.For(MapLoader.LoadPlayground()).Bridges.Select(b => b.Road).ToList();
        Assert.Equal(["Harbour Road", "Highway", "Ridge Road"], bridges.Order());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bridge_holds_the_truck_on_its_deck(string roadName, float aimDegrees)
    {
        BuiltWorld world = null!;
        using var drive = new DriveScene(DriveScene.RigidTruck, trailer: null, cargo: null, ground: b => world = PlaygroundWorld.Build(b),
            start: new Vector3(0f, 20f, 0f));
        var truck = drive.Truck;
        var walls = truck.Owner.Add<WallTouches>();
        var bridge = world.Geometry.Bridges.First(s => s.Road == roadName);
        var network = world.Roads;
        var road = network.Roads.First(r => r.Name == roadName);

        foreach (var lane in network.Lanes.Where(l => l.Road == road.Index))
        {
            var line = LaneDriver.LanePoints(network, lane.Index);
            float entry = MathF.Min(DistanceAlong(network, lane, bridge.Deck[0]), DistanceAlong(network, lane, bridge.Deck[^1]));
            float exit = MathF.Max(DistanceAlong(network, lane, bridge.Deck[0]), DistanceAlong(network, lane, bridge.Deck[^1]));
            string where = $"{roadName} lane {lane.Index}, aimed {aimDegrees:0} degrees off";
            float kmh = aimDegrees == 0f ? road.SpeedLimitKmh : 50f;
            Vector3 position, direction, aimAt = default;
            if (aimDegrees == 0f)
            {
                // Followed from well before the bridge, at the limit.
                var start = network.PointAt(lane.Index, entry - 40f);
                (position, direction) = (start.Position, start.Direction);
            }
            else
            {
                // Aimed from a sample onto the deck so that the wall is met about 20 m on, over the water.
                if (lane.Number != 0) continue;
                var deck = bridge.Deck;
                Vector3 at = lane.Forward ? deck[1] : deck[^2], next = lane.Forward ? deck[2] : deck[^3];
                direction = Vector3.Normalize((next - at) with { Y = 0f });
                var left = new Vector3(direction.Z, 0f, -direction.X);
                float across = bridge.ParapetOffset - TruckHalfWidth - 20f * MathF.Sin(MathF.Abs(aimDegrees) * MapMath.DegToRad);
                position = at + left * (MathF.Sign(aimDegrees) * across);
                aimAt = position + Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, aimDegrees * MapMath.DegToRad)) * 40f;
            }
            float heading = MathF.Atan2(direction.X, direction.Z) + aimDegrees * MapMath.DegToRad;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            truck.Teleport(position + Vector3.UnitY * 0.6f, rotation);
            drive.Run(0.6f);
            truck.Body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);

            var driver = new LaneDriver(truck, line);
            walls.Count = 0;
            float closest = float.MaxValue, widest = 0f, worstVertical = 0f, leastUp = 1f, lowest = float.MaxValue, highest = float.MinValue;
            float slowest = float.MaxValue;
            float onBridgeFor = 0f;
            for (int step = 0; step * PhysicsWorld.FixedStep < 8f; step++)
            {
                if (aimDegrees == 0f) driver.Step(kmh);
                else
                {
                    // Held on its line into the wall until it meets it, then left to the wall.
                    truck.Steer = walls.Count > 0 ? 0f : SteerTowards(truck, aimAt);
                    truck.Throttle = truck.SpeedKmh < kmh ? 0.8f : 0f;
                }
                drive.Step();
                var p = truck.Transform.Position;
                var nearest = NearestOnDeck(bridge, p, out float across);
                if (!nearest) continue;
                onBridgeFor += PhysicsWorld.FixedStep;
                closest = MathF.Min(closest, bridge.ParapetOffset - across - TruckHalfWidth);
                widest = MathF.Max(widest, across);
                worstVertical = MathF.Max(worstVertical, MathF.Abs(truck.Body.Velocity.Y));
                leastUp = MathF.Min(leastUp, truck.Transform.Up.Y);
                float aboveDeck = p.Y - world.SurfaceHeight(p.X, p.Z);
                lowest = MathF.Min(lowest, aboveDeck);
                highest = MathF.Max(highest, aboveDeck);
                slowest = MathF.Min(slowest, truck.SpeedKmh);
                if (aimDegrees == 0f && DistanceAlong(network, lane, p) > exit + 5f) break;
            }

            Assert.True(onBridgeFor > 1f, $"{where}: the truck spent only {onBridgeFor:0.0} s on the bridge");
            Assert.True(lowest > -0.5f, $"{where}: the truck dropped {lowest:0.00} m below the deck");
            Assert.True(leastUp > 0.94f, $"{where}: the truck tipped (up {leastUp:0.00})");
            Assert.True(widest < bridge.ParapetOffset, $"{where}: the truck went {widest:0.0} m out, through the parapet at {bridge.ParapetOffset:0.0} m");
            if (aimDegrees == 0f)
            {
                Assert.True(closest >= 1f, $"{where}: the truck came within {closest:0.00} m of a parapet");
                Assert.True(worstVertical < 0.6f, $"{where}: vertical speed {worstVertical:0.00} m/s on the deck");
                Assert.True(slowest > kmh - 12f, $"{where}: slowed to {slowest:0} km/h on the bridge");
                Assert.Equal(0, walls.Count);
            }
            else
            {
                // It met the wall (or the test proves nothing), and was neither thrown up nor stopped dead by it.
                Assert.True(walls.Count > 0, $"{where}: never reached the parapet (closest {closest:0.00} m)");
                // A truck rocks on its springs as it meets the wall; thrown, it went metres up at several metres a second.
                Assert.True(worstVertical < 2.5f, $"{where}: thrown at {worstVertical:0.00} m/s vertically");
                Assert.True(highest - lowest < 0.8f, $"{where}: lifted {highest - lowest:0.00} m off the deck");
                Assert.True(slowest > 15f, $"{where}: caught on the wall, down to {slowest:0} km/h");
            }
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(15f)]
    public void A_guard_rail_turns_a_glancing_truck_back_along_the_road(float aimDegrees)
    {
        BuiltWorld world = null!;
        using var drive = new DriveScene(DriveScene.RigidTruck, trailer: null, cargo: null, ground: b => world = PlaygroundWorld.Build(b),
            start: new Vector3(0f, 20f, 0f));
        var truck = drive.Truck;
        var walls = truck.Owner.Add<WallTouches>();
        // The longest rail, on the highway, met from the road beside its middle.
        var rail = world.Geometry.Roadside.Where(r => r.Kind == RoadsideRun.GuardRail).MaxBy(r => r.Points.Count)!;
        var network = world.Roads;
        var middle = rail.Points[rail.Points.Count / 2];
        var lanePoint = network.NearestLanePoint(middle);
        var road = network.Roads[network.Lanes[lanePoint.Lane].Road];
        Vector3 direction = Vector3.Normalize(lanePoint.Direction with { Y = 0f });
        var left = new Vector3(direction.Z, 0f, -direction.X);
        // Which way the rail lies from the lane, and so which way to aim; the truck sets off from the lane as far back
        // as it takes to meet the rail beside the middle.
        float railSide = MathF.Sign(Vector3.Dot(middle - lanePoint.Position, left));
        float aim = aimDegrees * railSide;
        float railOut = MathF.Abs(Vector3.Dot(middle - lanePoint.Position, left));
        float back = (railOut - TruckHalfWidth) / MathF.Tan(aimDegrees * MapMath.DegToRad);
        var start = lanePoint.Position - direction * back;
        float heading = MathF.Atan2(direction.X, direction.Z) + aim * MapMath.DegToRad;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        truck.Teleport(start + Vector3.UnitY * 0.6f, rotation);
        drive.Run(0.6f);
        truck.Body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (50f / 3.6f);

        var aimAt = start + Vector3.Transform(Vector3.UnitZ, rotation) * 60f;
        float worstVertical = 0f, leastUp = 1f, farthest = 0f, slowest = float.MaxValue;
        for (int step = 0; step * PhysicsWorld.FixedStep < 5f; step++)
        {
            truck.Steer = walls.Count > 0 ? 0f : SteerTowards(truck, aimAt);
            truck.Throttle = truck.SpeedKmh < 50f ? 0.8f : 0f;
            drive.Step();
            if (step < 10) continue;
            var p = truck.Transform.Position;
            var nearest = network.NearestLanePoint(p);
            farthest = MathF.Max(farthest, Vector3.Dot(p - lanePoint.Position, left) * railSide - Vector3.Dot(nearest.Position - lanePoint.Position, left) * railSide);
            worstVertical = MathF.Max(worstVertical, MathF.Abs(truck.Body.Velocity.Y));
            leastUp = MathF.Min(leastUp, truck.Transform.Up.Y);
            slowest = MathF.Min(slowest, truck.SpeedKmh);
        }
        string where = $"{road.Name} rail, aimed {aim:0} degrees at it";
        Assert.True(walls.Count > 0, $"{where}: never reached the rail");
        Assert.True(farthest < railOut, $"{where}: went {farthest:0.0} m out, through the rail {railOut:0.0} m from the lane");
        Assert.True(leastUp > 0.94f, $"{where}: the truck tipped (up {leastUp:0.00})");
        Assert.True(worstVertical < 2.5f, $"{where}: thrown at {worstVertical:0.00} m/s vertically");
        Assert.True(slowest > 15f, $"{where}: caught on the rail, down to {slowest:0} km/h");
    }

    /// <summary>The steering that turns the truck towards a point, as the lane driver steers.</summary>
    static float SteerTowards(VehicleController truck, Vector3 target)
    {
        Vector2 forward = Vector2.Normalize(MapMath.Flat(truck.Transform.Forward));
        Vector2 to = Vector2.Normalize(MapMath.Flat(target - truck.Transform.Position));
        float angle = MathF.Atan2(forward.X * to.Y - forward.Y * to.X, Vector2.Dot(forward, to));
        float max = truck.MaxSteerAngleAt(truck.SpeedKmh) * MapMath.DegToRad;
        return Math.Clamp(angle / MathF.Max(max, 0.05f), -1f, 1f);
    }

    /// <summary>How far along a lane its point nearest <paramref name="p"/> lies.</summary>
    static float DistanceAlong(RoadNetwork network, Lane lane, Vector3 p)
    {
        float best = float.MaxValue, along = 0f;
        for (float d = 0f; d <= lane.Length; d += 1f)
        {
            float gap = Vector3.DistanceSquared(network.PointAt(lane.Index, d).Position, p);
            if (gap < best)
            {
                best = gap;
                along = d;
            }
        }
        return along;
    }

    /// <summary>Whether a point lies over the span of the deck, and how far it is across from the centre line.</summary>
    static bool NearestOnDeck(BridgeSpan bridge, Vector3 p, out float across)
    {
        across = float.MaxValue;
        bool within = false;
        var flat = MapMath.Flat(p);
        for (int s = 1; s < bridge.Deck.Count; s++)
        {
            float d = MapMath.DistanceToSegment(flat, MapMath.Flat(bridge.Deck[s - 1]), MapMath.Flat(bridge.Deck[s]), out float t);
            if (d >= across) continue;
            across = d;
            within = (t > 0f && t < 1f) || (s > 1 && s < bridge.Deck.Count - 1);
        }
        return within && across < bridge.ParapetOffset + 3f;
    }
}
