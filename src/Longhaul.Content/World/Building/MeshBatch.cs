using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Triangles gathered for one merged mesh: smooth surfaces vertex by vertex, flat-shaded pieces by the triangle, and
/// whole shapes from <see cref="MeshBuilder"/> placed and tinted. Builds as many meshes as the 16-bit index needs.
/// Vertices gather straight into arrays that, sized ahead with <see cref="EnsureCapacity"/>, become the mesh's own,
/// so a whole map's tiles are not copied over and over as they grow.
/// </summary>
public sealed class MeshBatch
{
    // A little under the limit, so that a shape added whole never has to be split.
    const int VerticesPerMesh = Mesh.MaxVertices - 2048;

    Vector3[] _positions = [];
    Vector3[] _normals = [];
    Colour[] _colours = [];
    ushort[] _indices = [];
    int _vertexCount;
    int _indexCount;
    readonly List<Mesh> _done = [];
    readonly string _name;

    public MeshBatch(string name) => _name = name;

    public int VertexCount => _vertexCount;

    public int TriangleCount { get; private set; }

    public bool IsEmpty => _vertexCount == 0 && _done.Count == 0;

    public int Vertex(Vector3 position, Vector3 normal, Colour colour)
    {
        if (_vertexCount == _positions.Length) GrowVertices(_vertexCount + 1);
        int i = _vertexCount++;
        _positions[i] = position;
        _normals[i] = normal;
        _colours[i] = colour;
        return i;
    }

    public void Triangle(int a, int b, int c)
    {
        if (_indexCount + 3 > _indices.Length) GrowIndices(_indexCount + 3);
        // Indices count from the start of the mesh being gathered, which never holds more than 16 bits can name.
        _indices[_indexCount] = (ushort)a;
        _indices[_indexCount + 1] = (ushort)b;
        _indices[_indexCount + 2] = (ushort)c;
        _indexCount += 3;
        TriangleCount++;
    }

    /// <summary>Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more in the mesh being gathered.</summary>
    public void EnsureCapacity(int vertices, int indices)
    {
        int v = Math.Min(_vertexCount + vertices, VerticesPerMesh);
        if (v > _positions.Length) Resize(v);
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, _indexCount + indices);
    }

    /// <summary>Starts a new mesh first if <paramref name="vertices"/> more would not fit in this one.</summary>
    public void Reserve(int vertices)
    {
        if (_vertexCount + vertices > VerticesPerMesh) Flush();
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
        int count = mesh.VertexCount;
        if (_vertexCount + count > _positions.Length) GrowVertices(_vertexCount + count);
        int start = _vertexCount;
        var positions = mesh.Positions;
        var colours = mesh.Colours;
        for (int i = 0; i < count; i++)
        {
            _positions[start + i] = positions[i] + offset;
            _colours[start + i] = (colours is null ? Colour.White : colours[i]) * tint;
        }
        Array.Copy(mesh.Normals, 0, _normals, start, count);
        _vertexCount += count;
        var idx = mesh.Indices;
        if (_indexCount + idx.Length > _indices.Length) GrowIndices(_indexCount + idx.Length);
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
    // Copies most of a map's vertices once per load: compiled fully optimised from the start, not after the first loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Mesh mesh, Matrix4x4 transform, Colour tint)
    {
        Reserve(mesh.VertexCount);
        int count = mesh.VertexCount;
        if (_vertexCount + count > _positions.Length) GrowVertices(_vertexCount + count);
        int start = _vertexCount;
        bool mirrored = transform.GetDeterminant() < 0f;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colours = mesh.Colours;
        for (int i = 0; i < count; i++)
        {
            _positions[start + i] = Vector3.Transform(positions[i], transform);
            Vector3 n = Vector3.TransformNormal(normals[i], transform);
            _normals[start + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            _colours[start + i] = (colours is null ? Colour.White : colours[i]) * tint;
        }
        _vertexCount += count;
        var idx = mesh.Indices;
        if (_indexCount + idx.Length > _indices.Length) GrowIndices(_indexCount + idx.Length);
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
        if (_vertexCount == 0) return;
        _done.Add(new Mesh($"{_name}{(_done.Count > 0 ? "#" + _done.Count : "")}", Exact(ref _positions, _vertexCount), Exact(ref _normals, _vertexCount),
            new Vector2[_vertexCount], Exact(ref _indices, _indexCount), Exact(ref _colours, _vertexCount)));
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>The first <paramref name="count"/> items as an array of that length: the array itself when it fits exactly
    /// (the batch then starts afresh), a copy otherwise.</summary>
    static T[] Exact<T>(ref T[] array, int count)
    {
        if (count != array.Length) return array.AsSpan(0, count).ToArray();
        var whole = array;
        array = [];
        return whole;
    }

    void GrowVertices(int least) => Resize(Math.Max(least, Math.Max(64, _positions.Length * 2)));

    void Resize(int size)
    {
        Array.Resize(ref _positions, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _colours, size);
    }

    void GrowIndices(int least) => Array.Resize(ref _indices, Math.Max(least, Math.Max(192, _indices.Length * 2)));
}
