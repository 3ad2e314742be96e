using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>Triangles for one static mesh collider, in world space, counter-clockwise seen from above.</summary>
public sealed class SurfaceMesh
{
    public List<Vector3> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public int Vertex(Vector3 p)
    {
        Vertices.Add(p);
        return Vertices.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that its solid side faces up; one with no area (where a line doubles back on a point) is left out.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
        if (n.LengthSquared() < 1e-8f) return;
        if (n.Y < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

/// <summary>A static box collider of the world: bridge parapets, buildings, posts.</summary>
public readonly record struct StaticBox(string Name, Vector3 Centre, Quaternion Rotation, Vector3 Size);
