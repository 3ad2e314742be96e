using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>The sun (or moon): parallel light shining along its object's forward (+Z).</summary>
public sealed class DirectionalLight : Component
{
    float _intensity = 1f;

    public Colour Colour { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Brightness multiplier; 0 is off. Day and night lighting change it from game code.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Which way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal int RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
