namespace Longhaul.Engine.Rendering;

/// <summary>
/// Picks what one camera draws: active renderers with a mesh and a material, on the camera's layers, whose world
/// box is inside the view frustum (far plane at the camera's draw distance) and that do not look too small to
/// matter at the quality level. Candidates come from the squares of the <see cref="RendererGrid"/> that the view
/// reaches, so the cost follows what is near the camera, not the size of the map.
/// </summary>
public sealed class Culler
{
    readonly List<(MeshRenderer Renderer, Bounds Box, bool Inside)> _candidates = [];

    /// <summary>Active renderers when the last <see cref="Collect"/> ran (what it left out is this less what it kept).</summary>
    public int Considered { get; private set; }

    /// <summary>Renderers the grid offered to the last <see cref="Collect"/>, before the per-renderer tests.</summary>
    public int Candidates { get; private set; }

    /// <summary>Fills <paramref name="visible"/> (cleared first) and returns how many it holds.</summary>
    public int Collect(Camera camera, float aspect, RenderSettings settings, List<MeshRenderer> visible)
    {
        visible.Clear();
        var view = new View(camera, aspect, settings);
        var grid = settings.Grid;
        grid.Refresh();
        _candidates.Clear();
        grid.Query(view.Frustum, ViewArea(camera, aspect, view.Far), _candidates);
        Considered = settings.Renderers.Count;
        Candidates = _candidates.Count;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (r, box, inside) = _candidates[i];
            if (view.Keeps(r, box, inside)) visible.Add(r);
        }
        _candidates.Clear();
        return visible.Count;
    }

    /// <summary>The same choice by testing every active renderer: the yardstick the grid is measured and checked against.</summary>
    public int CollectByWalkingAll(Camera camera, float aspect, RenderSettings settings, List<MeshRenderer> visible)
    {
        visible.Clear();
        var view = new View(camera, aspect, settings);
        var renderers = settings.Renderers;
        Considered = Candidates = renderers.Count;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (view.Keeps(r, r.WorldBounds, inside: false)) visible.Add(r);
        }
        return visible.Count;
    }

    /// <summary>The box on the ground plane (and in height) around everything the camera can see out to <paramref name="far"/>.</summary>
    static Bounds ViewArea(Camera camera, float aspect, float far)
    {
        var t = camera.Transform;
        Vector3 eye = t.Position, forward = t.Forward, up = t.Up, right = t.Right;
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * Core.Angles.DegToRad), tanX = tanY * (aspect > 0f ? aspect : 1f);
        Vector3 centre = eye + forward * far, dx = right * (far * tanX), dy = up * (far * tanY);
        Vector3 min = eye, max = eye;
        Span<Vector3> corners = [centre + dx + dy, centre + dx - dy, centre - dx + dy, centre - dx - dy];
        foreach (var corner in corners)
        {
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        return new Bounds(min, max);
    }

    readonly struct View
    {
        public readonly Frustum Frustum;
        public readonly float Far;
        readonly Vector3 _eye;
        readonly float _smallest;
        readonly uint _mask;

        public View(Camera camera, float aspect, RenderSettings settings)
        {
            QualityProfile quality = settings.Quality;
            Far = camera.EffectiveFar(quality);
            Frustum = camera.Frustum(aspect, Far);
            _eye = camera.Transform.Position;
            // An object's apparent size is its radius over its distance, against the height the view spans there.
            float viewSpan = 2f * MathF.Tan(camera.FieldOfView * 0.5f * Core.Angles.DegToRad);
            _smallest = camera.FollowsQuality ? quality.SmallestVisible * viewSpan : 0f;
            _mask = camera.LayerMask;
        }

        public bool Keeps(MeshRenderer r, in Bounds box, bool inside)
        {
            if (r.Mesh is null || r.Material is null) return false;
            if ((_mask & (1u << (r.Layer & 31))) == 0) return false;
            if (!inside && !Frustum.Intersects(box)) return false;
            if (_smallest > 0f)
            {
                float distance = Vector3.Distance(_eye, box.Center);
                if (distance > box.Radius && box.Radius < _smallest * distance) return false;
            }
            return true;
        }
    }
}
