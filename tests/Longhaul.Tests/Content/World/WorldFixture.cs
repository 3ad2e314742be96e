using Longhaul.Content.World;
using Longhaul.Engine.Hosting;

namespace Longhaul.Tests.Content.World;

/// <summary>The world of "Playground" built alone into a headless scene, on real physics.</summary>
internal sealed class WorldScene : IDisposable
{
    public WorldScene(Action<Longhaul.Engine.Scenes.SceneBuilder>? more = null)
    {
        Host = new HeadlessHost(scenes => scenes.Register("World", b =>
        {
            World = PlaygroundWorld.Build(b);
            more?.Invoke(b);
        }));
        Host.Start();
    }

    public HeadlessHost Host { get; }

    public BuiltWorld World { get; private set; } = null!;

    public void Dispose() => Host.Dispose();
}
