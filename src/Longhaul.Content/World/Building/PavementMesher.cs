using System.Numerics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic.Pedestrians;

namespace Longhaul.Content.World;

/// <summary>
/// The town's pavements: a paved strip a kerb's height above the road along each side of every pavement street,
/// with the kerb's face towards the road and an edge down to the ground behind, drawn into the day tiles.
/// </summary>
internal sealed class PavementMesher(RoadNetwork roads, WorldSurface surface, TileGrid tiles)
{
    /// <summary>A pavement piece is this long: short enough to follow a bend and to fall in one tile.</summary>
    const float PieceLength = 4f;

    public void Build(PavementNetwork pavements)
    {
        foreach (var loop in pavements.Loops)
        {
            var road = roads.Roads[loop.Road];
            var centre = road.CentreLine;
            foreach (float side in new[] { -1f, 1f }) Side(centre, road.Width / 2f, side, loop.StartDistance, loop.EndDistance);
        }
    }

    void Side(IReadOnlyList<Vector3> centre, float half, float side, float from, float to)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling((to - from) / PieceLength));
        var line = new Polyline(centre);
        for (int k = 0; k < pieces; k++)
        {
            float d0 = from + (to - from) * k / pieces, d1 = from + (to - from) * (k + 1) / pieces;
            var (kerb0, back0) = Edges(line, d0, half, side);
            var (kerb1, back1) = Edges(line, d1, half, side);
            var batch = tiles.Day((kerb0 + back1) / 2f);
            var outward = Vector3.Normalize(back0 - kerb0);
            float y0 = surface.HeightAt(kerb0.X, kerb0.Z), y1 = surface.HeightAt(kerb1.X, kerb1.Z);
            Vector3 lift = Vector3.UnitY * PavementNetwork.KerbHeight;
            Vector3 k0 = kerb0 with { Y = y0 }, k1 = kerb1 with { Y = y1 };
            Vector3 b0 = back0 with { Y = y0 }, b1 = back1 with { Y = y1 };
            batch.FlatQuad(k0 + lift, k1 + lift, b1 + lift, b0 + lift, WorldPalette.Paving, Vector3.UnitY);
            // The kerb stone, its face to the road, and the back edge sunk into the verge.
            batch.FlatQuad(k0 - Vector3.UnitY * 0.05f, k1 - Vector3.UnitY * 0.05f, k1 + lift, k0 + lift, WorldPalette.Kerb, -outward);
            batch.FlatQuad(b0 - Vector3.UnitY * 0.3f, b1 - Vector3.UnitY * 0.3f, b1 + lift, b0 + lift, WorldPalette.Concrete, outward);
        }
    }

    static (Vector3 Kerb, Vector3 Back) Edges(Polyline line, float distance, float half, float side)
    {
        var at = line.PointAt(distance, out var along);
        var right = Vector3.Normalize(Vector3.Cross(new Vector3(along.X, 0f, along.Z), Vector3.UnitY)) * side;
        return (at + right * half, at + right * (half + PavementNetwork.PavementWidth));
    }
}
