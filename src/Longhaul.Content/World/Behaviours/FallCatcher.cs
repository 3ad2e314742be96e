using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.World;

/// <summary>
/// Catches a vehicle that has gone below the world (through the ground, say, after a hard knock) and puts it back
/// on the nearest road, facing along the lane, at rest; a truck's coupled trailer and load come along with it.
/// A drive off the road onto the ground, or into the river, is not a fall: that touches "Terrain" and the job fails.
/// </summary>
public sealed class FallCatcher : Behaviour
{
    /// <summary>How far under the ground a vehicle's origin must be before it counts as fallen through.</summary>
    public const float BelowGround = 4f;

    readonly List<Watched> _watched = [];

    public TerrainHeights Terrain { get; set; } = null!;

    public RoadNetwork Roads { get; set; } = null!;

    /// <summary>Times a vehicle was put back, for the log and the tests.</summary>
    public int Catches { get; private set; }

    /// <summary>
    /// Watches a truck; its coupled trailer and load are put back with it. The body is taken from the truck's object,
    /// so a scene builder can hand over a truck whose controller has not started yet.
    /// </summary>
    public void Watch(VehicleController truck)
    {
        var body = truck.Owner.Get<RigidBody>();
        if (body is null)
        {
            Log.Warn($"World: '{truck.Owner.Name}' has no rigid body; the fall catcher cannot watch it.");
            return;
        }
        _watched.Add(new Watched(body, truck));
    }

    /// <summary>Watches any other body (a loose trailer, say).</summary>
    public void Watch(RigidBody body) => _watched.Add(new Watched(body, null));

    protected override void OnPhysicsStep()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var w = _watched[i];
            if (w.Vehicle.IsDestroyed || !w.Vehicle.IsActive) continue;
            Vector3 p = w.Vehicle.Transform.Position;
            if (p.Y > Terrain.HeightAt(p.X, p.Z) - BelowGround && p.Y > Terrain.Lowest - BelowGround) continue;
            PutBack(w, p);
        }
    }

    void PutBack(Watched w, Vector3 fellAt)
    {
        var lane = Roads.NearestLanePoint(fellAt with { Y = Terrain.HeightAt(fellAt.X, fellAt.Z) });
        if (lane.Lane < 0) return;
        Vector3 forward = Vector3.Normalize(lane.Direction with { Y = 0f });
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        Vector3 at = lane.Position + Vector3.UnitY * 0.4f;
        if (w.Truck is not null) w.Truck.Teleport(at, rotation);
        else Place(w.Vehicle, at, rotation);
        Catches++;
        Log.Warn($"World: '{w.Vehicle.Owner.Name}' fell below the ground at {fellAt}; put back on the road at {at}.");
    }

    static void Place(RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Teleport(position, rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    readonly record struct Watched(RigidBody Vehicle, VehicleController? Truck);
}
