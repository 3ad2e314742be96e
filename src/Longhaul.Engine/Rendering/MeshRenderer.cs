using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's place, while it is active.</summary>
public sealed class MeshRenderer : Component, ITransformWatcher
{
    Mesh? _mesh;
    Material? _material;
    int _layer;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Where the culling grid keeps this renderer while it is active; -1 otherwise.</summary>
    internal int GridIndex { get; set; } = -1;

    /// <summary>Waiting to be filed again by the grid (it moved or changed mesh).</summary>
    internal bool GridStale { get; set; }

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            if (GridIndex >= 0) Runtime.Rendering.Grid.MarkStale(this);
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            // The culling grid keeps whether there is one to draw with.
            if ((_material is null) != (value is null) && GridIndex >= 0) Runtime.Rendering.Grid.MarkStale(this);
            _material = value;
        }
    }

    /// <summary>0 to 31; cameras pick layers with their <see cref="Camera.LayerMask"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (GridIndex >= 0) Runtime.Rendering.Grid.MarkStale(this);
        }
    }

    /// <summary>Where the mesh's box sits in the world now.</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    protected override void OnEnable()
    {
        Transform.AddWatcher(this);
        Runtime.Rendering.Add(this);
    }

    protected override void OnDisable()
    {
        Transform.RemoveWatcher(this);
        Runtime.Rendering.Remove(this);
    }

    void ITransformWatcher.WorldPoseChanged()
    {
        if (GridIndex >= 0) Runtime.Rendering.Grid.MarkStale(this);
    }
}
