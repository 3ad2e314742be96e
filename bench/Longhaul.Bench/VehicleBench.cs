using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Bench;

/// <summary>
/// One 0.02 s physics step of N wheeled trucks from the catalogue driving a slow slalom on the ground (their vehicle
/// code, the world step and the contacts), and as a second line N full rigs with trailer and loose cargo, each beside
/// its bare twin: the same bodies, shapes and joints in a bare Jitter2 world with a plain ray-cast wheel loop doing
/// the same rays and forces. Both sides settle on their springs first and are measured in alternating blocks.
/// </summary>
public static class VehicleBench
{
    /// <summary>Metres of ground each way: room for the longest run to stay on it.</summary>
    public const float GroundSize = 20000f;

    public static void Run()
    {
        foreach (int trucks in new[] { 50, 200, 1000 }) Compare($"{trucks} trucks", trucks, fullRigs: false);
        foreach (int rigs in new[] { 50, 200 }) Compare($"{rigs} full rigs", rigs, fullRigs: true);
    }

    static void Compare(string what, int count, bool fullRigs)
    {
        var (engine, trucks, host) = EngineStep(count, fullRigs);
        var bare = new BareTwin(host);
        int samples = count >= 1000 ? 300 : 1000;
        var results = Measure.Compare([engine, bare.Step], samples, blockSize: 25);
        Measure.PrintPair($"vehicles: engine, {what} under way", results[0], $"vehicles: bare Jitter2, {what} under way", results[1]);
        float speed = trucks.Average(t => t.SpeedKmh);
        int grounded = trucks.Sum(t => t.Wheels.Count(w => w.Grounded));
        int wheels = trucks.Sum(t => t.Wheels.Count);
        Console.WriteLine($"{"",-52} engine trucks at {speed:F0} km/h, {grounded} of {wheels} wheels down; bare at {bare.MeanSpeedKmh():F0} km/h");
        foreach (var t in trucks.Where(t => t.Wheels.Count(w => w.Grounded) < t.Wheels.Count).Take(3))
            Console.WriteLine($"{"",-52} not on all wheels: {t.Owner.Name} at {t.Transform.Position} up {t.Transform.Up} {t.SpeedKmh:F0} km/h");
        host.Dispose();
    }

    static Vector3 StartOf(int i, int count, float spacing)
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        // Far enough apart that a slalom of the whole field never brings two together.
        return new Vector3((i % perRow - perRow / 2) * 30f, 0f, -900f + i / perRow * spacing);
    }

    static (Action Step, List<VehicleController> Trucks, HeadlessHost Host) EngineStep(int count, bool fullRigs)
    {
        var rigs = new List<Rig>();
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            b.Create("Ground").Add<GroundCollider>().Extent = new Vector2(GroundSize, GroundSize);
            for (int i = 0; i < count; i++)
            {
                rigs.Add(RigBuilder.Build(b, $"Truck{i}", GarageCatalogue.Trucks[2], fullRigs ? GarageCatalogue.Trailers[0] : null,
                    fullRigs ? GarageCatalogue.Cargos[0] : null, droppable: true, StartOf(i, count, fullRigs ? 60f : 40f), 0f));
            }
        }));
        host.Start();
        // Behaviours take part in physics steps from their first frame on: a second of frames sets the rigs on their springs.
        host.RunFor(1f, fps: 1f / PhysicsWorld.FixedStep);
        var trucks = rigs.Select(r => r.Truck).ToList();
        var runtime = host.Runtime;
        int step = 0;
        // As one frame does it: physics-step callbacks (the wheels), the world step, then the contacts.
        return (() =>
        {
            // A slow slalom that never ends, so every truck keeps working its wheels and none sleeps.
            float steer = MathF.Sin(step++ * 0.01f) * 0.3f;
            for (int i = 0; i < trucks.Count; i++)
            {
                var truck = trucks[i];
                truck.Throttle = truck.SpeedKmh < 30f ? 0.6f : 0f;
                truck.Steer = steer;
            }
            runtime.RunCallbacks(Longhaul.Engine.Core.BehaviourHooks.PhysicsStep);
            runtime.Physics.Step();
            runtime.Physics.DispatchContacts();
        }, trucks, host);
    }
}
