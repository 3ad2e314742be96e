using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Scenes;

/// <summary>The build list of the game: the garage menu is scene number 0, the driving scene number 1.</summary>
public static class GameScenes
{
    public const string MainScene = "MainScene";
    public const string Playground = "Playground";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(MainScene, BuildMainScene);
        scenes.Register(Playground, BuildPlayground);
    }

    // The menu and the driving scene are assembled here as their content lands; until then each is an empty stage.
    static void BuildMainScene(SceneBuilder scene) => scene.Create("Garage");

    static void BuildPlayground(SceneBuilder scene) => scene.Create("World");
}
