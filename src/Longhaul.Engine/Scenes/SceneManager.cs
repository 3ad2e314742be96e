using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scenes;

/// <summary>
/// The build list of scenes and the loaded one. A load asked for during a frame takes effect at the end of
/// that frame: every object of the old scene is destroyed except those kept across loads, then the new scene is
/// built. Class-level state of the game is not touched.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly List<(string Name, Action<SceneBuilder> Build)> _buildList = [];
    int _pending = -1;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Name of the loaded scene; empty before the first load.</summary>
    public string ActiveName { get; private set; } = "";

    public int ActiveIndex { get; private set; } = -1;

    public int Count => _buildList.Count;

    public bool IsLoadPending => _pending >= 0;

    /// <summary>Adds a scene to the end of the build list; its number is its position.</summary>
    public void Register(string name, Action<SceneBuilder> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        _buildList.Add((name, build));
    }

    public string NameOf(int index) => _buildList[index].Name;

    public int IndexOf(string name) => _buildList.FindIndex(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>Loads the scene of that exact name at the end of the frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"No scene named '{name}' in the build list; the load was ignored.");
            return;
        }
        _pending = index;
    }

    /// <summary>Loads the scene with that build number at the end of the frame.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            _runtime.Log.Error($"No scene number {index} in the build list; the load was ignored.");
            return;
        }
        _pending = index;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an object shown in the hierarchy, or null.</summary>
    public T? FindFirst<T>() where T : class => _runtime.FindFirst<T>();

    /// <summary>Loads a scene at once, outside the frame loop (start-up).</summary>
    public void LoadNow(string name)
    {
        _runtime.MakeCurrent();
        Load(name);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending < 0) return;
        int index = _pending;
        _pending = -1;
        var (name, build) = _buildList[index];

        _runtime.DestroySceneObjects();
        _runtime.Physics.BeginScene();
        ActiveName = name;
        ActiveIndex = index;
        _runtime.Log.Info($"Loading scene '{name}'.");
        _runtime.BuildScene(new SceneBuilder(_runtime, name), build);
    }
}
