namespace Longhaul.Engine.Rendering;

/// <summary>
/// Makes meshes in code: the basic shapes the game's world is built from, and whole models put together from
/// several shapes, each with its own placement and colour, so that a truck is a handful of draw calls.
/// Triangles are wound counter-clockwise seen from outside; every face gets its own vertices, which keeps the
/// flat-shaded low-poly look.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uvs = [];
    readonly List<Colour> _colours = [];
    readonly List<ushort> _indices = [];
    bool _hasColours;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/>, tinted when a colour is given.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Colour? tint = null)
    {
        int start = _positions.Count;
        if (start + mesh.VertexCount > Mesh.MaxVertices)
            throw new InvalidOperationException($"Adding '{mesh.Name}' would pass {Mesh.MaxVertices} vertices; split the model.");
        if (tint is not null || mesh.Colours is not null) EnsureColours();

        // Normals go through the inverse transpose, so squashed shapes still light correctly.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(mesh.TexCoords[i]);
            if (_hasColours)
            {
                Colour c = mesh.Colours?[i] ?? Colour.White;
                _colours.Add(tint is { } t ? c * t : c);
            }
        }

        // A mirroring placement turns the triangles inside out unless their winding flips with it.
        bool mirrored = transform.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i += 3)
        {
            _indices.Add((ushort)(start + indices[i]));
            _indices.Add((ushort)(start + (mirrored ? indices[i + 2] : indices[i + 1])));
            _indices.Add((ushort)(start + (mirrored ? indices[i + 1] : indices[i + 2])));
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 position, Colour? tint = null) => Add(mesh, Matrix4x4.CreateTranslation(position), tint);

    public Mesh Build(string name)
    {
        if (_positions.Count == 0) throw new InvalidOperationException($"Mesh '{name}' was built from nothing.");
        return new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices], _hasColours ? [.. _colours] : null);
    }

    void EnsureColours()
    {
        if (_hasColours) return;
        _hasColours = true;
        for (int i = 0; i < _positions.Count; i++) _colours.Add(Colour.White);
    }

    // Shapes. Each is centred on its own origin unless said otherwise.

    /// <summary>A box of the given size, centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var s = new Shape();
        Vector3 h = size * 0.5f;
        s.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitZ);
        s.Quad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), -Vector3.UnitZ);
        s.Quad(new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), Vector3.UnitX);
        s.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitX);
        s.Quad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), Vector3.UnitY);
        s.Quad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY);
        return s.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, cut into cells; texture coordinates repeat <paramref name="uvRepeat"/> times across.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float uvRepeat = 1f, string name = "Plane")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        if ((cellsX + 1) * (cellsZ + 1) > Mesh.MaxVertices) throw new ArgumentException($"A plane of {cellsX}x{cellsZ} cells has too many vertices.");
        var s = new Shape();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                s.Vertex(new((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new(u * uvRepeat, v * uvRepeat));
            }
        }
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                s.Triangle(a, c, b, Vector3.UnitY);
                s.Triangle(b, c, d, Vector3.UnitY);
            }
        }
        return s.ToMesh(name);
    }

    /// <summary>An upright cylinder (axis along Y) standing centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        var s = new Shape();
        s.Tube(radius, height, Math.Max(3, segments), capped: true);
        return s.ToMesh(name);
    }

    /// <summary>
    /// A wheel turning about the X axis: a dark tyre of <paramref name="radius"/> and <paramref name="width"/>, and a
    /// light hub of <paramref name="hubRadius"/> standing a little proud of the tyre on both sides.
    /// </summary>
    public static Mesh Wheel(float radius, float width, float hubRadius, int segments = 16, string name = "Wheel")
    {
        segments = Math.Max(3, segments);
        hubRadius = Math.Clamp(hubRadius, 0.01f, radius);
        var tyre = new Shape();
        tyre.Tube(radius, width, segments, capped: true);
        var hub = new Shape();
        hub.Tube(hubRadius, width * 1.08f, Math.Max(3, segments / 2), capped: true);

        // Built upright, then laid on its side so the axle runs along X.
        Matrix4x4 onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        return new MeshBuilder()
            .Add(tyre.ToMesh("Tyre"), onSide, new Colour(0.13f, 0.13f, 0.14f))
            .Add(hub.ToMesh("Hub"), onSide, new Colour(0.78f, 0.79f, 0.8f))
            .Build(name);
    }

    /// <summary>A wedge on the ground: rising from height 0 at -Z to <paramref name="height"/> at +Z, centred on the origin in X and Z.</summary>
    public static Mesh Ramp(float width, float height, float length, string name = "Ramp")
    {
        var s = new Shape();
        float hx = width * 0.5f, hz = length * 0.5f;
        Vector3 bl = new(-hx, 0, -hz), br = new(hx, 0, -hz), fl = new(-hx, 0, hz), fr = new(hx, 0, hz);
        Vector3 tl = new(-hx, height, hz), tr = new(hx, height, hz);
        Vector3 slope = Vector3.Normalize(new Vector3(0, length, -height));
        s.Quad(bl, br, tr, tl, slope);
        s.Quad(fl, fr, tr, tl, Vector3.UnitZ);
        s.Quad(bl, br, fr, fl, -Vector3.UnitY);
        s.Tri(br, fr, tr, Vector3.UnitX);
        s.Tri(bl, fl, tl, -Vector3.UnitX);
        return s.ToMesh(name);
    }

    /// <summary>A smooth sphere centred on the origin (sky domes, lamps, markers).</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 24, string name = "Sphere")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var s = new Shape();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, phi = v * MathF.PI;
            for (int g = 0; g <= segments; g++)
            {
                float u = (float)g / segments, theta = u * MathF.Tau;
                Vector3 n = new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                s.Vertex(n * radius, n, new(u, v));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int g = 0; g < segments; g++)
            {
                int a = r * (segments + 1) + g, b = a + 1, c = a + segments + 1, d = c + 1;
                if (r > 0) s.TriangleOutward(a, b, c);
                if (r < rings - 1) s.TriangleOutward(b, d, c);
            }
        }
        return s.ToMesh(name);
    }

    /// <summary>Vertex and index lists for one shape, with triangles oriented by the outward normal they are given.</summary>
    sealed class Shape
    {
        readonly List<Vector3> _p = [];
        readonly List<Vector3> _n = [];
        readonly List<Vector2> _uv = [];
        readonly List<ushort> _i = [];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _p.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            return _p.Count - 1;
        }

        /// <summary>A triangle turned so that its front faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            Vector3 face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            _i.Add((ushort)a);
            _i.Add((ushort)b);
            _i.Add((ushort)c);
        }

        /// <summary>A triangle of a closed shape around the origin, facing away from it.</summary>
        public void TriangleOutward(int a, int b, int c) => Triangle(a, b, c, (_p[a] + _p[b] + _p[c]) / 3f);

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            int i = Vertex(a, normal, new(0, 0));
            Vertex(b, normal, new(1, 0));
            Vertex(c, normal, new(1, 1));
            Triangle(i, i + 1, i + 2, normal);
        }

        /// <summary>Four corners in order around the face, flat-shaded with <paramref name="normal"/>.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Vertex(a, normal, new(0, 0));
            Vertex(b, normal, new(1, 0));
            Vertex(c, normal, new(1, 1));
            Vertex(d, normal, new(0, 1));
            Triangle(i, i + 1, i + 2, normal);
            Triangle(i, i + 2, i + 3, normal);
        }

        /// <summary>A tube around Y with smooth sides and, when capped, flat ends.</summary>
        public void Tube(float radius, float height, int segments, bool capped)
        {
            float h = height * 0.5f;
            int side = _p.Count;
            for (int g = 0; g <= segments; g++)
            {
                float u = (float)g / segments, a = u * MathF.Tau;
                Vector3 n = new(MathF.Cos(a), 0, MathF.Sin(a));
                Vertex(n * radius + new Vector3(0, -h, 0), n, new(u, 0));
                Vertex(n * radius + new Vector3(0, h, 0), n, new(u, 1));
            }
            for (int g = 0; g < segments; g++)
            {
                int a = side + g * 2, b = a + 1, c = a + 2, d = a + 3;
                Vector3 outward = _n[a] + _n[c];
                Triangle(a, c, b, outward);
                Triangle(b, c, d, outward);
            }
            if (!capped) return;
            for (int end = -1; end <= 1; end += 2)
            {
                Vector3 n = new(0, end, 0);
                int centre = Vertex(new(0, end * h, 0), n, new(0.5f, 0.5f));
                for (int g = 0; g < segments; g++)
                {
                    float a = (float)g / segments * MathF.Tau;
                    Vertex(new(MathF.Cos(a) * radius, end * h, MathF.Sin(a) * radius), n, new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
                }
                for (int g = 0; g < segments; g++)
                {
                    Triangle(centre, centre + 1 + g, centre + 1 + (g + 1) % segments, n);
                }
            }
        }

        public Mesh ToMesh(string name) => new(name, [.. _p], [.. _n], [.. _uv], [.. _i]);
    }
}
