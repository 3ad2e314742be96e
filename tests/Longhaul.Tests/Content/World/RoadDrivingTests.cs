using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Tests.Packages.Vehicles;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>
/// A truck driven along every lane of every road of the map at the road's speed limit, on the real colliders: it
/// never falls through, never snags on a seam between road pieces, junctions and ground, and never bounces.
/// </summary>
public sealed class RoadDrivingTests
{
    public static TheoryData<string> RoadNames()
    {
        var data = new TheoryData<string>();
        foreach (var road in MapLoader.LoadPlayground().Roads) data.Add(road.Name);
        return data;
    }

    /// <summary>Counts what the truck's body touches, by tag.</summary>
    sealed class Touches : Behaviour
    {
        public readonly List<string> Tags = [];

        protected override void OnCollisionStart(Collision collision) => Tags.Add(collision.OtherObject.Tag);
    }

    [Theory]
    [MemberData(nameof(RoadNames))]
    public void Every_lane_drives_at_the_speed_limit_without_falling_snagging_or_bouncing(string roadName)
    {
        BuiltWorld world = null!;
        using var drive = new DriveScene(DriveScene.RigidTruck, trailer: null, cargo: null, ground: b => world = PlaygroundWorld.Build(b),
            start: new Vector3(0f, 20f, 0f));
        var truck = drive.Truck;
        var touches = truck.Owner.Add<Touches>();
        var network = world.Roads;
        var road = network.Roads.First(r => r.Name == roadName);

        foreach (var lane in network.Lanes.Where(l => l.Road == road.Index))
        {
            var line = LaneDriver.LanePoints(network, lane.Index);
            // Start a little way in, facing along the lane, and at the speed limit already: the drive is about the road.
            var start = network.PointAt(lane.Index, Math.Min(3f, lane.Length / 4f));
            var heading = MathF.Atan2(start.Direction.X, start.Direction.Z);
            truck.Teleport(start.Position + Vector3.UnitY * 0.05f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
            // Settled on its springs before the drive is judged.
            drive.Run(1.5f);
            touches.Tags.Clear();
            float kmh = road.SpeedLimitKmh;
            var driver = new LaneDriver(truck, line);
            float worstVertical = 0f, worstOff = 0f, lowest = float.MaxValue;
            int steps = 0, airborne = 0;
            Vector3 worstAt = default;
            Vector3? airAt = null;
            float limit = lane.Length / (kmh / 3.6f) * 3f + 30f;
            for (; steps * PhysicsWorld.FixedStep < limit && !driver.Finished; steps++)
            {
                driver.Step(kmh);
                drive.Step();
                var p = truck.Transform.Position;
                lowest = MathF.Min(lowest, p.Y - world.SurfaceHeight(p.X, p.Z));
                worstOff = MathF.Max(worstOff, driver.OffLine);
                // The climb the lane itself asks for at this speed; anything beyond it is a bounce or a snag.
                var v = truck.Body.Velocity;
                float horizontal = new Vector2(v.X, v.Z).Length();
                float grade = Grade(line, p);
                float off = MathF.Abs(v.Y) - MathF.Abs(grade) * horizontal;
                if (off > worstVertical) { worstVertical = off; worstAt = p; }
                if (truck.Wheels.Count(w => w.Grounded) < truck.Wheels.Count) { airborne++; airAt ??= p; }
            }
            string where = $"{roadName} lane {lane.Index} ({lane.Length:0} m)";
            Assert.True(driver.Finished, $"{where}: did not reach the end in {limit:0} s; stopped at {truck.Transform.Position}, {truck.SpeedKmh:0} km/h, touching {string.Join(",", touches.Tags)}");
            Assert.True(lowest > -0.3f, $"{where}: the truck sank {lowest:0.00} m under the surface");
            Assert.True(worstVertical < 0.6f, $"{where}: vertical speed off the grade by {worstVertical:0.00} m/s at {worstAt}");
            Assert.True(airborne <= steps / 100, $"{where}: {airborne} of {steps} steps with a wheel off the surface, first at {airAt}");
            Assert.True(worstOff < 3f, $"{where}: drifted {worstOff:0.0} m off the lane");
            Assert.DoesNotContain("Terrain", touches.Tags);
        }
    }

    /// <summary>The lane's grade near a point, from its samples either side.</summary>
    static float Grade(List<Vector3> line, Vector3 p)
    {
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = Vector3.DistanceSquared(line[i], p);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        var a = line[Math.Max(0, nearest - 2)];
        var b = line[Math.Min(line.Count - 1, nearest + 2)];
        float run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        return run > 0.1f ? (b.Y - a.Y) / run : 0f;
    }
}
