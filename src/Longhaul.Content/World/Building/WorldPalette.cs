/*
 * Gives the world's painted colours one shared, fixed set of values, held in static fields that
 * are set once and read wherever a colour is needed. Each colour is three parts between 0 and 1,
 * so changing a value here changes it for every reader.
 */
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>The colours the world is painted in, in one place so that the map picture matches the world.</summary>
public static class WorldPalette
{
    public static readonly Colour Grass = new(0.36f, 0.52f, 0.25f);
    public static readonly Colour HillGrass = new(0.31f, 0.45f, 0.22f);
    public static readonly Colour Rock = new(0.47f, 0.44f, 0.4f);
    public static readonly Colour Mud = new(0.45f, 0.4f, 0.3f);
    public static readonly Colour Water = new(0.2f, 0.38f, 0.5f);
    public static readonly Colour Asphalt = new(0.24f, 0.24f, 0.26f);
    public static readonly Colour Dirt = new(0.54f, 0.44f, 0.31f);
    public static readonly Colour Paving = new(0.56f, 0.56f, 0.54f);
    public static readonly Colour Marking = new(0.92f, 0.92f, 0.88f);
    public static readonly Colour BayMarking = new(0.96f, 0.8f, 0.18f);
    public static readonly Colour Concrete = new(0.66f, 0.65f, 0.62f);
    public static readonly Colour Island = new(0.3f, 0.5f, 0.24f);
    public static readonly Colour Kerb = new(0.8f, 0.8f, 0.78f);
    /// <summary>
    /// The glow colours hold red at full and let blue fall lowest, which makes both warm.
    /// </summary>
    public static readonly Colour LampGlow = new(1f, 0.86f, 0.55f);
    public static readonly Colour WindowGlow = new(1f, 0.78f, 0.42f);
}
