using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// What marks a bus stop for the player: a pole with its sign at the kerb and a glass shelter at the back of the
/// pavement, drawn into the day tiles.
/// </summary>
internal sealed class BusStopMesher(MapDefinition map, TileGrid tiles)
{
    static readonly Colour s_steel = new(0.5f, 0.53f, 0.57f);
    static readonly Colour s_sign = new(0.12f, 0.5f, 0.3f);
    static readonly Colour s_glass = new(0.55f, 0.68f, 0.74f);
    static readonly Colour s_roof = new(0.25f, 0.27f, 0.3f);

    public void Build()
    {
        foreach (var stop in map.BusStops)
        {
            var sign = TownLayout.SignPosition(map, stop, out var heading);
            var outward = Vector3.Normalize(new Vector3(-heading.Z, 0f, heading.X));
            // Which side is away from the road: the sign stands on the kerb, the road lies behind it.
            var stopPoint = map.Network.PointAt(TownLayout.BusStopsOf(map)[IndexOf(stop)].Lane, stop.Distance).Position;
            if (Vector3.Dot(sign - stopPoint, outward) < 0f) outward = -outward;
            float yaw = MathF.Atan2(heading.X, heading.Z);
            var facing = Matrix4x4.CreateRotationY(yaw);
            var batch = tiles.Day(sign);
            Part(batch, facing, sign, new Vector3(0.08f, 2.8f, 0.08f), new Vector3(0f, 1.4f, 0f), s_steel);
            Part(batch, facing, sign, new Vector3(0.06f, 0.6f, 0.6f), new Vector3(0f, 2.55f, 0f), s_sign);
            Part(batch, facing, sign, new Vector3(0.07f, 0.12f, 0.5f), new Vector3(0f, 2.45f, 0f), WorldPalette.Marking);

            var shelter = sign + outward * 2.3f - heading * 3f;
            var toShelter = Matrix4x4.CreateRotationY(yaw);
            // Its back and ends of glass, a roof over them, a bench inside; the open side faces the road.
            var back = Vector3.Transform(outward, Matrix4x4.CreateRotationY(-yaw)) * 0.65f;
            Part(batch, toShelter, shelter, new Vector3(0.06f, 2.1f, 3.6f), back + new Vector3(0f, 1.1f, 0f), s_glass);
            Part(batch, toShelter, shelter, new Vector3(1.3f, 2.1f, 0.06f), new Vector3(0f, 1.1f, 1.8f), s_glass);
            Part(batch, toShelter, shelter, new Vector3(1.3f, 2.1f, 0.06f), new Vector3(0f, 1.1f, -1.8f), s_glass);
            Part(batch, toShelter, shelter, new Vector3(1.6f, 0.12f, 3.9f), new Vector3(0f, 2.2f, 0f), s_roof);
            Part(batch, toShelter, shelter, new Vector3(0.4f, 0.08f, 2.8f), back * 0.6f + new Vector3(0f, 0.5f, 0f), s_steel);
        }
    }

    int IndexOf(MapBusStop stop)
    {
        for (int i = 0; i < map.BusStops.Count; i++) if (ReferenceEquals(map.BusStops[i], stop)) return i;
        return -1;
    }

    static void Part(MeshBatch batch, Matrix4x4 facing, Vector3 origin, Vector3 size, Vector3 local, Colour colour) =>
        batch.Add(MeshBuilder.Box(size), Matrix4x4.CreateTranslation(local) * facing * Matrix4x4.CreateTranslation(origin), colour);
}
