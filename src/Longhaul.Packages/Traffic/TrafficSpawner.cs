using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Keeps a set number of dormant AI vehicles on the lanes in a ring around the player's truck: far enough to be out
/// of sight, clear of every other vehicle, from a seeded source so that the same seed meets the same traffic. The
/// traffic zone that travels with the truck wakes them as it reaches them and destroys them once it has passed;
/// vehicles the zone never reached are taken away when the truck has left them far behind.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public RoadNetwork? Network;

    /// <summary>The player's truck, around which the traffic lives.</summary>
    public Transform? Player;

    public int Seed = 1;

    public int TargetCount = 24;

    /// <summary>The ring where vehicles appear: nearer than its inside the player could watch one pop up.</summary>
    public float MinSpawnDistance = 130f;

    public float MaxSpawnDistance = 260f;

    /// <summary>Dormant vehicles beyond this are removed: the truck is not coming back for them.</summary>
    public float DespawnDistance = 400f;

    /// <summary>Nose to tail, no vehicle appears closer than this to another.</summary>
    public float Spacing = 15f;

    /// <summary>How many places one physics step may try, so that a crowded ring never stalls a frame.</summary>
    public int AttemptsPerStep = 4;

    public TrafficTemplate[] Templates = [TrafficTemplate.Car, TrafficTemplate.Car, TrafficTemplate.Van];

    /// <summary>Share of new vehicles that are trucks with a trailer.</summary>
    public float TrailerShare = 0.15f;

    /// <summary>Where buses stop; with none, no bus is made.</summary>
    public IReadOnlyList<BusStop> BusStops = [];

    /// <summary>Share of new vehicles that are buses, while there are bus stops.</summary>
    public float BusShare = 0.12f;

    readonly List<SceneObject> _vehicles = new(128);
    Random? _random;
    int _made;
    bool _begun;

    /// <summary>The vehicles (and trailers) this spawner made that still exist.</summary>
    public IReadOnlyList<SceneObject> Vehicles => _vehicles;

    /// <summary>Driven vehicles alive, trailers not counted.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// The traffic begins: the lights start their cycles afresh with it, so that the vehicles meet them as they would
    /// have had it begun with the scene, however long the lights had been changing for nobody before.
    /// </summary>
    protected override void OnEnable()
    {
        if (_begun) return;
        _begun = true;
        if (Network is not null) JunctionRules.Of(Runtime, Network).RestartSignals();
    }

    /// <summary>
    /// Decided on the physics step, not the rendered frame: the draws from the seeded source then fall at the same
    /// moments of game time whatever the frame rate, and the same job with the same seed meets the same traffic.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (Network is null || Player is null || Player.Owner.IsDestroyed || Network.Lanes.Count == 0) return;
        _random ??= new Random(Seed);
        var centre = Player.Position;
        Prune(centre);
        for (int attempt = 0; attempt < AttemptsPerStep && Count < TargetCount; attempt++) TrySpawn(centre);
    }

    void Prune(Vector3 centre)
    {
        int kept = 0;
        int driven = 0;
        float farSquared = DespawnDistance * DespawnDistance;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var vehicle = _vehicles[i];
            if (vehicle.IsDestroyed) continue;
            bool dormant = vehicle.Get<RigidBody>() is not { IsKinematic: false };
            if (dormant && Vector3.DistanceSquared(vehicle.Transform.Position, centre) > farSquared)
            {
                vehicle.Destroy();
                continue;
            }
            _vehicles[kept++] = vehicle;
            if (vehicle.Get<TrafficTrailerLink>() is null) driven++;
        }
        _vehicles.RemoveRange(kept, _vehicles.Count - kept);
        Count = driven;
    }

    void TrySpawn(Vector3 centre)
    {
        var random = _random!;
        float angle = (float)random.NextDouble() * MathF.Tau;
        float radius = MinSpawnDistance + (float)random.NextDouble() * (MaxSpawnDistance - MinSpawnDistance);
        var probe = centre + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
        var onLane = Network!.NearestLanePoint(probe);
        if (onLane.Lane < 0) return;
        // Nothing is placed heading down a track that only ends at a yard's gate: it would queue there to turn round.
        if (DeadEnds.Of(Network).LeadsOnlyToDeadEnd(onLane.Lane)) return;
        float fromPlayer = Vector3.Distance(onLane.Position, centre);
        if (fromPlayer < MinSpawnDistance || fromPlayer > MaxSpawnDistance) return;

        bool withTrailer = random.NextDouble() < TrailerShare;
        var template = withTrailer ? TrafficTemplate.Truck : Templates[random.Next(Templates.Length)];
        // Drawn only when there are stops, so that a map without them meets the same traffic as it always did.
        if (!withTrailer && BusStops.Count > 0 && random.NextDouble() < BusShare) template = TrafficTemplate.Bus;
        float length = template.Length + (withTrailer ? TrafficTrailerAdder.HitchGap + TrafficTemplate.BoxTrailer.Length : 0f);
        // The trailer stands behind the vehicle's origin: check from the middle of the whole rig.
        float rigMiddle = onLane.Distance - (withTrailer ? (length - template.Length) * 0.5f : 0f);
        if (rigMiddle - length * 0.5f < 0f) return;
        var middle = Network.PointAt(onLane.Lane, rigMiddle).Position;
        if (!IsClear(middle, length * 0.5f + Spacing)) return;

        int seed = random.Next();
        var vehicle = TrafficVehicleFactory.Create(Runtime, template, $"Traffic {++_made} {template.Name}",
                                                   trailer: withTrailer ? TrafficTemplate.BoxTrailer : null);
        TrafficVehicleFactory.PlaceOnLane(vehicle, Network, onLane.Lane, onLane.Distance, seed);
        if (vehicle.Get<BusStopper>() is { } stopper)
        {
            stopper.Stops = BusStops;
            stopper.Network = Network;
        }
        _vehicles.Add(vehicle);
        if (vehicle.Get<TrafficTrailerAdder>() is { } adder) _vehicles.Add(adder.AddTrailer());
        // Handed over to the zones dormant: only now may a zone wake it.
        var toggle = vehicle.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
        Count++;
    }

    /// <summary>No vehicle of ours within <paramref name="clearance"/> metres (plus its own half length) of the point.</summary>
    bool IsClear(Vector3 point, float clearance)
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var other = _vehicles[i];
            if (other.IsDestroyed) continue;
            float reach = clearance + HalfLengthOf(other);
            if (Vector3.DistanceSquared(other.Transform.Position, point) < reach * reach) return false;
        }
        return true;
    }

    static float HalfLengthOf(SceneObject vehicle) =>
        vehicle.GetChild(0).Get<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 5f;
}
