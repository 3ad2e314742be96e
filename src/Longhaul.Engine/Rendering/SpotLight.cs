using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// A cone of light from its object along its forward (+Z), fading with distance out to <see cref="Range"/>: a
/// truck's headlights, a lamp post. Only the few nearest the camera light a frame (see <see cref="SpotLightPicker"/>).
/// </summary>
public sealed class SpotLight : Component
{
    float _intensity = 1f;
    float _range = 40f;
    float _outer = 30f;
    float _inner = 20f;

    public Colour Colour { get; set; } = new(1f, 0.95f, 0.82f);

    /// <summary>Brightness multiplier; 0 is off (headlights by day).</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Metres; the light has faded to nothing there.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0f ? value : 40f;
    }

    /// <summary>Half-angle of the cone in degrees, where the light ends (1 to 89).</summary>
    public float OuterAngle
    {
        get => _outer;
        set
        {
            _outer = float.IsFinite(value) ? Math.Clamp(value, 1f, 89f) : 30f;
            _inner = Math.Min(_inner, _outer);
        }
    }

    /// <summary>Half-angle in degrees inside which the light is at full strength; at most <see cref="OuterAngle"/>.</summary>
    public float InnerAngle
    {
        get => _inner;
        set => _inner = float.IsFinite(value) ? Math.Clamp(value, 0f, _outer) : Math.Min(20f, _outer);
    }

    public Vector3 Direction => Transform.Forward;

    /// <summary>Whether it lights anything at all now.</summary>
    public bool IsLit => _intensity > 0f && (Colour.R > 0f || Colour.G > 0f || Colour.B > 0f);

    internal int RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
