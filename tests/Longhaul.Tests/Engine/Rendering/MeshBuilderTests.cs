/*
 * Checks the geometry that MeshBuilder makes: winding, normals, vertex counts, bounds and colours,
 * first for single shapes and then for several parts combined into one mesh. Make turns a shape
 * name into a mesh for the data-driven tests, and AssertBounds compares box corners with a small
 * tolerance. The last tests cover Mesh itself, which refuses bad indices and refits its bounds
 * when told of a change.
 */
using System.Numerics;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => ["box", "plane", "cylinder", "wheel", "ramp", "sphere"];

    /// <summary>
    /// The sphere is the fallback arm, so a name added to Shapes needs an arm here or it is tested
    /// as a sphere.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 4f)),
        "plane" => MeshBuilder.Plane(10f, 6f, 4, 3),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "wheel" => MeshBuilder.Wheel(0.5f, 0.3f, 0.25f, 16),
        "ramp" => MeshBuilder.Ramp(3f, 1f, 4f),
        _ => MeshBuilder.Sphere(1f, 8, 12),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_unit_normals_and_triangles_that_face_the_way_their_normals_point(string shape)
    {
        var mesh = Make(shape);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product points to the side from which the corners run counter-clockwise.
            // The strict comparison below also fails a triangle with no area, whose product is
            // zero.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 vertexNormal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            // Counter-clockwise seen from outside: the winding agrees with the shading normals.
            Assert.True(Vector3.Dot(face, vertexNormal) > 0f, $"{shape}: triangle {i / 3} is wound inside out");
        }
    }

    [Theory]
    [InlineData("box", 24, 12)]
    [InlineData("plane", 20, 24)]
    [InlineData("cylinder", 26 + 26, 24 + 24)]
    [InlineData("ramp", 18, 8)]
    public void Shapes_have_the_expected_vertex_and_triangle_counts(string shape, int vertices, int triangles)
    {
        // Faces do not share corners: a box has 6 * 4 = 24 vertices, a ramp three quads and two
        // triangles, 12 + 6 = 18. The plane's 4 x 3 cells do share them, giving 5 * 4 = 20
        // vertices and 4 * 3 * 2 = 24 triangles.
        var mesh = Make(shape);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Fact]
    public void Bounds_fit_the_shapes()
    {
        AssertBounds(MeshBuilder.Box(new Vector3(2f, 1f, 4f)).Bounds, new(-1f, -0.5f, -2f), new(1f, 0.5f, 2f));
        AssertBounds(MeshBuilder.Ramp(3f, 1f, 4f).Bounds, new(-1.5f, 0f, -2f), new(1.5f, 1f, 2f));
        // The hub stands proud of the tyre on both sides of the axle (X).
        var wheel = MeshBuilder.Wheel(0.5f, 0.3f, 0.25f, 16).Bounds;
        // The hub is 1.08 times the tyre's width, 0.324 in all, and so sets the size along X.
        Assert.Equal(0.3f * 1.08f, wheel.Size.X, 3);
        Assert.Equal(1f, wheel.Size.Y, 3);
        Assert.Equal(1f, wheel.Size.Z, 2);
    }

    [Fact]
    public void Wheel_colours_the_tyre_dark_and_the_hub_light()
    {
        var wheel = MeshBuilder.Wheel(0.5f, 0.3f, 0.25f, 16);
        Assert.NotNull(wheel.Colours);
        Assert.Contains(wheel.Colours, c => c.R < 0.2f);
        Assert.Contains(wheel.Colours, c => c.R > 0.7f);
    }

    [Fact]
    public void Combining_places_each_part_tints_it_and_keeps_mirrored_parts_facing_out()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The second part is mirrored in X, which reverses its winding, so the builder has to turn
        // its triangles round. The third is stretched, so its normals must be brought back to unit
        // length.
        var truck = new MeshBuilder()
            .Add(box, new Vector3(0f, 1f, 0f), new Colour(1f, 0f, 0f))
            .Add(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f))
            .Add(box, Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 5f))
            .Build("Truck");

        Assert.Equal(3 * box.VertexCount, truck.VertexCount);
        Assert.Equal(3 * box.TriangleCount, truck.TriangleCount);
        // The stretched box gives x = -1 and z = 5.5, the mirrored one x = 3.5 and the raised one
        // y = 1.5.
        AssertBounds(truck.Bounds, new(-1f, -0.5f, -0.5f), new(3.5f, 1.5f, 5.5f));
        Assert.Equal(new Colour(1f, 0f, 0f), truck.Colours![0]);
        // The first vertex of the second part, which was added without a tint and so is white.
        Assert.Equal(Colour.White, truck.Colours[box.VertexCount]);

        // Every triangle of every part still faces away from its part's centre.
        for (int i = 0; i < truck.Indices.Length; i += 3)
        {
            Vector3 a = truck.Positions[truck.Indices[i]], b = truck.Positions[truck.Indices[i + 1]], c = truck.Positions[truck.Indices[i + 2]];
            // Parts are laid down in the order added, so with 12 triangles to a box, triangle 14
            // belongs to part 14 / 12 = 1.
            Vector3 centre = (i / 3 / box.TriangleCount) switch { 0 => new(0f, 1f, 0f), 1 => new(3f, 0f, 0f), _ => new(0f, 0f, 5f) };
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
            Assert.InRange(truck.Normals[truck.Indices[i]].Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_the_mesh_name()
    {
        // Index 1 is out of range for a mesh with one vertex. The second mesh fails because two
        // indices do not make a triangle.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Broken", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Contains("Broken", e.Message);
        Assert.Throws<ArgumentException>(() => new Mesh("Odd", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
    }

    [Fact]
    public void Marking_a_mesh_changed_bumps_its_version_and_refits_its_bounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        mesh.Positions[0] = new Vector3(0f, 9f, 0f);
        // Positions are edited in place, so this call is what carries the change to the bounds and
        // the version.
        mesh.MarkChanged();
        Assert.Equal(1, mesh.Version);
        Assert.Equal(9f, mesh.Bounds.Max.Y);
    }

    static void AssertBounds(Bounds b, Vector3 min, Vector3 max)
    {
        // Compares the distance between whole corners, so the tolerance covers the three axes
        // together.
        Assert.True(Vector3.Distance(b.Min, min) < 1e-3f, $"min {b.Min} != {min}");
        Assert.True(Vector3.Distance(b.Max, max) < 1e-3f, $"max {b.Max} != {max}");
    }
}
