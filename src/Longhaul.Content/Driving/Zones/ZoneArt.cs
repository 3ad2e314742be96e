using System.Numerics;
using Longhaul.Content.Models;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// The look of the route zones: colours, and meshes made once per size and shared by every route that has a zone
/// of that size (many routes pass the same toll plaza), so a scene load rebuilds none of them.
/// </summary>
internal static class ZoneArt
{
    public static readonly Colour Paint = Colour.FromBytes(236, 236, 228);
    public static readonly Colour BayYellow = Colour.FromBytes(242, 196, 40);
    public static readonly Colour Red = Colour.FromBytes(200, 36, 36);
    public static readonly Colour White = Colour.FromBytes(240, 240, 236);
    public static readonly Colour HazardBlack = Colour.FromBytes(30, 30, 32);
    public static readonly Colour Concrete = Colour.FromBytes(170, 168, 160);
    public static readonly Colour Glass = Colour.FromBytes(90, 130, 160);
    public static readonly Colour Steel = Colour.FromBytes(110, 114, 120);
    public static readonly Colour BoothWall = Colour.FromBytes(60, 112, 150);

    /// <summary>The bay's outline glows a little, so it reads from the cab at dusk and at night.</summary>
    public static readonly Material Outline = new("BayOutline", Colour.FromBytes(120, 255, 140)) { Unlit = true };

    static readonly Dictionary<string, Mesh> s_meshes = [];
    static readonly Lock s_gate = new();

    /// <summary>The mesh of that name, built on first use.</summary>
    public static Mesh Shared(string name, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (s_gate)
        {
            if (!s_meshes.TryGetValue(name, out var mesh))
            {
                mesh = build(new MeshBuilder()).Build(name);
                s_meshes[name] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>A child object drawing <paramref name="mesh"/>, at <paramref name="localPosition"/> in its parent.</summary>
    public static SceneObject Draw(Engine.Scenes.SceneBuilder b, string name, SceneObject parent, Mesh mesh, Vector3 localPosition,
        Material? material = null)
    {
        var part = b.Create(name, parent);
        part.Transform.LocalPosition = localPosition;
        var renderer = part.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material ?? GarageModels.VertexColoured;
        return part;
    }

    /// <summary>An arm of <paramref name="length"/> along +X from its pivot, in bands of two colours.</summary>
    public static MeshBuilder StripedArm(this MeshBuilder builder, float length, float thickness, Colour a, Colour c)
    {
        int bands = Math.Max(2, (int)MathF.Round(length / 0.8f));
        float band = length / bands;
        for (int i = 0; i < bands; i++)
        {
            builder.Box(new Vector3((i + 0.5f) * band, 0f, 0f), new Vector3(band, thickness, thickness), i % 2 == 0 ? a : c);
        }
        return builder;
    }

    /// <summary>The world rotation of something facing <paramref name="headingDegrees"/>.</summary>
    public static Quaternion Facing(float headingDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * Angles.DegToRad);
}
