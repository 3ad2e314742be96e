using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Driving;

/// <summary>
/// The seat-belt button's blink: the button pulses while the reminder's animator runs, and rests once the driver
/// has buckled up (the seat-belt command switches the animator off).
/// </summary>
public sealed class SeatBeltReminder : Behaviour
{
    public UiButton Button = null!;
    public Colour Calm;
    public Colour Alert;

    Animator? _animator;

    protected override void OnCreate() => _animator = Get<Animator>();

    protected override void OnFrame()
    {
        bool running = _animator is { Enabled: true, IsDestroyed: false };
        float pulse = running ? 0.5f + 0.5f * MathF.Sin((float)Time.RealSinceStart * 6f) : 0f;
        Button.NormalColor = Colour.Lerp(Calm, Alert, pulse);
    }
}
