using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;

namespace Longhaul.Bench;

/// <summary>
/// Culling one camera over a map of 50,000 renderers (2 km square, the player's view at quality 4), by the grid
/// against testing every renderer, measured side by side; then the grid's per-frame upkeep when 200 of them move
/// every frame (traffic), on its own line.
/// </summary>
public static class CullBench
{
    public static void Run()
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
                r.Transform.LocalPosition = new Vector3(random.NextSingle() * 2000f - 1000f, 0f, random.NextSingle() * 2000f - 1000f);
                renderers.Add(r);
            }
        }));
        host.Start();
        var settings = host.Runtime.Rendering;
        settings.QualityLevel = 4;
        var culler = new Culler();
        var visible = new List<MeshRenderer>(50_000);
        const float Aspect = 16f / 9f;

        var refresh = Measure.Run(settings.Grid.Refresh, samples: 1000);
        Measure.Print("cull: grid upkeep alone, nothing moved", refresh);
        var results = Measure.Compare([
            () => culler.Collect(eye!, Aspect, settings, visible),
            () => culler.CollectByWalkingAll(eye!, Aspect, settings, visible),
        ], samples: 1000);
        culler.Collect(eye!, Aspect, settings, visible);
        Console.WriteLine($"cull: 50,000 renderers, {visible.Count} visible, {culler.Candidates} offered by the grid");
        Measure.PrintPair("cull: grid, one camera", results[0], "cull: every renderer tested", results[1]);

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
