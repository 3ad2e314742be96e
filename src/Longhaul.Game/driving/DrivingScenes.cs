namespace Longhaul.Game.Driving;

/// <summary>The scenes the driving scene leaves for or reloads, by the names and numbers of the build list.</summary>
public static class DrivingScenes
{
    /// <summary>The garage menu, scene number 0 of the build.</summary>
    public const int MenuSceneNumber = 0;

    public const string Playground = State.SceneNames.Playground;

    /// <summary>The only name <c>CouroutineHandling</c> acts on: the start sequence of a drive.</summary>
    public const string StartSequence = "StratScene";
}
