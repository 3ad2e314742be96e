using System.Numerics;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Bench;

/// <summary>
/// A driving frame of the real "Playground" headless with 60 live AI vehicles around the truck and 500 dormant ones
/// further off, made by the traffic package from its own templates and handed to the zones as its spawner hands them.
/// Beside it the same frame without the dormant ones, and without any traffic, to price one dormant vehicle against
/// one live one. Sixty vehicles do not fit on the lanes of the scene's own 220 m zone, so the truck stands on the
/// petrol forecourt in the middle of the town and the zone is widened to 500 m, which costs a frame nothing more: it
/// is one static trigger either way. Live vehicles that near the zone's edge are put back on a lane near the truck
/// between blocks (untimed), so that the zone never destroys them and the same sixty drive all through.
/// </summary>
public static class TrafficBench
{
    const int LiveCount = 60, DormantCount = 500;

    const float ZoneSize = 500f;

    /// <summary>Live vehicles start within this of the truck (along each axis) and are put back once past it.</summary>
    const float LiveReach = 200f;

    /// <summary>Dormant vehicles stand at least this far from the truck along one axis: outside the zone.</summary>
    const float DormantFrom = ZoneSize / 2f + 15f;

    static readonly Vector3 Forecourt = new(500f, 5f, 180f);

    public static void Run()
    {
        RunState.Reset();
        MainUI.TruckShowing = 0;
        MainUI.IsTrafficOn = true;
        // A secured load: the truck is moved to the forecourt, and a loose one could slide off on the way.
        MainUI.IsDropAble = false;
        using var host = new HeadlessHost(GameScenes.Register);
        host.Start(GameScenes.Playground);
        host.RunFor(1f);
        var play = host.Find<PlayHandler>()!;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        host.RunUntil(() => play.IsDriveRunning, maxSeconds: 5f);

        // The population is the bench's own: the scene's spawner stops and what it had made goes.
        var spawner = host.Find<TrafficSpawner>()!;
        spawner.Enabled = false;
        foreach (var made in spawner.Vehicles) made.Destroy();
        host.RunFor(0.5f);

        var truck = play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
        truck.Teleport(Forecourt, Quaternion.Identity);
        play.TrafficActivation.Get<BoxCollider>()!.Size = new Vector3(ZoneSize, 80f, ZoneSize);
        host.RunFor(1f);
        if (play.HasJobEnded) Console.WriteLine($"  the job ended on the forecourt: truck at {truck.Transform.Position}");

        var traffic = new Population(host.Runtime, spawner.Network!, play.TruckLevels[MainUI.TruckShowing].Transform);
        traffic.Fill(LiveCount, DormantCount);
        host.RunFor(2f);
        traffic.Recycle();
        host.RunFor(1f);
        Console.WriteLine($"traffic: {traffic.LiveNow()} live (of {LiveCount}) within {LiveReach:0} m of the truck on the forecourt, {traffic.DormantNow()} dormant (of {DormantCount}) beyond {DormantFrom:0} m; {traffic.Trailers} of them trucks with trailers");
        if (traffic.LiveNow() < LiveCount || traffic.DormantNow() < DormantCount) Console.WriteLine("  (fewer than asked for: the map had no clear room for more)");

        // A road tile's triangles are made the first time anything comes near it and kept: a run-in streams in every
        // tile the live traffic reaches, so that steady driving over known ground is what is measured. The quick run
        // drives in as long, or its steady figure would be the first visits of tiles rather than the steady frame.
        const int runIn = 6000;
        long runInBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < runIn; frame += 50)
        {
            traffic.Recycle();
            host.RunFrames(50);
        }
        Console.WriteLine($"  run-in of {runIn} frames: {(GC.GetAllocatedBytesForCurrentThread() - runInBytes) / (double)runIn:F1} B a frame, put-backs and first visits of tiles included");

