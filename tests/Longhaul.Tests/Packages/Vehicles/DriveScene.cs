using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>A rig from the catalogue on flat ground, in the headless host, stepped one physics step per frame.</summary>
internal sealed class DriveScene : IDisposable
{
    public const int RigidTruck = 0, TrailerTruck = 2;

    public DriveScene(int truck, int? trailer = 0, int? cargo = 1, bool droppable = true, bool withGround = true,
        Action<Longhaul.Engine.Scenes.SceneBuilder>? ground = null, Vector3 start = default)
    {
        Host = TestHost.OneScene("Drive", b =>
        {
            if (ground is not null) ground(b);
            else if (withGround)
            {
                var ground = b.Create("Ground");
                ground.Tag = "Terrain";
                ground.Add<GroundCollider>();
            }
            Rig = RigBuilder.Build(b, "Truck", GarageCatalogue.Trucks[truck],
                trailer is int t ? GarageCatalogue.Trailers[t] : null,
                cargo is int c ? GarageCatalogue.Cargos[c] : null, droppable, start, 0f);
        });
    }

    public HeadlessHost Host { get; }

    public Rig Rig { get; private set; } = null!;

    public Longhaul.Packages.Vehicles.VehicleController Truck => Rig.Truck;

    public Vector3 Position => Truck.Transform.Position;

    /// <summary>Physics steps of 0.02 s, one per frame.</summary>
    public void Run(float seconds) => Host.RunFor(seconds, fps: 1f / PhysicsWorld.FixedStep);

    public void Step() => Host.RunFrame(PhysicsWorld.FixedStep);

    /// <summary>Steps until the condition holds; the seconds it took, or null past <paramref name="limit"/>.</summary>
    public float? RunUntil(Func<bool> condition, float limit)
    {
        for (int i = 0; i * PhysicsWorld.FixedStep < limit; i++)
        {
            if (condition()) return i * PhysicsWorld.FixedStep;
            Step();
        }
        return null;
    }

    /// <summary>Drives at about <paramref name="kmh"/> for <paramref name="seconds"/>, on the pedal alone.</summary>
    public void Cruise(float kmh, float seconds, Action? eachStep = null)
    {
        for (int i = 0; i * PhysicsWorld.FixedStep < seconds; i++)
        {
            HoldSpeed(kmh);
            Step();
            eachStep?.Invoke();
        }
    }

    /// <summary>One step of a driver keeping to a speed: on the pedal below it, off above it.</summary>
    public void HoldSpeed(float kmh)
    {
        bool reversing = Truck.Gear < 0;
        float pedal = Truck.SpeedKmh < kmh ? 0.5f : 0f;
        Truck.Throttle = reversing ? 0f : pedal;
        Truck.Brake = reversing ? MathF.Max(pedal, 0.11f) : 0f;
    }

    /// <summary>Heading of the truck about the vertical, degrees, unwrapped by the caller.</summary>
    public float Heading => MathF.Atan2(Truck.Transform.Forward.X, Truck.Transform.Forward.Z) * (180f / MathF.PI);

    /// <summary>Lets the rig settle on its springs.</summary>
    public DriveScene Settle()
    {
        Run(2f);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
