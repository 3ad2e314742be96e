using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Speed-limit signs, placed from the road network: one on the right of each way into a road, a little past the
/// junction it leaves, showing the road's limit in the usual red ring. Each limit is one model, copied into the tiles
/// wherever it stands. Like the trees they carry no collider: they stand beyond the verge, and behind a rail where
/// there is one.
/// </summary>
internal static class SpeedLimitSigns
{
    /// <summary>How far past the junction's edge a sign stands, and how far out from the road's edge.</summary>
    const float PastJunction = 14f, Out = 1.8f;

    static readonly Dictionary<int, Mesh> s_models = [];

    public static void Place(MapDefinition map, RoadsideClearance clearance, TileGrid tiles)
    {
        var junctions = new Dictionary<string, MapJunction>(StringComparer.Ordinal);
        foreach (var j in map.Junctions) junctions[j.Name] = j;
        foreach (var road in map.Roads)
        {
            if (road.IsRing) continue;
            var model = Model((int)MathF.Round(road.SpeedLimitKmh));
            One(road, junctions[road.From], forward: true, model, clearance, tiles);
            if (!road.OneWay) One(road, junctions[road.To], forward: false, model, clearance, tiles);
        }
    }

    static void One(MapRoad road, MapJunction from, bool forward, Mesh model, RoadsideClearance clearance, TileGrid tiles)
    {
        var line = road.CentreLine;
        float wanted = from.Radius + PastJunction, run = 0f;
        for (int n = 1; n < line.Count; n++)
        {
            Vector3 a = line[forward ? n - 1 : line.Count - n], b = line[forward ? n : line.Count - 1 - n];
            float step = Vector2.Distance(MapMath.Flat(a), MapMath.Flat(b));
            if (FlatDistance(b, from.Position) < wanted || (run += step) < wanted - from.Radius) continue;
            Vector3 along = Vector3.Normalize((b - a) with { Y = 0f });
            var right = new Vector3(-along.Z, 0f, along.X);
            Vector3 at = b + right * (road.Width / 2f + Out);
            if (clearance.Blocks(at, RoadsideClearance.BesideWay) is not null) return;
            // The face looks back down the road at the driver coming up to it.
            float heading = MapMath.Heading(-along) * MapMath.DegToRad;
            tiles.Day(at).Add(model, Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(at - Vector3.UnitY * 0.1f), Colour.White);
            return;
        }
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(MapMath.Flat(a), MapMath.Flat(b));

    /// <summary>A post with a white disc in a red ring, the limit written across it in block figures.</summary>
    static Mesh Model(int kmh)
    {
        if (s_models.TryGetValue(kmh, out var made)) return made;
        var steel = new Colour(0.55f, 0.58f, 0.62f);
        var red = new Colour(0.8f, 0.1f, 0.1f);
        var white = new Colour(0.95f, 0.95f, 0.95f);
        var black = new Colour(0.08f, 0.08f, 0.08f);
        const float centre = 2.2f;
        var b = new MeshBuilder()
            .Add(MeshBuilder.Cylinder(0.05f, centre, 5), new Vector3(0f, centre / 2f, -0.04f), steel)
            .Add(Disc(0.42f, front: false), new Vector3(0f, centre, -0.005f), steel)
            .Add(Disc(0.42f, front: true), new Vector3(0f, centre, 0f), red)
            .Add(Disc(0.32f, front: true), new Vector3(0f, centre, 0.01f), white);
        string text = kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const float width = 0.17f, gap = 0.05f;
        float x0 = -(text.Length * width + (text.Length - 1) * gap) / 2f + width / 2f;
        for (int i = 0; i < text.Length; i++) Digit(b, text[i] - '0', new Vector3(x0 + i * (width + gap), centre, 0.02f), width, black);
        return s_models[kmh] = b.Build($"SpeedLimit{kmh}");
    }

    /// <summary>A flat round face in the X-Y plane, seen from +Z (or from -Z).</summary>
    static Mesh Disc(float radius, bool front)
    {
        const int segments = 20;
        var positions = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new ushort[segments * 3];
        var normal = front ? Vector3.UnitZ : -Vector3.UnitZ;
        Array.Fill(normals, normal);
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            positions[s + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            // Counter-clockwise seen from the side it faces.
            indices[s * 3] = 0;
            indices[s * 3 + 1] = (ushort)(front ? s + 1 : (s + 1) % segments + 1);
            indices[s * 3 + 2] = (ushort)(front ? (s + 1) % segments + 1 : s + 1);
        }
        return new Mesh("Disc", positions, normals, new Vector2[segments + 1], indices);
    }

    // Which of the seven strokes (top, upper right, lower right, bottom, lower left, upper left, middle) each figure has.
    static readonly int[] s_strokes = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    static void Digit(MeshBuilder b, int digit, Vector3 at, float width, Colour colour)
    {
        const float height = 0.3f, stroke = 0.045f;
        float hw = width / 2f, hh = height / 2f;
        var across = MeshBuilder.Box(new Vector3(width, stroke, 0.01f));
        var up = MeshBuilder.Box(new Vector3(stroke, hh + stroke / 2f, 0.01f));
        (Mesh Shape, Vector3 Offset)[] parts =
        [
            (across, new(0f, hh, 0f)), (up, new(hw, hh / 2f, 0f)), (up, new(hw, -hh / 2f, 0f)), (across, new(0f, -hh, 0f)),
            (up, new(-hw, -hh / 2f, 0f)), (up, new(-hw, hh / 2f, 0f)), (across, Vector3.Zero),
        ];
        // Seen from the front (+Z) the sign's right is +X.
        for (int s = 0; s < 7; s++)
        {
            if ((s_strokes[digit] >> s & 1) != 0) b.Add(parts[s].Shape, at + parts[s].Offset, colour);
        }
    }
}
