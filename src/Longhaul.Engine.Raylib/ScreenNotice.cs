using System.Diagnostics;

namespace Longhaul.Engine.Raylib;

/// <summary>
/// A short line the host shows over the game for a few seconds, such as where an F12 screenshot went. Timed on the
/// wall clock, so a paused game still clears it.
/// </summary>
public sealed class ScreenNotice
{
    public const float DefaultSeconds = 3f;

    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _until;

    /// <summary>The line on screen now, or null.</summary>
    public string? Text => _clock.Elapsed.TotalSeconds < _until ? _current : null;

    string? _current;

    public void Show(string text, float seconds = DefaultSeconds)
    {
        _current = text;
        _until = _clock.Elapsed.TotalSeconds + Math.Max(0.1f, seconds);
    }

    /// <summary>The line for a screenshot: its file name, or that it could not be saved.</summary>
    public static string ForScreenshot(string path, bool saved) =>
        saved ? $"Screenshot saved: {Path.GetFileName(path)}" : $"The screenshot could not be saved to {Path.GetDirectoryName(path)}";
}
