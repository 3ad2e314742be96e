using System.Globalization;
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Bench;

/// <summary>
/// A developer's record of a soak, to tell whether two runs of it (two processes, two machines) drove the same: every
/// simulated second the truck's and every AI vehicle's position and velocity are folded into one running hash, and,
/// with a file given, written out line by line so that two records can be compared to find the first second where
/// they part and which vehicle parted first. The exact bits are hashed: a run that agrees only to a millimetre is a
/// run that will drift.
/// </summary>
public sealed class SoakTrace : IDisposable
{
    readonly HeadlessHost _host;
    readonly StreamWriter? _file;
    readonly int _stepsPerSample;
    long _nextStep;
    ulong _hash = 14695981039346656037UL;

    public SoakTrace(HeadlessHost host, string? file, float everySeconds = 1f)
    {
        _host = host;
        _stepsPerSample = Math.Max(1, (int)MathF.Round(everySeconds / PhysicsWorld.FixedStep));
        if (file is not null) _file = new StreamWriter(file) { AutoFlush = false };
    }

    /// <summary>The hash of everything recorded so far.</summary>
    public ulong Hash => _hash;

    /// <summary>Samples taken.</summary>
    public int Samples { get; private set; }

    /// <summary>Records the traffic if a sample is due; called once a frame.</summary>
    public void Frame(int job, Transform? truck, TrafficSpawner? spawner)
    {
        long step = _host.Runtime.Physics.StepCount;
        if (step < _nextStep) return;
        _nextStep = (step / _stepsPerSample + 1) * _stepsPerSample;
        Samples++;
        Mix((ulong)step);
        _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step {step} job {job}"));
        if (truck is not null) Record("truck", truck.Position, truck.Owner.Get<RigidBody>()?.Velocity ?? Vector3.Zero);
        if (spawner is not null)
        {
            var vehicles = spawner.Vehicles;
            for (int i = 0; i < vehicles.Count; i++)
            {
                var vehicle = vehicles[i];
                if (vehicle.IsDestroyed) continue;
                Record(vehicle.Name, vehicle.Transform.Position, vehicle.Get<RigidBody>()?.Velocity ?? Vector3.Zero);
            }
        }
        _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  hash {_hash:x16}"));
        if (Near is { } near && spawner is not null) WriteNear(job, step, near, spawner);
    }

    /// <summary>A ground point to watch: each sample also prints the junctions and live AI drivers within <see cref="NearRadius"/> of it.</summary>
    public Vector3? Near;

    public float NearRadius = 45f;

    /// <summary>
    /// What a stuck junction needs to be understood: each movement's light (G, A, R) and how many hold it, and each
    /// driver's lane, place, turn, hold, last verdict and what it follows. Written out only while something is there.
    /// </summary>
    void WriteNear(int job, long step, Vector3 near, TrafficSpawner spawner)
    {
        var vehicles = spawner.Vehicles;
        var lines = new List<string>();
        RoadNetwork? network = null;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var vehicle = vehicles[i];
            if (vehicle.IsDestroyed) continue;
            var p = vehicle.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(near.X, near.Z)) > NearRadius) continue;
            var driver = vehicle.Get<TrafficDriver>();
            var path = vehicle.Get<LanePathFollower>();
            var body = vehicle.Get<RigidBody>();
            if (driver is null || path is null || body is null || body.IsKinematic) continue;
            network ??= path.Network;
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"    {vehicle.Name} ({p.X:0.0},{p.Z:0.0}) {body.Velocity.Length():0.0} m/s lane {path.Lane}@{path.Distance:0.0} next {path.NextLane} held {driver.HeldConnection} {driver.LastVerdict} wait {driver.IsWaiting} gap {driver.Gap:0.0} blocker {driver.Blocker?.Owner.Name} back {driver.IsBackingOff} emerg {driver.IsEmergencyBraking}"));
        }
        if (lines.Count == 0) return;
        Console.WriteLine($"  near job {job} step {step} t {step * PhysicsWorld.FixedStep:0}");
        if (network is not null)
        {
            var rules = JunctionRules.Of(_host.Runtime, network);
            foreach (var j in network.Junctions)
            {
                if (Vector2.Distance(new Vector2(j.Position.X, j.Position.Z), new Vector2(near.X, near.Z)) > NearRadius) continue;
                var sb = new System.Text.StringBuilder($"    junction {j.Name}:");
                foreach (int c in j.Connections)
                {
                    int holders = rules.HoldersOf(c);
                    sb.Append(CultureInfo.InvariantCulture, $" c{c}={rules.LightFor(c).ToString()[0]}{(holders > 0 ? "H" + holders : "")}");
                }
                Console.WriteLine(sb.ToString());
            }
        }
        foreach (var line in lines) Console.WriteLine(line);
    }

    void Record(string name, Vector3 position, Vector3 velocity)
    {
        foreach (char c in name) Mix(c);
        Mix(position.X);
        Mix(position.Y);
        Mix(position.Z);
        Mix(velocity.X);
        Mix(velocity.Y);
        Mix(velocity.Z);
        _file?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name} {position.X:R} {position.Y:R} {position.Z:R} v {velocity.X:R} {velocity.Y:R} {velocity.Z:R}"));
    }

    void Mix(float value) => Mix((ulong)BitConverter.SingleToUInt32Bits(value));

    void Mix(ulong value)
    {
        // FNV-1a over the value's bytes: order matters, and one flipped bit anywhere changes the end.
        for (int b = 0; b < 8; b++)
        {
            _hash ^= (value >> (b * 8)) & 0xff;
            _hash *= 1099511628211UL;
        }
    }

    public void Dispose() => _file?.Dispose();
}
