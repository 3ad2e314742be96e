namespace Longhaul.Engine.Storage;

/// <summary>Where the game keeps its saved preferences and its log: $XDG_DATA_HOME/longhaul, else ~/.local/share/longhaul.</summary>
public static class DataFolder
{
    public static string Resolve()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative path is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "longhaul");

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "longhaul");
    }
}
