using Longhaul.Content.Driving;
using Longhaul.Content.Menu;
using Longhaul.Engine.Scenes;
using Longhaul.Game.State;

namespace Longhaul.Content.Scenes;

/// <summary>The build list of the game: the garage menu is scene number 0, the driving scene number 1.</summary>
public static class GameScenes
{
    public const string MainScene = SceneNames.MainScene;
    public const string Playground = SceneNames.Playground;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(MainScene, MainSceneBuilder.Build);
        scenes.Register(Playground, PlaygroundBuilder.Build);
    }
}
