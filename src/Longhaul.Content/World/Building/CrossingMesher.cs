/*
 * Steps across the road from one side to the other, adding one flat quad per bar, with the whole
 * crossing going into the day tile that holds its middle.
 */
using System.Numerics;
using Longhaul.Packages.Traffic.Pedestrians;

namespace Longhaul.Content.World;

/// <summary>Zebra crossings: white bars along the road, side by side from kerb to kerb, painted into the day tiles.</summary>
internal sealed class CrossingMesher(WorldSurface surface, TileGrid tiles)
{
    const float BarWidth = 0.5f;
    const float Lift = 0.025f;

    public void Build(PavementNetwork pavements)
    {
        foreach (var crossing in pavements.Crossings) Crossing(crossing, pavements.Roads.Roads[crossing.Road].Width);
    }

    void Crossing(PedestrianCrossing crossing, float roadWidth)
    {
        var walk = crossing.Walk;
        var across = Vector3.Normalize((walk.End - walk.Start) with { Y = 0f });
        var along = Vector3.Cross(across, Vector3.UnitY) * (crossing.StripeWidth / 2f);
        var middle = crossing.Middle;
        var batch = tiles.Day(middle);
        float half = roadWidth / 2f - 0.3f;
        // The step of two bar widths leaves a gap as wide as a bar. The 0.01 keeps a last bar that
        // ends exactly on the limit despite float rounding: an 8.1 m road gives half = 3.75, and
        // the bar from 3.25 still fits.
        for (float s = -half; s + BarWidth <= half + 0.01f; s += 2f * BarWidth)
        {
            var a = middle + across * s;
            var b = middle + across * (s + BarWidth);
            batch.FlatQuad(OnRoad(a - along), OnRoad(b - along), OnRoad(b + along), OnRoad(a + along), WorldPalette.Marking, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Each corner takes its own surface height, so bars follow slopes; the lift stops them
    /// flickering against the road.
    /// </summary>
    Vector3 OnRoad(Vector3 p) => p with { Y = surface.HeightAt(p.X, p.Z) + Lift };
}
