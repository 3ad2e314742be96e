using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;

namespace Longhaul.Engine.Raylib.Window;

/// <summary>
/// The window as the player left it: its size and position (as a normal window; fullscreen keeps them for the way
/// back), whether it was fullscreen, and on which display. Kept in the preference store under "Window." keys. A
/// remembered place that no display shows any more (a monitor unplugged, a smaller desktop) gives way to the
/// window centred on the primary display, so the game never opens where nobody can see or grab it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, int Display, bool HasPosition)
{
    public const string KeyPrefix = "Window.";
    public const string XKey = KeyPrefix + "X";
    public const string YKey = KeyPrefix + "Y";
    public const string WidthKey = KeyPrefix + "Width";
    public const string HeightKey = KeyPrefix + "Height";
    public const string FullscreenKey = KeyPrefix + "Fullscreen";
    public const string DisplayKey = KeyPrefix + "Display";

    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    /// <summary>How much of the window's top edge must lie on a display for the player to grab it there.</summary>
    const int GrabWidth = 120, GrabHeight = 32;

    public static WindowPlacement Default(int width, int height) => new(0, 0, width, height, false, 0, HasPosition: false);

    /// <summary>The remembered placement, or the default for what is missing; a size out of range is logged once and dropped.</summary>
    public static WindowPlacement Load(PreferenceStore prefs, Logger log, int defaultWidth, int defaultHeight)
    {
        var placement = Default(defaultWidth, defaultHeight);
        if (prefs.HasKey(WidthKey) || prefs.HasKey(HeightKey))
        {
            int width = prefs.GetInt(WidthKey), height = prefs.GetInt(HeightKey);
            if (width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide) placement = placement with { Width = width, Height = height };
            else log.Warn($"Window: the remembered size {width} x {height} is not a usable window; it opens at {defaultWidth} x {defaultHeight}.");
        }
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey)) placement = placement with { X = prefs.GetInt(XKey), Y = prefs.GetInt(YKey), HasPosition = true };
        return placement with { Fullscreen = prefs.GetInt(FullscreenKey) == 1, Display = Math.Max(0, prefs.GetInt(DisplayKey)) };
    }

    public void Save(PreferenceStore prefs)
    {
        if (HasPosition)
        {
            prefs.SetInt(XKey, X);
            prefs.SetInt(YKey, Y);
        }
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 2);
        prefs.SetInt(DisplayKey, Display);
    }

    /// <summary>
    /// Where to open among the <paramref name="displays"/> there are now (the first is the primary): as remembered
    /// when its top edge is on one of them, otherwise centred on the primary one; never larger than the display
    /// it opens on, and on a display that exists.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<DisplayArea> displays, Logger? log = null)
    {
        if (displays.Count == 0) return this;
        int display = Display < displays.Count ? Display : 0;
        if (HasPosition && !IsGrabbable(displays))
        {
            log?.Info($"Window: the remembered position {X}, {Y} is off every display; the window opens centred on the primary one.");
            return Centred(displays[0]) with { Display = 0, Fullscreen = Fullscreen };
        }
        var area = displays[display];
        var fitted = this with { Display = display, Width = Math.Min(Width, area.Width), Height = Math.Min(Height, area.Height) };
        return HasPosition ? fitted : fitted.Centred(area);
    }

    WindowPlacement Centred(DisplayArea area)
    {
        int width = Math.Min(Width, area.Width), height = Math.Min(Height, area.Height);
        return this with { X = area.X + (area.Width - width) / 2, Y = area.Y + (area.Height - height) / 2, Width = width, Height = height, HasPosition = true };
    }

    bool IsGrabbable(IReadOnlyList<DisplayArea> displays)
    {
        foreach (var area in displays)
        {
            long left = Math.Max(X, area.X), right = Math.Min((long)X + Width, (long)area.X + area.Width);
            long top = Math.Max(Y, area.Y), bottom = Math.Min((long)Y + GrabHeight, (long)area.Y + area.Height);
            if (right - left >= Math.Min(GrabWidth, Width) && bottom - top >= GrabHeight) return true;
        }
        return false;
    }
}
