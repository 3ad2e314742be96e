using System.Numerics;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Window;

/// <summary>
/// Puts the window back where the player left it and remembers where it is when the game closes. It follows the
/// window as a normal window while one, so leaving fullscreen returns to the size and place it had before.
/// </summary>
internal sealed class WindowKeeper(PreferenceStore prefs, Logger log)
{
    WindowPlacement _placement;

    /// <summary>The remembered size, for opening the window at it.</summary>
    public WindowPlacement Remembered(int defaultWidth, int defaultHeight)
    {
        _placement = WindowPlacement.Load(prefs, log, defaultWidth, defaultHeight);
        return _placement;
    }

    /// <summary>Right after the window opens: onto its display and place, fullscreen if it was.</summary>
    public void Restore()
    {
        var placed = _placement.FitTo(Displays(), log);
        if (placed.Width != GetScreenWidth() || placed.Height != GetScreenHeight()) SetWindowSize(placed.Width, placed.Height);
        if (placed.HasPosition) SetWindowPosition(placed.X, placed.Y);
        _placement = placed;
        if (placed.Fullscreen && !IsWindowState(Rl.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame: a few reads of the window's state, no allocation.</summary>
    public void Track()
    {
        bool fullscreen = IsWindowState(Rl.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        if (fullscreen)
        {
            _placement = _placement with { Fullscreen = true, Display = GetCurrentMonitor() };
            return;
        }
        if (IsWindowMinimized()) return;
        Vector2 position = GetWindowPosition();
        _placement = new WindowPlacement((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(), false, GetCurrentMonitor(), HasPosition: true);
    }

    /// <summary>As the game closes, before the preferences are written for the last time.</summary>
    public void Remember()
    {
        if (_placement.Width >= WindowPlacement.MinWidth && _placement.Height >= WindowPlacement.MinHeight) _placement.Save(prefs);
    }

    static List<DisplayArea> Displays()
    {
        var displays = new List<DisplayArea>();
        int count = GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = GetMonitorPosition(i);
            displays.Add(new DisplayArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return displays;
    }
}
