using System.Globalization;
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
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
