using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// Low-poly walkers: legs, a body and a head, in a handful of clothing colours, each variant one mesh made once and
/// shared by everyone wearing it, all drawn with the traffic's one material.
/// </summary>
public static class PedestrianLooks
{
    static readonly Colour[] s_coats =
    [
        new(0.62f, 0.18f, 0.16f), new(0.18f, 0.32f, 0.6f), new(0.22f, 0.45f, 0.26f),
        new(0.85f, 0.68f, 0.2f), new(0.45f, 0.45f, 0.48f), new(0.55f, 0.3f, 0.55f),
    ];

    static readonly Mesh[] s_variants = Make();

    public static int VariantCount => s_variants.Length;

    public static Material Material => TrafficLooks.Material;

    public static Mesh Variant(int index) => s_variants[(int)((uint)index % (uint)s_variants.Length)];

    static Mesh[] Make()
    {
        var skin = new Colour(0.86f, 0.68f, 0.55f);
        var trousers = new Colour(0.16f, 0.17f, 0.22f);
        var meshes = new Mesh[s_coats.Length];
        for (int i = 0; i < s_coats.Length; i++)
        {
            meshes[i] = new MeshBuilder()
                .Add(MeshBuilder.Box(new Vector3(0.14f, 0.82f, 0.16f)), new Vector3(0.1f, 0.41f, 0f), trousers)
                .Add(MeshBuilder.Box(new Vector3(0.14f, 0.82f, 0.16f)), new Vector3(-0.1f, 0.41f, 0f), trousers)
                .Add(MeshBuilder.Box(new Vector3(0.44f, 0.62f, 0.26f)), new Vector3(0f, 1.12f, 0f), s_coats[i])
                .Add(MeshBuilder.Sphere(0.13f, 4, 7), new Vector3(0f, 1.6f, 0.01f), skin)
                .Build("Pedestrian " + i);
        }
        return meshes;
    }
}
