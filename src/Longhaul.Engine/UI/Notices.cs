using Longhaul.Engine.Timing;

namespace Longhaul.Engine.UI;

/// <summary>
/// Short messages to the player that any part of the game can put up and that every host draws over the UI, in
/// whatever scene is on: "progress will not be saved", "screenshot saved as ...". They go by real time, so a paused
/// or slowed game still clears them. The same text shown again while it is up is renewed, not stacked, and at most
/// <see cref="MaxShown"/> are up at once (the oldest gives way). Headless tests read <see cref="Shown"/>.
/// </summary>
public sealed class Notices
{
    public const double DefaultSeconds = 6.0;

    /// <summary>How long a notice takes to fade out at the end of its time.</summary>
    public const double FadeSeconds = 0.5;

    public const int MaxShown = 3;

    readonly GameTime _time;
    readonly List<Notice> _shown = [];

    internal Notices(GameTime time) => _time = time;

    /// <summary>The notices up now, oldest first.</summary>
    public IReadOnlyList<Notice> Shown => _shown;

    /// <summary>Puts <paramref name="text"/> on screen for <paramref name="seconds"/> of real time.</summary>
    public void Show(string text, double seconds = DefaultSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        if (!double.IsFinite(seconds) || seconds <= 0) seconds = DefaultSeconds;
        double now = _time.RealSinceStart;
        for (int i = 0; i < _shown.Count; i++)
        {
            if (!string.Equals(_shown[i].Text, text, StringComparison.Ordinal)) continue;
            _shown.RemoveAt(i);
            break;
        }
        if (_shown.Count == MaxShown) _shown.RemoveAt(0);
        _shown.Add(new Notice(text, now, now + seconds));
    }

    /// <summary>How opaque a notice is now: 1 until its last <see cref="FadeSeconds"/>, then down to 0.</summary>
    public float OpacityOf(in Notice notice)
    {
        double left = notice.Until - _time.RealSinceStart;
        return (float)Math.Clamp(left / FadeSeconds, 0.0, 1.0);
    }

    /// <summary>Takes down the notices whose time is over; the frame loop calls it before drawing.</summary>
    internal void DropExpired()
    {
        double now = _time.RealSinceStart;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Until <= now) _shown.RemoveAt(i);
        }
    }
}
