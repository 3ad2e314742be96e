using System.Numerics;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>A full rig driven on a road mesh laid over a height-field hill, then off the road's end onto the terrain.</summary>
public class SurfaceDrivingTests
{
    const float Cell = 4f;
    const int SamplesX = 41, SamplesZ = 151;
    const float CornerX = -80f, CornerZ = -100f;
    const float RoadEnd = 260f;

    // Flat, then a 4 % climb, a crest and a gentle descent, with a little side roll: every kind of seam a wheel meets.
    static float Height(float x, float z)
    {
        float along = z < 20f ? 0f : z < 180f ? (z - 20f) * 0.04f : 6.4f - (z - 180f) * 0.02f;
        return along + 0.004f * x;
    }

    static void Ground(SceneBuilder b)
    {
        var heights = new float[SamplesX * SamplesZ];
        for (int j = 0; j < SamplesZ; j++)
            for (int i = 0; i < SamplesX; i++) heights[j * SamplesX + i] = Height(CornerX + i * Cell, CornerZ + j * Cell);
        var terrain = b.Create("Terrain");
        terrain.Tag = "Terrain";
        terrain.Transform.Position = new Vector3(CornerX, 0f, CornerZ);
        terrain.Add<HeightFieldCollider>().SetHeights(heights, SamplesX, SamplesZ, Cell);

        // The road follows the terrain 3 cm above it, in 2.5 m rows that do not line up with the terrain's cells.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int r = 0; r * 2.5f <= RoadEnd + 20f; r++)
        {
            float z = -20f + r * 2.5f;
            vertices.Add(new Vector3(-4f, Height(-4f, z) + 0.03f, z));
            vertices.Add(new Vector3(4f, Height(4f, z) + 0.03f, z));
            if (r == 0) continue;
            int a = (r - 1) * 2, c = r * 2;
            indices.AddRange([a, c, a + 1, a + 1, c, c + 1]);
        }
        var road = b.Create("Road");
        road.Tag = "Road";
        road.Add<MeshCollider>().SetTriangles(vertices.ToArray(), indices.ToArray());
    }

    [Fact]
    public void A_rig_climbs_the_road_over_the_hill_and_drives_on_onto_the_terrain_without_falling_through_or_bouncing()
    {
        using var drive = new DriveScene(DriveScene.TrailerTruck, ground: Ground, start: new Vector3(0f, 0.5f, 0f));
        drive.Settle();
        var truck = drive.Truck;
        var trailer = drive.Rig.Trailer!;
        float worstVertical = 0f, lowest = float.MaxValue;
        int airborneSteps = 0;
        var grounds = new List<string>();

        drive.Cruise(50f, 40f, () =>
        {
            var p = drive.Position;
            lowest = MathF.Min(lowest, p.Y - Height(p.X, p.Z));
            // On a 4 % grade at 50 km/h the truck climbs about 0.55 m/s; more than that is a bounce.
            float expected = truck.Body.Velocity.Z * Slope(p.Z);
            worstVertical = MathF.Max(worstVertical, MathF.Abs(truck.Body.Velocity.Y - expected));
            if (truck.Wheels.Count(w => w.Grounded) < truck.Wheels.Count - 1) airborneSteps++;
            if (drive.Host.Runtime.Physics.RayCast(p + Vector3.UnitY, -Vector3.UnitY, 5f, out var hit, ignore: truck.Body))
                if (grounds.Count == 0 || grounds[^1] != hit.Collider.Owner.Tag) grounds.Add(hit.Collider.Owner.Tag);
        });

        Assert.True(drive.Position.Z > RoadEnd + 60f, $"only reached {drive.Position}");
        Assert.Equal(["Road", "Terrain"], grounds);
        Assert.True(lowest > -0.2f, $"the truck sank {lowest} m under the ground");
        Assert.True(worstVertical < 0.6f, $"vertical speed off the grade by {worstVertical} m/s");
        Assert.True(airborneSteps < 5, $"{airborneSteps} steps with wheels off the ground");
        Assert.True(trailer.Transform.Position.Y - Height(trailer.Transform.Position.X, trailer.Transform.Position.Z) > -0.2f);
    }

    static float Slope(float z) => z < 20f ? 0f : z < 180f ? 0.04f : -0.02f;
}
