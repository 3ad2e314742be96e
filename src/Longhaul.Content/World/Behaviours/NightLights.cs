using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Switches the world's lamps and lit windows with the lighting: they show while the ambient light is as dark as
/// night and hide by day. It watches the ambient colour rather than a setting, so whoever applies "Day" or night
/// lighting to the scene (the driving controller) needs to tell it nothing.
/// </summary>
public sealed class NightLights : Behaviour
{
    /// <summary>Ambient brightness (0 to 1) below which it counts as night.</summary>
    public float NightBelow { get; set; } = 0.3f;

    /// <summary>The objects that glow at night: assigned by the world builder.</summary>
    public List<SceneObject> Lights { get; } = [];

    public bool IsNight { get; private set; }

    bool _applied;
    Colour? _dayFog;

    protected override void OnCreate() => Apply();

    protected override void OnFrame() => Apply();

    void Apply()
    {
        var ambient = Runtime.Rendering.AmbientColour;
        bool night = 0.3f * ambient.R + 0.59f * ambient.G + 0.11f * ambient.B < NightBelow;
        if (_applied && night == IsNight) return;
        _applied = true;
        IsNight = night;
        foreach (var light in Lights) light.SetShown(night);
        // A day-bright fog would glow round the horizon at night; it takes the night's darkness instead.
        var rendering = Runtime.Rendering;
        if (night)
        {
            _dayFog ??= rendering.FogColour;
            rendering.FogColour = new Colour(0.09f, 0.1f, 0.14f);
        }
        else if (_dayFog is { } fog)
        {
            rendering.FogColour = fog;
        }
    }
}
