using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Jobs;

/// <summary>
/// The ways a job on the real map ends badly, each brought about by driving: the autopilot takes the rig out on the
/// road, then the test takes the wheel and does what a reckless player would.
/// </summary>
[Collection(AdsCollection.Name)]
public class JobFailureTests(ITestOutputHelper output)
{
    /// <summary>What the rig's bodies touch on the ground, in order, as "object:tag".</summary>
    sealed class GroundTouches : Behaviour
    {
        public List<string> Into = null!;

        protected override void OnCollisionStart(Collision collision)
        {
            if (collision.OtherObject.Tag is "Road" or "DirtRoad" or "Terrain") Into.Add($"{Owner.Name}:{collision.OtherObject.Tag}");
        }
    }

    static List<string> Watch(JobDrive job)
    {
        var touches = new List<string>();
        var cargo = job.Run.Host.Find<CargoDropHandler>()?.Owner;
        foreach (var body in new[] { job.Truck.Owner, job.Truck.Trailer?.Owner, cargo })
        {
            if (body is not null) body.Add<GroundTouches>().Into = touches;
        }
        return touches;
    }

    /// <summary>Out on the open road at the autopilot's pace, then full gas for a few seconds.</summary>
    static void SpeedUp(JobDrive job, float along)
    {
        job.Pilot.StopWhen = p => p.Path.Progress > along;
        Assert.True(job.Pilot.Drive(), job.Pilot.Fault);
        job.Pilot.Pedals.Connect();
        for (int i = 0; i < 150; i++)
        {
            job.Pilot.Pedals.Set(0f, 1f, 0f, false);
            job.Run.Host.RunFrame(0.02f);
        }
    }

    [Fact]
    public void A_truck_steered_off_the_road_and_over_onto_the_land_fails_the_job_through_its_fall_check()
    {
        // A strapped load has no cargo checks, so only the truck's own fall check can end the job here.
        using var job = new JobDrive(0, 0, truck: 0, looseCargo: false);
        var zones = job.Run.Host.Runtime.Objects.Where(o => o.Tag == "GameOver").Select(o => o.Get<BoxCollider>()!).ToList();
        var (edge, side) = SteepestBank(job);
        output.WriteLine($"bank {edge} m along, to the {(side > 0 ? "right" : "left")}");
        job.Pilot.StopWhen = p => p.Path.Progress > edge - 20f;
        Assert.True(job.Pilot.Drive(), job.Pilot.Fault);
        var touches = Watch(job);
        job.Pilot.Pedals.Connect();
        // Off the road towards the drop, at a steady pace: over the bank and down onto the land below.
        for (int i = 0; i < 600 && !job.Play.OverPanel.IsShownInHierarchy; i++)
        {
            job.Pilot.Pedals.Set(side * 0.35f, job.Truck.SpeedKmh < 30f ? 0.6f : 0f, 0f, false);
            job.Run.Host.RunFrame(0.02f);
        }
        output.WriteLine($"touched {string.Join(", ", touches)}; truck at {job.Truck.Transform.Position}, up {job.Truck.Transform.Up}");

        Assert.True(job.Play.OverPanel.IsShownInHierarchy);
        Assert.Contains(touches, t => t.EndsWith(":Terrain", StringComparison.Ordinal));
        Assert.False(CargoDropHandler.IsCargoDrop);
        Assert.All(zones, zone => Assert.True(zone.Enabled));
        job.Run.Host.RunFor(5f);
        Assert.True(job.Play.GameOverPanel.IsShownInHierarchy);
        Assert.Equal(1000, job.Run.Prefs.GetInt("TotalMoney"));
    }

    /// <summary>
    /// The first place along the way, past the yard, where the land falls away steeply beside the road (not a
    /// bridge, whose parapets would hold the truck): its distance along the way, and the side, 1 right or -1 left.
    /// </summary>
    static (float Along, float Side) SteepestBank(JobDrive job)
    {
        var land = Longhaul.Content.World.TerrainHeights.Build(JobDrive.Map);
        var path = job.Pilot.Path;
        (float Along, float Side) best = (0f, 1f);
        float deepest = 0f;
        for (int i = 100; i < path.Count - 100; i += 2)
        {
            var p = path[i];
            if (p.Y - land.HeightAt(p.X, p.Z) > 0.6f) continue;
            var ahead = path[i + 2] - path[i - 2];
            var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(ahead with { Y = 0f }, System.Numerics.Vector3.UnitY));
            foreach (float side in new[] { 1f, -1f })
            {
                var beside = p + right * side * 12f;
                float drop = p.Y - land.HeightAt(beside.X, beside.Z);
                if (drop > deepest)
                {
                    deepest = drop;
                    best = (i * Longhaul.Autopilot.DrivePath.Spacing, side);
                }
            }
        }
        return best;
    }

    [Fact]
    public void A_loose_load_swerved_off_onto_the_road_fails_the_job_through_the_cargo_drop_watch()
    {
        using var job = new JobDrive(0, 1, truck: 2, looseCargo: true);
        SpeedUp(job, 950f);
        var touches = Watch(job);
        Assert.False(CargoDropHandler.IsCargoDrop);
        output.WriteLine($"swerve from {job.Truck.Transform.Position} at {job.Truck.SpeedKmh:F1} km/h");
        // Sharp swerves at speed, full lock one way and then the other, on the wide highway: the load slides off the
        // trailer's deck onto the carriageway before the rig itself comes to grief. Where a load hangs on through the
        // first pair, as a load sometimes does, the second pair shakes it off.
        for (int i = 0; i < 500 && !job.Play.OverPanel.IsShownInHierarchy; i++)
        {
            bool swerving = i < 300 && !CargoDropHandler.IsCargoDrop;
            float steer = swerving ? (i / 50 % 2 == 0 ? -1f : 1f) : 0f;
            job.Pilot.Pedals.Set(steer, swerving ? 1f : 0f, swerving ? 0f : 0.5f, false);
            job.Run.Host.RunFrame(0.02f);
        }
        output.WriteLine($"touched {string.Join(", ", touches)}; truck at {job.Truck.Transform.Position}, {job.Truck.SpeedKmh:F1} km/h");

        Assert.True(CargoDropHandler.IsCargoDrop);
        Assert.True(job.Play.OverPanel.IsShownInHierarchy);
        Assert.StartsWith("Cargo", touches[0], StringComparison.Ordinal);
        Assert.EndsWith(":Road", touches[0], StringComparison.Ordinal);
        Assert.DoesNotContain(touches, t => t.EndsWith(":Terrain", StringComparison.Ordinal));
    }
}
