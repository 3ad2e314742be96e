namespace Longhaul.Engine.Rendering;

/// <summary>
/// Picks what one camera draws: active renderers with a mesh and a material, on the camera's layers, whose world
/// box is inside the view frustum (far plane at the camera's draw distance) and that do not look too small to
/// matter at the quality level. Candidates come from the squares of the <see cref="RendererGrid"/> that the view
/// reaches, so the cost follows what is near the camera, not the size of the map.
/// </summary>
public sealed class Culler
{
    /// <summary>Active renderers when the last <see cref="Collect"/> ran (what it left out is this less what it kept).</summary>
    public int Considered { get; private set; }

    /// <summary>Renderers the grid offered to the last <see cref="Collect"/>, before the per-renderer tests.</summary>
    public int Candidates { get; private set; }

    /// <summary>Fills <paramref name="visible"/> (cleared first) and returns how many it holds.</summary>
    public int Collect(Camera camera, float aspect, RenderSettings settings, List<MeshRenderer> visible)
    {
        visible.Clear();
        var view = new CullView(camera, aspect, settings);
        var grid = settings.Grid;
        grid.Refresh();
        Candidates = grid.Collect(view, visible);
        Considered = settings.Renderers.Count;
        return visible.Count;
    }

    /// <summary>The same choice by testing every active renderer: the yardstick the grid is measured and checked against.</summary>
    public int CollectByWalkingAll(Camera camera, float aspect, RenderSettings settings, List<MeshRenderer> visible)
    {
        visible.Clear();
        var view = new CullView(camera, aspect, settings);
        var renderers = settings.Renderers;
        Considered = Candidates = renderers.Count;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Material is null) continue;
            Bounds box = r.WorldBounds;
            if (view.Keeps(1u << (r.Layer & 31), box.Center, box.Extents, box.Radius, CullView.AllPlanes, view.Smallest > 0f)) visible.Add(r);
        }
        return visible.Count;
    }
}
