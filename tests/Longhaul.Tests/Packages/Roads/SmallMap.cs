using System.Numerics;
using Longhaul.Packages.Roads;

namespace Longhaul.Tests.Packages.Roads;

/// <summary>
/// A small map with one of each kind of place, all on flat ground:
/// <code>
///          (island)               roundabout around (100, 0, 200), radius 20
///                                         |  "Spur"
///   D ---"Stub"--- W ---"West"--- T ---"North"--- N
///   (dead end)                    |
///                              "East"
///                                 |
///                                 E ===="Short" one-way, P to E==== P
///                                  \____"Long" two-way, via a bend__/
/// </code>
/// Two-way roads are 7 m wide with one lane each way, so a lane's line runs 1.75 m right of the centre line.
/// </summary>
internal static class SmallMap
{
    public const float Width = 7f;

    public static readonly Vector3 W = new(0, 0, 0);
    public static readonly Vector3 T = new(100, 0, 0);
    public static readonly Vector3 N = new(100, 0, 100);
    public static readonly Vector3 D = new(-100, 0, 0);
    public static readonly Vector3 E = new(100, 0, -100);
    public static readonly Vector3 P = new(200, 0, -100);
    public static readonly Vector3 Bend = new(150, 0, -180);
    public static readonly Vector3 RoundaboutCentre = new(100, 0, 200);
    public const float RoundaboutRadius = 20f;

    public static RoadNetwork Build() => Builder().Build();

    public static RoadNetworkBuilder Builder()
    {
        var b = new RoadNetworkBuilder();
        int w = b.AddJunction("W", W);
        int t = b.AddJunction("T", T);
        int n = b.AddJunction("N", N);
        int d = b.AddJunction("D", D);
        int e = b.AddJunction("E", E);
        int p = b.AddJunction("P", P);
        b.AddRoad("West", w, t, [W, new Vector3(50, 0, 0), T], RoadKind.Asphalt, Width, 1, 50f);
        b.AddRoad("North", t, n, [T, N], RoadKind.Asphalt, Width, 1, 50f);
        b.AddRoad("Stub", w, d, [W, D], RoadKind.Dirt, Width, 1, 30f);
        b.AddRoad("East", t, e, [T, E], RoadKind.Asphalt, Width, 1, 50f);
        b.AddRoad("Short", p, e, [P, E], RoadKind.Asphalt, Width, 2, 50f, oneWay: true);
        b.AddRoad("Long", e, p, [E, Bend, P], RoadKind.Asphalt, Width, 1, 50f);

        // Four one-way quarter arcs, driven with the centre on the left as right-hand traffic goes round.
        var quarters = new int[4];
        for (int q = 0; q < 4; q++)
        {
            quarters[q] = b.AddJunction($"R{q}", OnRoundabout(-90f - 90f * q));
        }

        for (int q = 0; q < 4; q++)
        {
            var arc = new List<Vector3>();
            for (int s = 0; s <= 6; s++)
            {
                arc.Add(OnRoundabout(-90f - 90f * q - 15f * s));
            }

            b.AddRoad($"Ring{q}", quarters[q], quarters[(q + 1) % 4], arc, RoadKind.Asphalt, 6f, 1, 30f, oneWay: true);
        }

        // The south point of the ring (angle -90) is the nearest to N.
        b.AddRoad("Spur", n, quarters[0], [N, OnRoundabout(-90f)], RoadKind.Asphalt, Width, 1, 50f);

        int i0 = b.AddJunction("Island0", new Vector3(-500, 0, 500));
        int i1 = b.AddJunction("Island1", new Vector3(-400, 0, 500));
        b.AddRoad("Island", i0, i1, [new Vector3(-500, 0, 500), new Vector3(-400, 0, 500)], RoadKind.Dirt, Width, 1, 30f);
        return b;
    }

    /// <summary>A point of the ring at an angle in degrees, measured from +X towards +Z.</summary>
    public static Vector3 OnRoundabout(float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return RoundaboutCentre + RoundaboutRadius * new Vector3(MathF.Cos(radians), 0f, MathF.Sin(radians));
    }

    public static Road Road(this RoadNetwork network, string name) => network.Roads.Single(r => r.Name == name);

    /// <summary>The lane of a named road running the given way (one-way roads: lane number 0 unless asked).</summary>
    public static Lane Lane(this RoadNetwork network, string road, bool forward, int number = 0)
    {
        int index = network.Road(road).Index;
        return network.Lanes.Single(l => l.Road == index && l.Forward == forward && l.Number == number);
    }

    public static string Describe(this RoadNetwork network, Lane lane) =>
        $"{network.Roads[lane.Road].Name}{(lane.Forward ? "+" : "-")}{lane.Number}";
}
