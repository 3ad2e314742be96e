using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's place, while it is active.</summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex { get; set; } = -1;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>0 to 31; cameras pick layers with their <see cref="Camera.LayerMask"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Where the mesh's box sits in the world now.</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
