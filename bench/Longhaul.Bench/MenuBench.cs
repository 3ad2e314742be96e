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
        host.Start(GameScenes.MainScene);
        host.RunFor(10f);
        float x = 0f;
        var result = Measure.Run(() =>
        {
            x = (x + 7f) % 1280f;
            host.Input.MovePointer(new System.Numerics.Vector2(x, 360f));
            host.RunFrame();
        }, warmup: 600, samples: 3000);
        Measure.Print("menu: the garage scene, headless", result);
    }
}
