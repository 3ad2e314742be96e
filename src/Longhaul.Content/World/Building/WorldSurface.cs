/*
 * Finds the driving height at a point by asking the map's shapes in order of precedence: yards,
 * then roads, then junctions, then the terrain field. It keeps no state between calls and scans
 * every road segment when no yard holds the point.
 */
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>The height a wheel meets at a point: a yard's or a road's surface where there is one, the ground elsewhere.</summary>
public sealed class WorldSurface(MapDefinition map, TerrainHeights field)
{
    public float HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        foreach (var yard in map.Yards)
        {
            // The point is tested at the yard's own height, so only its ground position decides.
            if (yard.Contains(new Vector3(x, 0f, z) with { Y = yard.Centre.Y })) return yard.Centre.Y;
        }
        float best = float.MaxValue, height = 0f;
        foreach (var road in map.Roads)
        {
            var line = road.CentreLine;
            for (int s = 1; s < line.Count; s++)
            {
                float d = MapMath.DistanceToSegment(p, MapMath.Flat(line[s - 1]), MapMath.Flat(line[s]), out float t);
                // A road reaches half a metre past its edge: an 8 m road counts up to 4.5 m from
                // its centre line. The nearest segment wins where roads overlap.
                if (d > road.Width / 2f + 0.5f || d >= best) continue;
                best = d;
                height = line[s - 1].Y + (line[s].Y - line[s - 1].Y) * t;
            }
        }
        foreach (var j in map.Junctions)
        {
            // The flat disc counts only where no road was hit, so a sloping road keeps its own
            // height through a junction.
            if (Vector2.Distance(p, MapMath.Flat(j.Position)) < j.Radius && best == float.MaxValue) return j.Position.Y;
        }
        return best < float.MaxValue ? height : field.HeightAt(x, z);
    }
}
