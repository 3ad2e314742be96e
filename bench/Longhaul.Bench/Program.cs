using Longhaul.Bench;

// Whole-frame benchmarks: dotnet run -c Release --project bench/Longhaul.Bench -- <name>   (no name: all headless ones)
var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["vehicles"] = VehicleBench.Run,
    ["surfaces"] = SurfaceBench.Run,
    ["ui"] = UiBench.Run,
    ["menu"] = MenuBench.Run,
    ["render"] = RenderBench.Run,
    ["map"] = MapBench.Run,
};

if (args.Length == 0)
{
    foreach (var run in benchmarks.Values) run();
    return 0;
}
if (!benchmarks.TryGetValue(args[0], out var chosen))
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", benchmarks.Keys)}");
    return 2;
}
chosen();
return 0;
