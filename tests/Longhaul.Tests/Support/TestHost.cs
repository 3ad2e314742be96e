using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scenes;

namespace Longhaul.Tests.Support;

/// <summary>
/// The one way tests start the engine headless on a scene: the scenes registered, an optional store folder, a
/// chance to set the host up before the first scene loads, then that scene started.
/// </summary>
public static class TestHost
{
    public static HeadlessHost Start(Action<SceneManager> register, string scene, string? storeFolder = null, Action<HeadlessHost>? beforeStart = null)
    {
        var host = new HeadlessHost(register, storeFolder);
        beforeStart?.Invoke(host);
        host.Start(scene);
        return host;
    }

    public static HeadlessHost OneScene(Action<SceneBuilder> build, string? storeFolder = null) => OneScene("Test", build, storeFolder);

    public static HeadlessHost OneScene(string name, Action<SceneBuilder> build, string? storeFolder = null, Action<HeadlessHost>? beforeStart = null) =>
        Start(scenes => scenes.Register(name, build), name, storeFolder, beforeStart);

    public static HeadlessHost TwoScenes(Action<SceneBuilder> first, Action<SceneBuilder> second) =>
        Start(scenes =>
        {
            scenes.Register("First", first);
            scenes.Register("Second", second);
        }, "First");
}
