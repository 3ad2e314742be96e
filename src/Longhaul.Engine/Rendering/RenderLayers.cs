namespace Longhaul.Engine.Rendering;

/// <summary>
/// The layers the game sorts its renderers into (<see cref="MeshRenderer.Layer"/>), and the masks cameras draw
/// with (<see cref="Camera.LayerMask"/>). A minimap camera draws <see cref="MinimapMask"/>: roads and landmarks
/// plus its own icons, a few hundred cheap objects instead of the whole scene.
/// </summary>
public static class RenderLayers
{
    /// <summary>Everything with no better place: trees, props, vehicles.</summary>
    public const int Default = 0;

    /// <summary>Road surfaces and the route ribbon.</summary>
    public const int Roads = 1;

    /// <summary>What a map shows besides roads: buildings, toll plazas, the destination.</summary>
    public const int Landmarks = 2;

    /// <summary>Drawn on the minimap only: arrows, flat icons.</summary>
    public const int MapIcons = 3;

    /// <summary>The bit of one layer, 0 to 31.</summary>
    public static uint Bit(int layer) => 1u << (layer & 31);

    /// <summary>What the player's camera draws: everything but the map's own icons.</summary>
    public static uint WorldMask => ~Bit(MapIcons);

    public static uint MinimapMask => Bit(Roads) | Bit(Landmarks) | Bit(MapIcons);

    public static bool Includes(uint mask, int layer) => (mask & Bit(layer)) != 0;
}
