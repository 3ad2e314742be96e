using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>Ground made of triangles for the physics tests: a rolling height field and a flat strip of road mesh.</summary>
internal static class SurfaceScene
{
    public const int Samples = 101;
    public const float Cell = 2f;

    /// <summary>Gentle hills over 200 x 200 m, the grid's corner at <paramref name="corner"/>.</summary>
    public static float HillHeight(float x, float z) => 2f * MathF.Sin(x * 0.05f) + 1.5f * MathF.Cos(z * 0.04f);

    public static SceneObject Terrain(SceneBuilder b, Vector3 corner, string tag = "Terrain", int layer = 0)
    {
        var heights = new float[Samples * Samples];
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++) heights[j * Samples + i] = HillHeight(i * Cell, j * Cell);
        var terrain = b.Create("Terrain");
        terrain.Tag = tag;
        terrain.Transform.Position = corner;
        var field = terrain.Add<HeightFieldCollider>();
        field.SetHeights(heights, Samples, Samples, Cell);
        field.Layer = layer;
        terrain.Add<Recorder>();
        return terrain;
    }

    /// <summary>A flat road <paramref name="width"/> wide from z = 0 to <paramref name="length"/>, in 5 m quads.</summary>
    public static SceneObject Road(SceneBuilder b, Vector3 position, float width, float length, Func<float, float>? heightAt = null,
        string tag = "Road")
    {
        var road = b.Create("Road");
        road.Tag = tag;
        road.Transform.Position = position;
        var (vertices, indices) = RoadStrip(width, length, 5f, heightAt);
        road.Add<MeshCollider>().SetTriangles(vertices, indices);
        return road;
    }

    /// <summary>The corners and triangles of a road <paramref name="width"/> wide from z = 0 to <paramref name="length"/>.</summary>
    public static (Vector3[] Vertices, int[] Indices) RoadStrip(float width, float length, float quadLength, Func<float, float>? heightAt = null)
    {
        heightAt ??= static _ => 0f;
        int rows = (int)(length / quadLength) + 1;
        var vertices = new Vector3[rows * 2];
        var indices = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            float z = r * quadLength;
            vertices[r * 2] = new Vector3(-width / 2f, heightAt(z), z);
            vertices[r * 2 + 1] = new Vector3(width / 2f, heightAt(z), z);
            if (r == 0) continue;
            int a = (r - 1) * 2, c = r * 2;
            // Counter-clockwise seen from above.
            indices.AddRange([a, c, a + 1, a + 1, c, c + 1]);
        }
        return (vertices, indices.ToArray());
    }
}
