using System.Diagnostics;
using System.Numerics;
using Jitter2;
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

    // One line again and again while tuning, from LONGHAUL_VEHICLES_CASE ("1000 trucks", "50 full rigs"), and how many
    // times from LONGHAUL_VEHICLES_REPEAT (once when unset).
    static readonly string? OnlyCase = Environment.GetEnvironmentVariable("LONGHAUL_VEHICLES_CASE");
    static readonly int Repeats = int.TryParse(Environment.GetEnvironmentVariable("LONGHAUL_VEHICLES_REPEAT"), out int r) ? r : 1;

    static void Compare(string what, int count, bool fullRigs)
    {
        if (OnlyCase is { Length: > 0 } only && only != what) return;
        for (int i = 0; i < Repeats; i++) CompareOnce(what, count, fullRigs);
    }

    static void CompareOnce(string what, int count, bool fullRigs)
    {
        var (engine, trucks, host) = EngineStep(count, fullRigs);
        var bare = new BareTwin(host);
        int samples = count >= 1000 ? 300 : 1000;
        var results = Measure.Compare([engine, bare.Step], samples, blockSize: 25);
        Measure.PrintPair($"vehicles: engine, {what} under way", results[0], $"vehicles: bare Jitter2, {what} under way", results[1]);
        float speed = trucks.Average(t => t.SpeedKmh);
        int grounded = trucks.Sum(t => t.Wheels.Count(w => w.Grounded));
        int wheels = trucks.Sum(t => t.Wheels.Count);
        var (bareDown, bareWheels) = bare.WheelsDown();
        Console.WriteLine($"{"",-52} engine trucks at {speed:F0} km/h, {grounded} of {wheels} truck wheels down; bare at {bare.MeanSpeedKmh():F0} km/h, "
            + $"{bareDown} of {bareWheels} wheels down (trailers' too)");
        foreach (var t in trucks.Where(t => t.Wheels.Count(w => w.Grounded) < t.Wheels.Count).Take(3))
            Console.WriteLine($"{"",-52} not on all wheels: {t.Owner.Name} at {t.Transform.Position} up {t.Transform.Up} {t.SpeedKmh:F0} km/h");
        host.Dispose();
    }

    /// <summary>
    /// Where a step goes (<c>vehicles-breakdown</c>): the engine's step cut into the behaviours' physics-step callbacks,
    /// the world's own work round Jitter2 and Jitter2's stages, beside the bare twin's wheel loop and its Jitter2 stages.
    /// Medians of each part over the same steps; the parts are timed one after another, so their sum is near the whole.
    /// </summary>
    public static void Breakdown()
    {
        foreach (var (count, fullRigs) in new[] { (50, false), (1000, false), (50, true) }) Breakdown(count, fullRigs);
    }

    static void Breakdown(int count, bool fullRigs)
    {
        var (engineStep, trucks, host) = EngineStep(count, fullRigs);
        var bare = new BareTwin(host);
        var runtime = host.Runtime;
        var world = runtime.Physics.World;
        int samples = Measure.Quick ? 50 : 1000;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < Measure.WarmupSeconds)
        {
            engineStep();
            bare.Step();
        }
        string[] names = ["behaviours' physics step", "world step (all)", "  Jitter2 step", "  round Jitter2", "contact dispatch",
            "bare: wheel loop", "bare: Jitter2 step"];
        int stages = (int)World.Timings.Last;
        var parts = new double[names.Length][];
        var jitter = new double[2, stages][];
        for (int i = 0; i < names.Length; i++) parts[i] = new double[samples];
        for (int s = 0; s < stages; s++)
        {
            jitter[0, s] = new double[samples];
            jitter[1, s] = new double[samples];
        }
        for (int n = 0; n < samples; n++)
        {
            SetInputs(trucks, n);
            long t0 = Stopwatch.GetTimestamp();
            runtime.RunCallbacks(Longhaul.Engine.Core.BehaviourHooks.PhysicsStep);
            long t1 = Stopwatch.GetTimestamp();
            runtime.Physics.Step();
            long t2 = Stopwatch.GetTimestamp();
            runtime.Physics.DispatchContacts();
            long t3 = Stopwatch.GetTimestamp();
            double inside = 0;
            for (int s = 0; s < stages; s++)
            {
                jitter[0, s][n] = world.DebugTimings[s];
                inside += world.DebugTimings[s];
            }
            parts[0][n] = Ms(t0, t1);
            parts[1][n] = Ms(t1, t2);
            parts[2][n] = inside;
            parts[3][n] = Ms(t1, t2) - inside;
            parts[4][n] = Ms(t2, t3);

            long b0 = Stopwatch.GetTimestamp();
            bare.Drive();
            long b1 = Stopwatch.GetTimestamp();
            bare.StepWorld();
            long b2 = Stopwatch.GetTimestamp();
            parts[5][n] = Ms(b0, b1);
            parts[6][n] = Ms(b1, b2);
            for (int s = 0; s < stages; s++) jitter[1, s][n] = bare.World.DebugTimings[s];
        }
        Console.WriteLine($"vehicles breakdown: {count} {(fullRigs ? "full rigs" : "trucks")}, {runtime.Physics.BodyCount} bodies, "
            + $"{world.RawData.ActiveContacts.Length} contacts, {world.DynamicTree.Proxies.Count} proxies (bare: {bare.World.RawData.ActiveContacts.Length} contacts, {bare.World.DynamicTree.Proxies.Count} proxies)");
        for (int i = 0; i < names.Length; i++) Console.WriteLine($"  {names[i],-36} median {Median(parts[i]),8:F4} ms");
        for (int s = 0; s < stages; s++)
            Console.WriteLine($"  Jitter2 {(World.Timings)s,-28} engine {Median(jitter[0, s]),8:F4}   bare {Median(jitter[1, s]),8:F4} ms");
        host.Dispose();

        static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

        static double Median(double[] values)
        {
            var sorted = (double[])values.Clone();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }
    }

    /// <summary>
    /// Whether Jitter2's own threads pay at these sizes (<c>vehicles-threads</c>): the bare twin's step on one thread,
    /// on Jitter2's pool, and on the pool in its deterministic solver mode, in alternating blocks; and whether two
    /// fresh runs of each from the same start end in the same poses.
    /// </summary>
    public static void Threads()
    {
        foreach (var (count, fullRigs) in new[] { (50, true), (200, true), (1000, false) })
        {
            string what = $"{count} {(fullRigs ? "full rigs" : "trucks")}";
            var (_, _, host) = EngineStep(count, fullRigs);
            // The engine's world solves in the repeatable order on one thread; the pool is tried in that order and in
            // Jitter2's default one.
            var single = new BareTwin(host);
            var ordered = new BareTwin(host) { MultiThread = true };
            var pooled = new BareTwin(host) { MultiThread = true };
            pooled.World.SolveMode = SolveMode.Regular;
            var results = Measure.Compare([single.Step, ordered.Step, pooled.Step], count >= 1000 ? 300 : 1000, blockSize: 25);
            Measure.PrintPair($"bare Jitter2, {what}, pool, repeatable", results[1], $"bare Jitter2, {what}, one thread", results[0]);
            Measure.PrintPair($"bare Jitter2, {what}, pool, default order", results[2], $"bare Jitter2, {what}, one thread", results[0]);
            Console.WriteLine($"{"",-52} same poses in two runs of 500 steps: one thread {Repeats(host, false, SolveMode.Deterministic)}, "
                + $"pool repeatable {Repeats(host, true, SolveMode.Deterministic)}, pool default order {Repeats(host, true, SolveMode.Regular)}");
            host.Dispose();
        }

        static bool Repeats(HeadlessHost host, bool multiThread, SolveMode mode)
        {
            var a = new BareTwin(host) { MultiThread = multiThread };
            var b = new BareTwin(host) { MultiThread = multiThread };
            a.World.SolveMode = mode;
            b.World.SolveMode = mode;
            for (int i = 0; i < 500; i++)
            {
                a.Step();
                b.Step();
            }
            return a.SamePoses(b);
        }
    }

    /// <summary>
    /// What the engine's contact for two boxes face on face saves (<c>vehicles-contacts</c>): the bare twin of N full
    /// rigs with it and with Jitter2's general contact for the loads on their decks, in alternating blocks.
    /// </summary>
    public static void Contacts()
    {
        foreach (int rigs in new[] { 50, 200 })
        {
            var (_, _, host) = EngineStep(rigs, fullRigs: true);
            var exact = new BareTwin(host);
            var general = new BareTwin(host, jitterBoxContacts: true);
            var results = Measure.Compare([exact.Step, general.Step], rigs >= 200 ? 300 : 1000, blockSize: 25);
            Measure.PrintPair($"bare Jitter2, {rigs} full rigs, box face contact", results[0], $"bare Jitter2, {rigs} full rigs, Jitter2's own", results[1]);
            Console.WriteLine($"{"",-52} contacts: {exact.World.RawData.ActiveContacts.Length} and {general.World.RawData.ActiveContacts.Length}; "
                + $"wheels down {exact.WheelsDown().Grounded} and {general.WheelsDown().Grounded}");
            host.Dispose();
        }
    }

    /// <summary>
    /// Why Jitter2's own stages run slower in the engine's world than in the bare one (<c>vehicles-world</c>): the bare
    /// twin as it is, with the engine world's reserve of bodies made and taken out again first, and with its bodies made
    /// apart in memory as a scene's own objects lie between its bodies, in alternating blocks; then the stages that
    /// differ as medians over the same steps, and the broad phase's pairs in each world beside the engine's.
    /// </summary>
    public static void WorldSetup()
    {
        foreach (var (count, fullRigs) in new[] { (1000, false), (50, true) })
        {
            string what = $"{count} {(fullRigs ? "full rigs" : "trucks")}";
            // The engine's own world with its bodies made side by side ahead and made as they join, beside the bare twin.
            var (ahead, _, host) = EngineStep(count, fullRigs);
            var (joining, _, joiningHost) = EngineStep(count, fullRigs, bodiesAhead: 0);
            var twin = new BareTwin(host);
            var engine = Measure.Compare([ahead, joining, twin.Step], count >= 1000 ? 300 : 1000, blockSize: 25);
            Measure.PrintPair($"vehicles: engine, {what}, bodies made ahead", engine[0], $"vehicles: bare Jitter2, {what}", engine[2]);
            Measure.PrintPair($"vehicles: engine, {what}, bodies made as they join", engine[1], $"vehicles: bare Jitter2, {what}", engine[2]);
            joiningHost.Dispose();

            string[] names = ["as it is", "1024 bodies reserved", "bodies 4 KB apart"];
            BareTwin[] twins = [new BareTwin(host), new BareTwin(host, reserveBodies: 1024), new BareTwin(host, spreadBytes: 4096)];
            var results = Measure.Compare([twins[0].Step, twins[1].Step, twins[2].Step], count >= 1000 ? 300 : 1000, blockSize: 25);
            for (int t = 1; t < twins.Length; t++)
                Measure.PrintPair($"bare Jitter2, {what}, {names[t]}", results[t], $"bare Jitter2, {what}, {names[0]}", results[0]);
            World.Timings[] stages = [World.Timings.ReorderContacts, World.Timings.UpdateBodies, World.Timings.CheckDeactivation, World.Timings.BroadPhase];
            int samples = Measure.Quick ? 50 : 500;
            var times = new double[twins.Length, stages.Length][];
            for (int t = 0; t < twins.Length; t++)
                for (int s = 0; s < stages.Length; s++) times[t, s] = new double[samples];
            for (int n = 0; n < samples; n++)
            {
                for (int t = 0; t < twins.Length; t++)
                {
                    twins[t].Step();
                    for (int s = 0; s < stages.Length; s++) times[t, s][n] = twins[t].World.DebugTimings[(int)stages[s]];
                }
            }
            for (int s = 0; s < stages.Length; s++)
            {
                Console.WriteLine($"{"",-52} {stages[s],-18} " + string.Join("   ", Enumerable.Range(0, twins.Length)
                    .Select(t => $"{names[t]} {Median(times[t, s]):F4}")) + " ms");
            }
            Console.WriteLine($"{"",-52} broad-phase pairs: engine {host.Runtime.Physics.World.DynamicTree.HashSetInfo.Count}, "
                + string.Join(", ", Enumerable.Range(0, twins.Length).Select(t => $"bare {names[t]} {twins[t].World.DynamicTree.HashSetInfo.Count}")));
            host.Dispose();
        }
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    // Seconds to run for, from LONGHAUL_PROFILE_SECONDS (20 when unset).
    static readonly double ProfileSeconds = double.TryParse(Environment.GetEnvironmentVariable("LONGHAUL_PROFILE_SECONDS"), out double s) ? s : 20;

    // Bare trucks rather than 50 full rigs, from LONGHAUL_PROFILE_TRUCKS (rigs when unset).
    static readonly int ProfileTrucks = int.TryParse(Environment.GetEnvironmentVariable("LONGHAUL_PROFILE_TRUCKS"), out int t) ? t : 0;

    /// <summary>
    /// 50 full rigs (or LONGHAUL_PROFILE_TRUCKS trucks) under way for a while on one side alone (<c>vehicles-profile</c>, <c>vehicles-profile-bare</c>), for
    /// a sampling profiler attached from outside (perf, with the runtime's perf map on and its write-xor-execute off).
    /// </summary>
    public static void Profile(bool bareSide)
    {
        var (engineStep, _, host) = ProfileTrucks > 0 ? EngineStep(ProfileTrucks, fullRigs: false) : EngineStep(50, fullRigs: true);
        var bare = new BareTwin(host);
        Action step = bareSide ? bare.Step : engineStep;
        var clock = Stopwatch.StartNew();
        long steps = 0;
        while (clock.Elapsed.TotalSeconds < ProfileSeconds)
        {
            step();
            steps++;
        }
        Console.WriteLine($"vehicles profile ({(bareSide ? "bare" : "engine")}, {(ProfileTrucks > 0 ? $"{ProfileTrucks} trucks" : "50 full rigs")}): {steps} steps, {clock.Elapsed.TotalMilliseconds / steps:F4} ms a step");
        host.Dispose();
    }

    // A slow slalom that never ends, so every truck keeps working its wheels and none sleeps.
    static void SetInputs(List<VehicleController> trucks, int step)
    {
        float steer = MathF.Sin(step * 0.01f) * 0.3f;
        for (int i = 0; i < trucks.Count; i++)
        {
            var truck = trucks[i];
            truck.Throttle = truck.SpeedKmh < 30f ? 0.6f : 0f;
            truck.Steer = steer;
        }
    }

    static Vector3 StartOf(int i, int count, float spacing)
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        // Far enough apart that a slalom of the whole field never brings two together.
        return new Vector3((i % perRow - perRow / 2) * 30f, 0f, -900f + i / perRow * spacing);
    }

    /// <param name="bodiesAhead">Jitter2 bodies the engine's world makes side by side ahead; its own number when null.</param>
    static (Action Step, List<VehicleController> Trucks, HeadlessHost Host) EngineStep(int count, bool fullRigs, int? bodiesAhead = null)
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
        if (bodiesAhead is int ahead) host.Runtime.Physics.BodiesAhead = ahead;
        host.Start();
        // Behaviours take part in physics steps from their first frame on: a second of frames sets the rigs on their springs.
        host.RunFor(1f, fps: 1f / PhysicsWorld.FixedStep);
        var trucks = rigs.Select(r => r.Truck).ToList();
        var runtime = host.Runtime;
        int step = 0;
        // As one frame does it: physics-step callbacks (the wheels), the world step, then the contacts.
        return (() =>
        {
            SetInputs(trucks, step++);
            runtime.RunCallbacks(Longhaul.Engine.Core.BehaviourHooks.PhysicsStep);
            runtime.Physics.Step();
            runtime.Physics.DispatchContacts();
        }, trucks, host);
    }
}
