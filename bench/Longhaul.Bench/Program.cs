using Longhaul.Bench;

// Whole-frame benchmarks: dotnet run -c Release --project bench/Longhaul.Bench -- [--quick] [<name>...]
// No name runs every one; --quick (CI) runs each briefly, to show that it still runs, not to measure.
// The launch benchmark's bare window is this program started again: it opens its window before anything else here.
if (LaunchBench.IsBareWindowProcess)
{
    LaunchBench.BareWindow();
    return 0;
}

var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["vehicles"] = VehicleBench.Run,
    ["vehicles-breakdown"] = VehicleBench.Breakdown,
    ["vehicles-threads"] = VehicleBench.Threads,
    ["vehicles-contacts"] = VehicleBench.Contacts,
    ["vehicles-world"] = VehicleBench.WorldSetup,
    ["vehicles-profile"] = () => VehicleBench.Profile(bareSide: false),
    ["vehicles-profile-bare"] = () => VehicleBench.Profile(bareSide: true),
    ["surfaces"] = SurfaceBench.Run,
    ["ui"] = UiBench.Run,
    ["menu"] = MenuBench.Run,
    ["cull"] = CullBench.Run,
    ["render"] = RenderBench.Run,
    ["launch"] = LaunchBench.Run,
    ["roads"] = RoadsBench.Run,
    ["driving"] = DrivingBench.Run,
    ["driving-window"] = DrivingBench.InWindow,
    ["zones"] = ZoneBench.Run,
    ["junctions"] = JunctionBench.Run,
    ["map"] = MapBench.Run,
    ["pedestrians"] = PedestrianBench.Run,
    ["map-load"] = MapBench.Load,
    ["traffic"] = TrafficBench.Run,
    ["soak"] = SoakBench.Run,
    ["solver"] = SolverBench.Run,
    ["colliders"] = ColliderSwitchBench.Run,
};

var names = new List<string>();
foreach (var arg in args)
{
    if (arg == "--quick") Measure.UseQuickMode();
    // The soak's developer trace and its watched spot read their own options.
    else if (arg.StartsWith("--trace", StringComparison.Ordinal) || arg.StartsWith("--watch=", StringComparison.Ordinal)) continue;
    else names.Add(arg);
}
if (names.Count == 0) names.AddRange(benchmarks.Keys);

var chosen = new List<Action>();
foreach (var name in names)
{
    if (!benchmarks.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
        return 2;
    }
    chosen.Add(run);
}
foreach (var run in chosen) run();
return 0;
