using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scenes;

/// <summary>
/// What a scene's content builder works with. Behaviours added while a scene is built get their creation
/// callbacks only once the builder has returned, so the builder can assign their scene references first.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Runtime runtime, string sceneName)
    {
        Runtime = runtime;
        SceneName = sceneName;
    }

    public Runtime Runtime { get; }

    public string SceneName { get; }

    public SceneObject Create(string name, SceneObject? parent = null) => Runtime.CreateObject(name, parent);

    public T Create<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Runtime.CreateObject(name, parent).Add<T>();
}
