using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>The few shared pieces and colours the low-poly vehicle models are put together from.</summary>
internal static class ModelKit
{
    public static readonly Colour Chassis = Colour.FromBytes(38, 40, 44);
    public static readonly Colour Chrome = Colour.FromBytes(196, 200, 206);
    public static readonly Colour Glass = Colour.FromBytes(52, 74, 96);
    public static readonly Colour Headlight = Colour.FromBytes(250, 244, 210);
    public static readonly Colour TailLight = Colour.FromBytes(200, 30, 30);
    public static readonly Colour Rubber = Colour.FromBytes(26, 26, 28);

    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 14);

    public static Colour Paint((byte R, byte G, byte B) rgb) => Colour.FromBytes(rgb.R, rgb.G, rgb.B);

    /// <summary>A box of <paramref name="size"/> whose centre is at <paramref name="centre"/>.</summary>
    public static MeshBuilder Box(this MeshBuilder builder, Vector3 centre, Vector3 size, Colour colour) =>
        builder.Add(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>A cylinder lying along Z (a tank, a pipe, a log) centred at <paramref name="centre"/>.</summary>
    public static MeshBuilder CylinderZ(this MeshBuilder builder, Vector3 centre, float radius, float length, Colour colour) =>
        builder.Add(UnitCylinder,
            Matrix4x4.CreateScale(radius * 2f, length, radius * 2f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre),
            colour);

    /// <summary>An upright cylinder (a barrel, a post) standing on <paramref name="baseCentre"/>.</summary>
    public static MeshBuilder CylinderY(this MeshBuilder builder, Vector3 baseCentre, float radius, float height, Colour colour) =>
        builder.Add(UnitCylinder,
            Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(baseCentre + new Vector3(0, height / 2f, 0)),
            colour);

    /// <summary>A pair of wheels on one axle, at height <paramref name="radius"/>, <paramref name="track"/> apart.</summary>
    public static MeshBuilder Axle(this MeshBuilder builder, Mesh wheel, float z, float track, float radius)
    {
        builder.Add(wheel, new Vector3(-track / 2f, radius, z));
        builder.Add(wheel, new Vector3(track / 2f, radius, z));
        return builder;
    }
}
