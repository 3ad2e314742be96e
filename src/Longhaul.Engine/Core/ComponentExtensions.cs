using System.Diagnostics.CodeAnalysis;

namespace Longhaul.Engine.Core;

public static class ComponentExtensions
{
    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;
}
