/*
 * Paints an RGBA buffer in layers, later ones overwriting earlier: land and water for every pixel,
 * then yards, roads and junction discs, and finally turns it into a texture. Shapes go through
 * Fill, which tests the pixels of a bounding square against a predicate in world metres. The flat
 * Vector2 points carry world Z in their Y.
 */
using System.Numerics;
using Longhaul.Engine.Rendering;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// The map as a picture for the minimap and the map panel: the land shaded by height, the river, yards and roads,
/// north (-Z) at the top and +X to the right, as seen from above.
/// </summary>
internal static class MapPictureMaker
{
    public const int Size = 512;

    public static Texture Draw(MapDefinition map, TerrainHeights field)
    {
        var rgba = new byte[Size * Size * 4];
        float metresPerPixel = map.Size / Size;
        // Without a river no height is below this, so every pixel takes the land branch.
        float water = map.Terrain.River?.WaterLevel ?? float.MinValue;
        for (int r = 0; r < Size; r++)
        {
            for (int c = 0; c < Size; c++)
            {
                float x = -map.HalfSize + (c + 0.5f) * metresPerPixel, z = -map.HalfSize + (r + 0.5f) * metresPerPixel;
                float h = field.HeightAt(x, z);
                Colour colour;
                if (h < water) colour = new Colour(0.35f, 0.55f, 0.72f);
                else
                {
                    float t = Math.Clamp((h - map.Terrain.BaseHeight) / 40f, 0f, 1f);
                    colour = Colour.Lerp(new Colour(0.62f, 0.74f, 0.5f), new Colour(0.5f, 0.58f, 0.42f), t);
                    // Shading from the north-west makes hills read.
                    float slope = field.HeightAt(x + metresPerPixel, z + metresPerPixel) - h;
                    // The height difference is in metres over one pixel's diagonal step, not a
                    // gradient, so shading strength changes with the map's size.
                    colour = colour * Math.Clamp(1f - slope * 0.08f, 0.75f, 1.2f);
                }
                Put(rgba, c, r, colour);
            }
        }
        var paving = new Colour(0.8f, 0.8f, 0.78f);
        foreach (var yard in map.Yards)
        {
            Fill(map, rgba, MapMath.Flat(yard.Centre), MathF.Max(yard.Size.X, yard.Size.Y), p => yard.Contains(new Vector3(p.X, 0f, p.Y)), paving);
        }
        foreach (var road in map.Roads)
        {
            var colour = road.Kind == RoadKind.Dirt ? new Colour(0.72f, 0.6f, 0.42f) : road.LanesEachWay > 1 ? new Colour(0.98f, 0.85f, 0.4f) : new Colour(0.97f, 0.97f, 0.95f);
            // Keeps a road at least 1.8 pixels wide, so that thin ones don't break up between
            // pixel centres. With 4 m pixels, a 6 m road is drawn with half = 3.6 rather than 3.
            float half = MathF.Max(road.Width / 2f, metresPerPixel * 0.9f);
            var line = road.CentreLine;
            for (int s = 1; s < line.Count; s++)
            {
                Vector2 a = MapMath.Flat(line[s - 1]), b = MapMath.Flat(line[s]);
                // The distance test gives each segment round ends, which fill the joints at bends.
                // Length plus both ends is a span that covers the segment at any angle.
                Fill(map, rgba, (a + b) / 2f, Vector2.Distance(a, b) + half * 2f, p => MapMath.DistanceToSegment(p, a, b, out _) <= half, colour);
            }
        }
        foreach (var j in map.Junctions)
        {
            Vector2 centre = MapMath.Flat(j.Position);
            Fill(map, rgba, centre, j.Radius * 2f, p => Vector2.Distance(p, centre) <= j.Radius * 0.7f, new Colour(0.97f, 0.97f, 0.95f));
        }
        return Texture.FromPixels("MapPicture", Size, Size, rgba);
    }

    static void Fill(MapDefinition map, byte[] rgba, Vector2 centre, float span, Func<Vector2, bool> inside, Colour colour)
    {
        float mpp = map.Size / Size;
        // Clamping to the picture lets shapes overhang the map's edge, and keeps the indices valid
        // for Put.
        int c0 = Math.Max(0, (int)((centre.X - span / 2f + map.HalfSize) / mpp)), c1 = Math.Min(Size - 1, (int)((centre.X + span / 2f + map.HalfSize) / mpp));
        int r0 = Math.Max(0, (int)((centre.Y - span / 2f + map.HalfSize) / mpp)), r1 = Math.Min(Size - 1, (int)((centre.Y + span / 2f + map.HalfSize) / mpp));
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                var p = new Vector2(-map.HalfSize + (c + 0.5f) * mpp, -map.HalfSize + (r + 0.5f) * mpp);
                if (inside(p)) Put(rgba, c, r, colour);
            }
        }
    }

    /// <summary>
    /// Rows are stored one after another, four bytes a pixel: c = 3, r = 1 starts at byte 2060.
    /// There is no range check; a column past the end would land in the next row, so callers must
    /// keep both below Size.
    /// </summary>
    static void Put(byte[] rgba, int c, int r, Colour colour)
    {
        int k = (r * Size + c) * 4;
        rgba[k] = Colour.ToByte(colour.R);
        rgba[k + 1] = Colour.ToByte(colour.G);
        rgba[k + 2] = Colour.ToByte(colour.B);
        rgba[k + 3] = 255;
    }
}
