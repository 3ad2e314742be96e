using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Engine.UI;

/// <summary>A headless host running one scene with one canvas, which the test fills with elements.</summary>
static class UiFixture
{
    public static HeadlessHost Start(Action<SceneBuilder, SceneObject> build, Vector2? screen = null)
    {
        var host = TestHost.OneScene("Ui", b =>
        {
            var canvas = b.Create<UiCanvas>("Canvas").Owner;
            build(b, canvas);
        }, beforeStart: h => { if (screen is { } size) h.Input.ScreenSize = size; });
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
