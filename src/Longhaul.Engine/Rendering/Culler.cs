namespace Longhaul.Engine.Rendering;

/// <summary>
/// Picks what one camera draws: active renderers with a mesh and a material, on the camera's layers, whose world
/// box is inside the view frustum (far plane at the camera's draw distance) and that do not look too small to
/// matter at the quality level.
/// </summary>
public sealed class Culler
{
    /// <summary>Renderers looked at by the last <see cref="Collect"/>.</summary>
    public int Considered { get; private set; }

    /// <summary>Fills <paramref name="visible"/> (cleared first) and returns how many it holds.</summary>
    public int Collect(Camera camera, float aspect, RenderSettings settings, List<MeshRenderer> visible)
    {
        visible.Clear();
        QualityProfile quality = settings.Quality;
        float far = camera.EffectiveFar(quality);
        Frustum frustum = camera.Frustum(aspect, far);
        Vector3 eye = camera.Transform.Position;
        // An object's apparent size is its radius over its distance, against the height the view spans there.
        float viewSpan = 2f * MathF.Tan(camera.FieldOfView * 0.5f * Core.Angles.DegToRad);
        float smallest = camera.FollowsQuality ? quality.SmallestVisible * viewSpan : 0f;
        uint mask = camera.LayerMask;

        var renderers = settings.Renderers;
        Considered = renderers.Count;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Material is null) continue;
            if ((mask & (1u << (r.Layer & 31))) == 0) continue;
            Bounds box = r.WorldBounds;
            if (!frustum.Intersects(box)) continue;
            if (smallest > 0f)
            {
                float distance = Vector3.Distance(eye, box.Center);
                if (distance > box.Radius && box.Radius < smallest * distance) continue;
            }
            visible.Add(r);
        }
        return visible.Count;
    }
}
