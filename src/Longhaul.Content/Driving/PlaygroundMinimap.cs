using Longhaul.Engine.Scenes;
using Longhaul.Game.Driving;

namespace Longhaul.Content.Driving;

/// <summary>The minimap in the driving screen's corner and its route line.</summary>
internal static class PlaygroundMinimap
{
    public static void Build(SceneBuilder b, PlayHandler play, PlaygroundWorldView world)
    {
    }
}
