using Longhaul.Content.Scenes;
using Longhaul.Engine.Hosting;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Game;

/// <summary>
/// A fresh run of the program in the headless host: class-level state reset, a store in a folder of its own
/// (optionally filled before the run starts), and the real game's scenes, or others a test brings. The host is
/// made at once and a scene started when the test says, so a test can set the host up first.
/// </summary>
public sealed class GameRun : IDisposable
{
    readonly TempFolder _folder = new();

    public GameRun(Action<Longhaul.Engine.Storage.PreferenceStore>? savedBefore = null, Action<Longhaul.Engine.Scenes.SceneManager>? scenes = null)
    {
        RunState.Reset();
        if (savedBefore is not null)
        {
            var store = new Longhaul.Engine.Storage.PreferenceStore(_folder.Path, new Longhaul.Engine.Logging.Logger());
            savedBefore(store);
            store.SaveIfChanged();
        }
        Host = new HeadlessHost(scenes ?? GameScenes.Register, _folder.Path);
    }

    public HeadlessHost Host { get; }

    public string StoreFolder => _folder.Path;

    public Longhaul.Engine.Storage.PreferenceStore Prefs => Host.Runtime.Prefs;

    public MainUI Menu => Host.Find<MainUI>() ?? throw new InvalidOperationException("no menu in the scene");

    /// <summary>Opens the menu and runs its first frame.</summary>
    public GameRun StartMenu() => Start(GameScenes.MainScene);

    /// <summary>Loads <paramref name="scene"/> and runs its first frame.</summary>
    public GameRun Start(string scene)
    {
        Host.Start(scene);
        Host.RunFrame();
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        RunState.Reset();
        _folder.Dispose();
    }
}