        void Frame() => host.RunFrame();
        // Switching vehicles in and out puts bodies back into the physics world, whose first steps after that are
        // not the steady state: a few untimed frames after each switch let them settle.
        void Arrange(bool live, bool dormant)
        {
            traffic.Arrange(live, dormant);
            host.RunFrames(50);
        }

        // The frame itself, alone: its time and what it allocates while the same traffic drives on. Its set-up settles
        // too: the steps just after vehicles are put back meet new contacts and places, which is the bench's doing.
        var steady = Measure.Compare([Frame], samples: 3000, setUps: [() => Arrange(live: true, dormant: true)])[0];
        Measure.Print($"traffic: frame, {LiveCount} live + {DormantCount} dormant, steady", steady);
        Console.WriteLine($"  goals: under 2 ms a frame ({(steady.MedianMs < 2 ? "met" : "not met")}), 0 bytes a frame ({(steady.BytesPerRun == 0 ? "met" : "not met")})");

        var results = Measure.Compare(
            [Frame, Frame, Frame],
            samples: 3000,
            setUps:
            [
                () => Arrange(live: true, dormant: true),
                () => Arrange(live: true, dormant: false),
                () => Arrange(live: false, dormant: false),
            ]);
        traffic.Arrange(live: true, dormant: true);

