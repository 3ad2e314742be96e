using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Driving;

/// <summary>
/// Fades an overlay out each time it is shown, in real time, and hides it once gone, so an overlay that the game
/// only ever shows (the start blur, the controls hint) neither stays on screen nor keeps catching the pointer.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    /// <summary>Seconds fully shown before the fade starts.</summary>
    public float HoldSeconds = 1.5f;

    public float FadeSeconds = 0.5f;

    public UiPanel? Backing;
    public UiLabel[] Labels = [];

    double _shownAt;
    Colour _backing;
    Colour[] _labels = [];

    protected override void OnCreate()
    {
        if (Backing is not null) _backing = Backing.Color;
        _labels = new Colour[Labels.Length];
        for (int i = 0; i < Labels.Length; i++) _labels[i] = Labels[i].Color;
    }

    protected override void OnEnable()
    {
        _shownAt = Time.RealSinceStart;
        SetAlpha(1f);
    }

    protected override void OnFrame()
    {
        float t = (float)(Time.RealSinceStart - _shownAt - HoldSeconds) / MathF.Max(0.01f, FadeSeconds);
        if (t <= 0f) return;
        if (t >= 1f)
        {
            Owner.Hide();
            return;
        }
        SetAlpha(1f - t);
    }

    void SetAlpha(float share)
    {
        if (Backing is not null) Backing.Color = _backing with { A = _backing.A * share };
        for (int i = 0; i < Labels.Length; i++) Labels[i].Color = _labels[i] with { A = _labels[i].A * share };
    }
}
