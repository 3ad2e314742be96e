using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// The body mesh of each template and the one material all traffic is drawn with, made the first time a template
/// is built and shared by every vehicle of it after that: a spawn makes scene objects, never meshes or materials,
/// and the renderer uploads each mesh once however many vehicles carry it.
/// </summary>
public static class TrafficLooks
{
    static readonly Dictionary<TrafficTemplate, Mesh> s_bodies = new(ReferenceEqualityComparer.Instance);

    /// <summary>White, so that the colours painted into each body's vertices show as they are.</summary>
    public static Material Material { get; } = new("Traffic", Colour.White);

    /// <summary>The body of <paramref name="template"/>, centred on its own origin, the size of its box.</summary>
    public static Mesh BodyOf(TrafficTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!s_bodies.TryGetValue(template, out var mesh)) s_bodies[template] = mesh = Make(template);
        return mesh;
    }

    static Mesh Make(TrafficTemplate template)
    {
        var size = template.BodySize;
        var glass = new Colour(0.16f, 0.2f, 0.26f);
        var trim = new Colour(0.12f, 0.12f, 0.13f);
        var builder = new MeshBuilder().Add(MeshBuilder.Box(size), Vector3.Zero, template.Colour);
        // A dark band of windows round the upper body and a bumper at each end read as a vehicle from any side.
        float bandHeight = size.Y * 0.28f;
        float bandY = size.Y * 0.5f - bandHeight * 0.5f - size.Y * 0.1f;
        if (template.Name != TrafficTemplate.BoxTrailer.Name)
        {
            builder.Add(MeshBuilder.Box(new Vector3(size.X + 0.04f, bandHeight, size.Z * 0.86f)), new Vector3(0f, bandY, -size.Z * 0.05f), glass);
            builder.Add(MeshBuilder.Box(new Vector3(size.X * 0.9f, bandHeight, 0.04f)), new Vector3(0f, bandY, size.Z * 0.5f + 0.01f), glass);
        }
        var bumper = new Vector3(size.X + 0.06f, 0.22f, 0.12f);
        builder.Add(MeshBuilder.Box(bumper), new Vector3(0f, -size.Y * 0.5f + 0.2f, size.Z * 0.5f), trim);
        builder.Add(MeshBuilder.Box(bumper), new Vector3(0f, -size.Y * 0.5f + 0.2f, -size.Z * 0.5f), trim);
        return builder.Build(template.Name);
    }
}
