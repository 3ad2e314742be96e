namespace Longhaul.Game.State;

/// <summary>The game's two scenes, by the names they are loaded and recognised by.</summary>
public static class SceneNames
{
    /// <summary>The garage menu, scene number 0 of the build.</summary>
    public const string MainScene = "MainScene";

    /// <summary>The driving scene.</summary>
    public const string Playground = "Playground";
}
