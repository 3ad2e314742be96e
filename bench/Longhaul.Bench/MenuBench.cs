using Longhaul.Content.Scenes;
using Longhaul.Engine.Hosting;
using Longhaul.Game.State;

namespace Longhaul.Bench;

/// <summary>One headless frame of the real garage ("MainScene") after the logo, with the pointer moving over it.</summary>
public static class MenuBench
{
    public static void Run()
    {
        RunState.Reset();
        using var host = new HeadlessHost(GameScenes.Register);
        // Building the garage the first time also makes every model and sound; later visits reuse them.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.Start(GameScenes.MainScene);
        double first = watch.Elapsed.TotalMilliseconds;
        host.RunFrame();
        watch.Restart();
        host.Scenes.LoadNow(GameScenes.MainScene);
        double again = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"{"menu: building the garage",-48} first {first,8:F1} ms   again {again,8:F1} ms");
        host.RunFor(10f);
        float x = 0f;
        var result = Measure.Run(() =>
        {
            x = (x + 7f) % 1280f;
            host.Input.MovePointer(new System.Numerics.Vector2(x, 360f));
            host.RunFrame();
        }, warmup: 600, samples: 3000);
        Measure.Print("menu: the garage scene, headless", result);

        // The driving scene has a benchmark of its own with the rig under way on its route: bench -- driving.
    }
}
