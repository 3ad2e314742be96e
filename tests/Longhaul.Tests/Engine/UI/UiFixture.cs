using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;

namespace Longhaul.Tests.Engine.UI;

/// <summary>A headless host running one scene with one canvas, which the test fills with elements.</summary>
static class UiFixture
{
    public static HeadlessHost Start(Action<SceneBuilder, SceneObject> build, Vector2? screen = null)
    {
        var host = new HeadlessHost(scenes => scenes.Register("Ui", b =>
        {
            var canvas = b.Create<UiCanvas>("Canvas").Owner;
            build(b, canvas);
        }));
        if (screen is { } size) host.Input.ScreenSize = size;
        host.Start();
        host.RunFrame();
        return host;
    }

    /// <summary>An element pinned at the centre of its parent with the given offset and size in reference units.</summary>
    public static T Element<T>(this SceneBuilder b, string name, SceneObject parent, Vector2 offset, Vector2 size) where T : UiElement, new()
    {
        var element = b.Create<T>(name, parent);
        element.Rect.Pin(UiAnchor.Center, offset, size);
        return element;
    }
}
