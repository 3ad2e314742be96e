using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scenes;

namespace Longhaul.Tests.Support;

/// <summary>Small scenes for engine tests: one or two scenes built from lambdas, started at once.</summary>
public static class TestHost
{
    public static HeadlessHost OneScene(Action<SceneBuilder> build, string? storeFolder = null)
    {
        var host = new HeadlessHost(scenes => scenes.Register("Test", build), storeFolder);
        host.Start();
        return host;
    }

    public static HeadlessHost TwoScenes(Action<SceneBuilder> first, Action<SceneBuilder> second)
    {
        var host = new HeadlessHost(scenes =>
        {
            scenes.Register("First", first);
            scenes.Register("Second", second);
        });
        host.Start();
        return host;
    }
}
