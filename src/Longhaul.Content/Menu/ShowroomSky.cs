using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Menu;

/// <summary>
/// The sky over the showroom's open top darkens with the scene's ambient light: at the day ambient it is the day
/// sky, at the night ambient the night sky, and in between a blend. It owns the sky it paints, so changing it
/// allocates nothing.
/// </summary>
public sealed class ShowroomSky : Behaviour
{
    public Colour DayAmbient;
    public Colour NightAmbient;

    readonly SkyMaterial _day = SkyMaterial.Day();
    readonly SkyMaterial _night = SkyMaterial.Night();
    readonly SkyMaterial _sky = SkyMaterial.Day();
    Colour _paintedFor = new(-1f, -1f, -1f);

    /// <summary>How far the ambient is from day (0) toward night (1) when the sky was last painted.</summary>
    public float Darkness { get; private set; }

    protected override void OnCreate() => Runtime.Rendering.Sky = _sky;

    protected override void OnFrame()
    {
        var ambient = Runtime.Rendering.AmbientColour;
        if (ambient == _paintedFor) return;
        _paintedFor = ambient;
        Darkness = Along(ambient);
        _sky.Zenith = Blend(_day.Zenith, _night.Zenith, Darkness);
        _sky.Horizon = Blend(_day.Horizon, _night.Horizon, Darkness);
        _sky.Ground = Blend(_day.Ground, _night.Ground, Darkness);
    }

    // At either end the sky is exactly that end's, not a rounding away from it.
    static Colour Blend(Colour day, Colour night, float darkness) =>
        darkness <= 0f ? day : darkness >= 1f ? night : Colour.Lerp(day, night, darkness);

    /// <summary>The ambient's place on the way from the day colour to the night colour, 0 to 1.</summary>
    float Along(Colour ambient)
    {
        var day = DayAmbient.ToVector3();
        var way = NightAmbient.ToVector3() - day;
        float length = way.LengthSquared();
        if (length <= 1e-6f) return 0f;
        return Math.Clamp(Vector3.Dot(ambient.ToVector3() - day, way) / length, 0f, 1f);
    }
}
