namespace Longhaul.Engine.Rendering;

/// <summary>
/// Triangles made on the CPU: positions, normals, texture coordinates, optional vertex colours, and 16-bit
/// indices (three per triangle, counter-clockwise seen from the front). The desktop backend uploads it once and
/// again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The GPU side indexes vertices with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices, Colour[]? colours = null)
    {
        int n = positions.Length;
        if (n == 0) throw new ArgumentException($"Mesh '{name}' has no vertices.", nameof(positions));
        if (n > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {n} vertices; at most {MaxVertices} fit one mesh.", nameof(positions));
        if (normals.Length != n || texCoords.Length != n || (colours is not null && colours.Length != n))
            throw new ArgumentException($"Mesh '{name}' needs one normal, texture coordinate and colour per vertex.");
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' needs a whole number of triangles, got {indices.Length} indices.", nameof(indices));
        foreach (ushort index in indices)
        {
            if (index >= n) throw new ArgumentException($"Mesh '{name}' indexes vertex {index} of {n}.", nameof(indices));
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
        Colours = colours;
        Bounds = Bounds.FromPoints(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] TexCoords { get; }

    /// <summary>Per-vertex colours multiplied into the material colour; null draws every vertex white.</summary>
    public Colour[]? Colours { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(Positions);
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
