using System.Runtime.InteropServices;

namespace Longhaul.Engine.Raylib.Window;

/// <summary>
/// The X11 class the desktop groups the game's windows by and matches to its desktop entry (StartupWMClass). The
/// windowing library takes the class from the window's title ("Longhaul") and the instance name from the
/// RESOURCE_NAME variable, which is set in the native environment before the window opens (.NET's own copy of the
/// environment is not what the native library reads).
/// </summary>
internal static class WindowClass
{
    public const string ClassName = "Longhaul";
    public const string InstanceName = "longhaul";

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            _ = setenv("RESOURCE_NAME", InstanceName, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the instance name is the title too; grouping still works by the class.
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);
}