        Measure.Print($"traffic: frame, {LiveCount} live + {DormantCount} dormant", results[0]);
        Measure.Print($"traffic: frame, {LiveCount} live, no dormant", results[1]);
        Measure.Print("traffic: frame, no traffic", results[2]);
        double dormantUs = (results[0].MedianMs - results[1].MedianMs) * 1000.0 / DormantCount;
        double liveUs = (results[1].MedianMs - results[2].MedianMs) * 1000.0 / LiveCount;
        Console.WriteLine($"  one dormant vehicle {dormantUs:F3} us a frame, one live one {liveUs:F2} us: {100.0 * dormantUs / liveUs:F2}% (goal under 1%)");
        int looked = traffic.Doing.Values.Sum();
        Console.WriteLine("  the live vehicles at block ends: " + string.Join(", ", traffic.Doing.OrderByDescending(d => d.Value).Select(d => $"{100.0 * d.Value / looked:F0}% {d.Key}")));
        Console.WriteLine($"  while measured the live vehicles drove {traffic.DrivenMetres / 1000.0:F1} km in all, {traffic.MeanSpeedKmh:F0} km/h on average at block ends, {traffic.PutBack} put back near the truck, {traffic.Remade} made anew; job ended: {play.HasJobEnded}, errors logged: {host.Log.Count(Longhaul.Engine.Logging.LogLevel.Error)}");
    }

    /// <summary>The bench's vehicles: where they may stand, and switching the dormant and the live ones in and out.</summary>
    sealed class Population(Runtime runtime, RoadNetwork network, Transform truck)
    {
        readonly Random _random = new(20261224);
        readonly List<SceneObject> _live = [];
        readonly List<SceneObject> _dormant = [];
        readonly List<Vector3> _lastSeen = [];
        readonly List<(int Lane, float Distance)> _nearSpots = [];
        readonly List<(int Lane, float Distance)> _farSpots = [];
        int _made;
        double _speedSum;
        int _speedSamples;

        public int Trailers { get; private set; }

        public double DrivenMetres { get; private set; }

        public double MeanSpeedKmh => _speedSamples > 0 ? _speedSum / _speedSamples * 3.6 : 0;

        public int PutBack { get; private set; }

        /// <summary>What the live vehicles were doing at block ends: under way, or held and by what.</summary>
        public readonly Dictionary<string, int> Doing = [];

        public int Remade { get; private set; }

        Vector3 Centre => truck.Position;

        public void Fill(int live, int dormant)
        {
            for (int lane = 0; lane < network.Lanes.Count; lane++)
            {
                float length = network.Lanes[lane].Length;
                for (float d = 12f; d < length - 4f; d += 5f)
                {
                    float reach = Chebyshev(network.PointAt(lane, d).Position - Centre);
                    if (reach < LiveReach - 10f) _nearSpots.Add((lane, d));
                    else if (reach > DormantFrom) _farSpots.Add((lane, d));
                }
            }
            Shuffle(_nearSpots);
            // Dormant ones fill lane after lane, in a shuffled order of lanes, nose to tail: far more fit than at random.
            var laneOrder = Enumerable.Range(0, network.Lanes.Count).ToArray();
            _random.Shuffle(laneOrder);
            foreach (int lane in laneOrder)
            {
                foreach (var spot in _farSpots)
                {
                    if (_dormant.Count >= dormant) break;
                    if (spot.Lane == lane) Make(spot, _dormant);
                }
            }
            foreach (var spot in _nearSpots)
            {
                if (_live.Count >= live) break;
                if (Make(spot, _live) is { } made) _lastSeen.Add(made.Transform.Position);
            }
        }

        /// <summary>Puts the scene into a case's state, and keeps the live vehicles near the truck.</summary>
        public void Arrange(bool live, bool dormant)
        {
            if (live) Recycle();
            for (int i = 0; i < _dormant.Count; i++) _dormant[i].SetShown(dormant);
            for (int i = 0; i < _live.Count; i++) ShowRig(_live[i], live);
        }

        /// <summary>Counts the way driven since the last look, and puts back those that near the zone's edge.</summary>
        public void Recycle()
        {
            for (int i = 0; i < _live.Count; i++)
            {
                var vehicle = _live[i];
                if (vehicle.IsDestroyed)
                {
                    // Gone all the same (it left the zone): a new one takes its place.
                    _live[i] = MakeNear() ?? vehicle;
                    _lastSeen[i] = _live[i].Transform.Position;
                    Remade++;
                    continue;
                }
                if (!vehicle.IsShown) continue;
                var at = vehicle.Transform.Position;
                DrivenMetres += Vector3.Distance(at, _lastSeen[i]);
                if (vehicle.Get<TrafficCarMover>() is { } mover)
                {
                    _speedSum += mover.ForwardSpeed;
                    _speedSamples++;
                    Census(vehicle, mover.ForwardSpeed);
                }
                if (Chebyshev(at - Centre) > LiveReach && TryFreeSpot(out var spot, vehicle))
                {
                    Place(vehicle, spot);
                    PutBack++;
                }
                _lastSeen[i] = vehicle.Transform.Position;
            }
        }

        void Census(SceneObject vehicle, float speed)
        {
            var driver = vehicle.Get<TrafficDriver>();
            string doing = speed > 2f ? "under way"
                : driver is null ? "no driver"
                : driver.IsWaiting ? $"held at a stop line ({driver.LastVerdict})"
                : driver.Gap < 12f ? "queued behind a vehicle"
                : driver.IsEmergencyBraking ? "emergency braking"
                : "slow, road ahead free";
            Doing[doing] = Doing.GetValueOrDefault(doing) + 1;
        }

        public int LiveNow() => _live.Count(v => !v.IsDestroyed && v.Get<RigidBody>() is { IsKinematic: false });

        public int DormantNow() => _dormant.Count(v => !v.IsDestroyed && v.Get<RigidBody>() is { IsKinematic: true });

        // Not added to the list: it takes the place of the one gone, in the list and in the last places seen alike.
        SceneObject? MakeNear() => TryFreeSpot(out var spot, null) ? Make(spot, into: null) : null;

        bool TryFreeSpot(out (int Lane, float Distance) spot, SceneObject? moving)
        {
            for (int attempt = 0; attempt < 200; attempt++)
            {
                spot = _nearSpots[_random.Next(_nearSpots.Count)];
                var at = network.PointAt(spot.Lane, spot.Distance);
                if (IsClear(at.Position, at.Direction, moving)) return true;
            }
            spot = default;
            return false;
        }

        /// <summary>A vehicle as the spawner makes one: same templates, same share of trailers, set up dormant.</summary>
        SceneObject? Make((int Lane, float Distance) spot, List<SceneObject>? into)
        {
            bool withTrailer = _random.NextDouble() < 0.15;
            var template = withTrailer ? TrafficTemplate.Truck : (_random.Next(3) == 2 ? TrafficTemplate.Van : TrafficTemplate.Car);
            float trailerSpan = withTrailer ? TrafficTrailerAdder.HitchGap + TrafficTemplate.BoxTrailer.Length : 0f;
            if (spot.Distance - template.Length * 0.5f - trailerSpan < 0f) return null;
            var at = network.PointAt(spot.Lane, spot.Distance);
            if (!IsClear(at.Position, at.Direction, null)) return null;

            var vehicle = TrafficVehicleFactory.Create(runtime, template, $"Bench traffic {++_made} {template.Name}",
                                                       trailer: withTrailer ? TrafficTemplate.BoxTrailer : null);
            TrafficVehicleFactory.PlaceOnLane(vehicle, network, spot.Lane, spot.Distance, _random.Next());
            if (vehicle.Get<TrafficTrailerAdder>() is { } adder)
            {
                adder.AddTrailer();
                Trailers++;
            }
            var toggle = vehicle.Get<TrafficToggle>()!;
            toggle.OnOrOff(false);
            toggle.IsSetuped = true;
            into?.Add(vehicle);
            return vehicle;
        }

        void Place(SceneObject vehicle, (int Lane, float Distance) spot)
        {
            TrafficVehicleFactory.PlaceOnLane(vehicle, network, spot.Lane, spot.Distance, _random.Next());
            if (vehicle.Get<TrafficTrailerAdder>() is { Trailer: { } trailer } adder)
            {
                float back = adder.VehicleLength * 0.5f + TrafficTrailerAdder.HitchGap + adder.TrailerTemplate.Length * 0.5f;
                trailer.Get<RigidBody>()!.Teleport(vehicle.Transform.TransformPoint(new Vector3(0f, 0f, -back)), vehicle.Transform.Rotation);
            }
        }

        static void ShowRig(SceneObject vehicle, bool shown)
        {
            if (vehicle.IsDestroyed) return;
            vehicle.SetShown(shown);
            if (vehicle.Get<TrafficTrailerAdder>()?.Trailer is { } trailer) trailer.SetShown(shown);
        }

        /// <summary>
        /// Room for a whole rig (up to a truck and its trailer) at the point, facing <paramref name="heading"/>: no
        /// vehicle of ours nearer than that, except beside it in a parallel lane.
        /// </summary>
        bool IsClear(Vector3 point, Vector3 heading, SceneObject? moving)
        {
            if (Vector3.Distance(point, Centre) < 30f) return false;
            foreach (var list in (List<SceneObject>[])[_live, _dormant])
            {
                foreach (var other in list)
                {
                    if (other.IsDestroyed || other == moving) continue;
                    if (Clashes(point, heading, other.Transform)) return false;
                    if (other.Get<TrafficTrailerAdder>()?.Trailer is { } trailer && Clashes(point, heading, trailer.Transform)) return false;
                }
            }
            return true;
        }

        static bool Clashes(Vector3 point, Vector3 heading, Transform other)
        {
            const float RigRoom = 12f, LaneApart = 3f;
            var offset = (point - other.Position) with { Y = 0f };
            if (offset.Length() >= RigRoom) return false;
            var forward = other.Forward with { Y = 0f };
            forward = Vector3.Normalize(forward);
            float along = Vector3.Dot(offset, forward);
            float beside = (offset - along * forward).Length();
            bool parallel = MathF.Abs(Vector3.Dot(Vector3.Normalize(heading with { Y = 0f }), forward)) > 0.9f;
            return !(parallel && beside > LaneApart);
        }

        void Shuffle<T>(List<T> list)
        {
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = _random.Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }

        static float Chebyshev(Vector3 offset) => MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Z));
    }
}
