using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;

namespace Longhaul.Bench;

/// <summary>
/// Culling one camera over a map of 50,000 renderers (the player's view at quality 4), by the grid against testing
/// every renderer, measured side by side: on a dense 2 km square (thousands in view) and on a 6 km map (hundreds in
/// view); then, on the dense one, with 200 of them moving every frame (traffic), which the grid files again.
/// </summary>
public static class CullBench
{
    public static void Run()
    {
        Run(2000f, withTraffic: true);
        Run(6000f, withTraffic: false);
    }

    static void Run(float mapSize, bool withTraffic)
    {
        var renderers = new List<MeshRenderer>();
        Camera? eye = null;
        using var host = new HeadlessHost(scenes => scenes.Register("Map", scene =>
        {
            var random = new Random(9);
            var mesh = MeshBuilder.Box(new Vector3(1f, 3f, 1f));
            var material = new Material("Prop", Colour.White);
            eye = scene.Create<Camera>("Eye");
            eye.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
            eye.Transform.LookAt(new Vector3(100f, 0f, 400f));
            for (int i = 0; i < 50_000; i++)
            {
                var r = scene.Create<MeshRenderer>($"Prop{i}");
                r.Mesh = mesh;
                r.Material = material;
                r.Transform.LocalPosition = new Vector3((random.NextSingle() - 0.5f) * mapSize, 0f, (random.NextSingle() - 0.5f) * mapSize);
                renderers.Add(r);
            }
        }));
        host.Start();
        var settings = host.Runtime.Rendering;
        settings.QualityLevel = 4;
        var culler = new Culler();
        var visible = new List<MeshRenderer>(50_000);
        const float Aspect = 16f / 9f;

        string map = $"{mapSize / 1000f:F0} km map";
        var refresh = Measure.Run(settings.Grid.Refresh, samples: 1000);
        Measure.Print($"cull: {map}, grid upkeep alone, nothing moved", refresh);
        var results = Measure.Compare([
            () => culler.Collect(eye!, Aspect, settings, visible),
            () => culler.CollectByWalkingAll(eye!, Aspect, settings, visible),
        ], samples: 1000);
        culler.Collect(eye!, Aspect, settings, visible);
        Console.WriteLine($"cull: {map}, 50,000 renderers, {visible.Count} visible, {culler.Candidates} offered by the grid");
        Measure.PrintPair($"cull: {map}, grid, one camera", results[0], $"cull: {map}, every renderer tested", results[1]);
        if (!withTraffic) return;

        // Traffic: 200 renderers drive round in circles; the grid files them again before the camera looks.
        var moving = renderers.GetRange(0, 200);
        var home = moving.ConvertAll(r => r.Transform.LocalPosition);
        float t = 0f;
        var upkeep = Measure.Compare([
            () =>
            {
                t += 0.02f;
                for (int i = 0; i < moving.Count; i++) moving[i].Transform.LocalPosition = home[i] + new Vector3(MathF.Sin(t + i) * 30f, 0f, MathF.Cos(t + i) * 30f);
                culler.Collect(eye!, Aspect, settings, visible);
            },
            () =>
            {
                t += 0.02f;
                for (int i = 0; i < moving.Count; i++) moving[i].Transform.LocalPosition = home[i] + new Vector3(MathF.Sin(t + i) * 30f, 0f, MathF.Cos(t + i) * 30f);
                culler.CollectByWalkingAll(eye!, Aspect, settings, visible);
            },
        ], samples: 1000);
        Measure.PrintPair("cull: grid, 200 moving, one camera", upkeep[0], "cull: every renderer tested, 200 moving", upkeep[1]);
    }
}
