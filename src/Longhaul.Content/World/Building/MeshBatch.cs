using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Triangles gathered for one merged mesh: smooth surfaces vertex by vertex, flat-shaded pieces by the triangle, and
/// whole shapes from <see cref="MeshBuilder"/> placed and tinted. Builds as many meshes as the 16-bit index needs.
/// </summary>
public sealed class MeshBatch
{
    // A little under the limit, so that a shape added whole never has to be split.
    const int VerticesPerMesh = Mesh.MaxVertices - 2048;

    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Colour> _colours = [];
    readonly List<int> _indices = [];
    readonly List<Mesh> _done = [];
    readonly string _name;

    public MeshBatch(string name) => _name = name;

    public int VertexCount => _positions.Count;

    public int TriangleCount { get; private set; }

    public bool IsEmpty => _positions.Count == 0 && _done.Count == 0;

    public int Vertex(Vector3 position, Vector3 normal, Colour colour)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colours.Add(colour);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        TriangleCount++;
    }

    /// <summary>Starts a new mesh first if <paramref name="vertices"/> more would not fit in this one.</summary>
    public void Reserve(int vertices)
    {
        if (_positions.Count + vertices > VerticesPerMesh) Flush();
    }

    /// <summary>A flat-shaded triangle, turned to face <paramref name="outward"/>.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Colour colour, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        Reserve(3);
        int i = Vertex(a, n, colour);
        Vertex(b, n, colour);
        Vertex(c, n, colour);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d (in order round it), facing <paramref name="outward"/>.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Colour colour, Vector3 outward)
    {
        FlatTriangle(a, b, c, colour, outward);
        FlatTriangle(a, c, d, colour, outward);
    }

    /// <summary>
    /// A copy of <paramref name="mesh"/> moved by <paramref name="offset"/> alone, its vertex colours times
    /// <paramref name="tint"/>: the cheap way to stand many copies of one small model (posts, signs).
    /// </summary>
    public void AddMoved(Mesh mesh, Vector3 offset, Colour tint)
    {
        Reserve(mesh.VertexCount);
        int start = _positions.Count;
        var positions = mesh.Positions;
        var colours = mesh.Colours;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(positions[i] + offset);
            _colours.Add((colours?[i] ?? Colour.White) * tint);
        }
        _normals.AddRange(mesh.Normals);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) Triangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
    }

    /// <summary>A flat quad a-b-c-d (in order round it) with a known unit normal; turned to face it.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Colour colour)
    {
        Reserve(4);
        int i = Vertex(a, normal, colour);
        Vertex(b, normal, colour);
        Vertex(c, normal, colour);
        Vertex(d, normal, colour);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f)
        {
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }
        else
        {
            Triangle(i, i + 2, i + 1);
            Triangle(i, i + 3, i + 2);
        }
    }

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="transform"/>, its vertex colours times <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Colour tint)
    {
        Reserve(mesh.VertexCount);
        int start = _positions.Count;
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], transform);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _colours.Add((mesh.Colours?[i] ?? Colour.White) * tint);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Triangle(start + idx[i], start + (mirrored ? idx[i + 2] : idx[i + 1]), start + (mirrored ? idx[i + 1] : idx[i + 2]));
        }
    }

    /// <summary>The meshes made so far and of what is pending; the batch is empty afterwards.</summary>
    public List<Mesh> Build()
    {
        Flush();
        var result = new List<Mesh>(_done);
        _done.Clear();
        TriangleCount = 0;
        return result;
    }

    void Flush()
    {
        if (_positions.Count == 0) return;
        var indices = new ushort[_indices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)_indices[i];
        _done.Add(new Mesh($"{_name}{(_done.Count > 0 ? "#" + _done.Count : "")}", [.. _positions], [.. _normals],
            new Vector2[_positions.Count], indices, [.. _colours]));
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _indices.Clear();
    }
}
