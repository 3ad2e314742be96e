using Longhaul.Engine.Scenes;
using Longhaul.Packages.Ads;

namespace Longhaul.Content.Menu;

/// <summary>The local ad service lives for the whole run: the first scene that needs it makes it.</summary>
public static class AdServiceBuilder
{
    public static LocalAdService EnsureService(SceneBuilder b)
    {
        var existing = b.Runtime.FindFirst<LocalAdService>();
        if (existing is not null) return existing;
        return b.Create<LocalAdService>("AdService");
    }
}
