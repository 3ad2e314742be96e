/*
 * Checks that the spawner's vehicles follow from its seed, start dormant and keep their distance,
 * and that hiding its owner stops it making any. Spawner sets one up beside a player on a track;
 * Spawn runs it for three seconds, asserts on each vehicle and returns the positions for
 * comparison between seeds. Because Spawn asserts too, each of the first test's three runs must
 * pass those checks.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class TrafficSpawnerTests
{
    [Fact]
    public void The_spawner_fills_the_ring_with_dormant_set_up_vehicles_clear_of_each_other_and_out_of_sight()
    {
        var positions = Spawn(seed: 11, out int count);
        var repeated = Spawn(seed: 11, out _);
        var different = Spawn(seed: 12, out _);

        // Zero is ruled out because the checks on each vehicle would pass on an empty list; six is
        // the target count set in Spawner.
        Assert.True(count is > 0 and <= 6, $"{count} vehicles");
        Assert.Equal(positions, repeated);
        Assert.NotEqual(positions, different);
    }

    [Fact]
    public void A_hidden_spawner_makes_nothing()
    {
        using var track = new TrafficTrack();
        var spawner = Spawner(track, seed: 1);
        // Hidden before the host runs, so the spawner gets no frame in which to act.
        spawner.Owner.Hide();
        track.Host.RunFor(3f);
        Assert.Empty(spawner.Vehicles);
    }

    static List<Vector3> Spawn(int seed, out int count)
    {
        using var track = new TrafficTrack();
        var spawner = Spawner(track, seed);
        track.Host.RunFor(3f);
        count = spawner.Count;
        var positions = new List<Vector3>();
        var player = spawner.Player!.Position;
        foreach (var vehicle in spawner.Vehicles)
        {
            var toggle = vehicle.Get<TrafficToggle>()!;
            Assert.True(toggle.IsSetuped);
            Assert.True(vehicle.Get<RigidBody>()!.IsKinematic);
            Assert.False(vehicle.GetChild(0).IsShown);
            Assert.True(Vector3.Distance(vehicle.Transform.Position, player) >= spawner.MinSpawnDistance - 10f);
            positions.Add(vehicle.Transform.Position);
        }
        // Nose to tail along the one lane: sorted by distance, each clears the one before by the spacing.
        var along = positions.Select(p => p.Z).Order().ToArray();
        // Comparing neighbours is enough once sorted: if each clears the one before, no two
        // further apart can overlap.
        for (int i = 1; i < along.Length; i++) Assert.True(along[i] - along[i - 1] > TrafficTemplate.Car.Length, $"vehicles {along[i - 1]} and {along[i]} overlap");
        return positions;
    }

    static TrafficSpawner Spawner(TrafficTrack track, int seed)
    {
        var runtime = track.Host.Runtime;
        var player = runtime.CreateObject("Player truck");
        player.Transform.Position = new Vector3(0f, 0f, 300f);
        var spawner = runtime.CreateObject<TrafficSpawner>("PopulationSystem");
        // These are filled in before the caller first runs the host, so the spawner starts with
        // its network, player and seed in place.
        spawner.Network = track.Network;
        spawner.Player = player.Transform;
        spawner.Seed = seed;
        spawner.TargetCount = 6;
        return spawner;
    }
}
