using System.Runtime.InteropServices;

namespace Longhaul.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened. raylib's window creation crashes the process natively when there is no
/// X server, beyond the reach of any managed handler, so the host asks the X library first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display is reachable; otherwise why not, in words for the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (Longhaul needs Xwayland)";
        }
        try
        {
            IntPtr connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero) return $"cannot connect to the X display '{display}'";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library (libX11.so.6) is missing: {e.Message}";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
