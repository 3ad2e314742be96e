using System.Globalization;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;

namespace Longhaul.Bench;

/// <summary>
/// Watches the soak's AI traffic for vehicles that stand still inside a junction area: the junction rules let in only
/// movements that keep clear of each other, so one standing there long is a standoff the rules should never have let
/// in, and it blocks the junction for everyone. Sampled about once a second, not every frame.
/// </summary>
internal sealed class StandingInside
{
    /// <summary>Seconds of standing inside after which a vehicle counts as stuck for good.</summary>
    public const float ForGood = 60f;

    readonly Dictionary<SceneObject, float> _standing = [];
    readonly HashSet<SceneObject> _stuck = [];
    float _longest;

    /// <summary>Vehicles that stood inside a junction for longer than <see cref="ForGood"/>.</summary>
    public int ForGoodCount { get; private set; }

    /// <summary>The longest stand seen, where and by whom.</summary>
    public string Longest { get; private set; } = "none";

    /// <summary>The scene restarted: the vehicles watched so far are gone.</summary>
    public void NewScene()
    {
        _standing.Clear();
        _stuck.Clear();
    }

    public void Sample(IReadOnlyList<SceneObject> vehicles, float seconds, int job)
    {
        for (int i = 0; i < vehicles.Count; i++)
        {
            var vehicle = vehicles[i];
            if (vehicle.IsDestroyed || vehicle.Get<RigidBody>() is not { IsKinematic: false } body ||
                vehicle.Get<LanePathFollower>() is not { HasPath: true } path || body.Velocity.Length() > 0.3f ||
                JunctionOf(path) is not { } junction)
            {
                _standing.Remove(vehicle);
                continue;
            }
            float stood = _standing.GetValueOrDefault(vehicle) + seconds;
            _standing[vehicle] = stood;
            if (stood > ForGood && _stuck.Add(vehicle)) ForGoodCount++;
            if (stood > _longest)
            {
                _longest = stood;
                var p = vehicle.Transform.Position;
                Longest = string.Create(CultureInfo.InvariantCulture,
                    $"{stood:0} s, '{vehicle.Name}' in job {job} at {path.Network!.Junctions[junction].Name} ({p.X:0}, {p.Z:0})");
            }
        }
    }

    /// <summary>The junction whose area the vehicle's place is in, or null.</summary>
    static int? JunctionOf(LanePathFollower path)
    {
        var network = path.Network!;
        var lane = network.Lanes[path.Lane];
        if (path.Distance > lane.Length - network.Junctions[lane.EndJunctionIndex].Radius) return lane.EndJunctionIndex;
        if (path.Distance < network.Junctions[lane.StartJunctionIndex].Radius) return lane.StartJunctionIndex;
        return null;
    }
}
