using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// A perspective view from its object, looking along the object's forward (+Z). Cameras draw in order of
/// <see cref="Depth"/>, those with a <see cref="Target"/> texture (a minimap) before those drawing to the screen.
/// </summary>
public sealed class Camera : Component
{
    float _fieldOfView = 60f;
    float _near = 0.3f;
    float _far = 1000f;
    Texture? _target;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 170f) : 60f;
    }

    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0f ? value : 0.3f;
    }

    public float FarClip
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0f ? value : 1000f;
    }

    /// <summary>Lower draws first; a higher camera draws over it.</summary>
    public int Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Colour ClearColour { get; set; } = Colour.FromBytes(40, 44, 52);

    /// <summary>A render target to draw into instead of the screen; null draws to the screen. A texture that holds
    /// pixels is no target: the camera then draws to the screen, and says so in the log when enabled.</summary>
    public Texture? Target
    {
        get => _target is { IsRenderTarget: true } ? _target : null;
        set => _target = value;
    }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>
    /// Bit mask of the <see cref="MeshRenderer.Layer"/>s this camera draws. By default a player's view: everything
    /// but the minimap's own icons (its route line and markers), which only a minimap camera asks for.
    /// </summary>
    public uint LayerMask { get; set; } = RenderLayers.WorldMask;

    /// <summary>When true the quality level's draw distance and small-object cut apply (the player's view);
    /// a minimap or a garage close-up turns it off to see everything it frames.</summary>
    public bool FollowsQuality { get; set; } = true;

    /// <summary>The far clip this camera really uses under <paramref name="quality"/>.</summary>
    public float EffectiveFar(in QualityProfile quality) => FollowsQuality ? MathF.Min(_far, quality.DrawDistance) : _far;

    /// <summary>World to view (right-handed, looking down -Z in view space).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View to clip, depth 0 to 1, for <paramref name="aspect"/> = width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect, float farClip) =>
        Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * Angles.DegToRad, aspect > 0f ? aspect : 1f, _near, MathF.Max(farClip, _near * 2f));

    public Frustum Frustum(float aspect, float farClip) => Rendering.Frustum.FromViewProjection(ViewMatrix * ProjectionMatrix(aspect, farClip));

    protected override void OnEnable()
    {
        if (_target is { IsRenderTarget: false })
            Runtime.Log.Warn($"Camera on '{Owner.Name}': texture '{_target.Name}' holds pixels, not a render target; the camera draws to the screen.");
        Runtime.Rendering.Add(this);
    }

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
