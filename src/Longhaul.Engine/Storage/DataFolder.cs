using Longhaul.Engine.Logging;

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

    /// <summary>
    /// Makes the folder if it is missing. When it cannot be made (a file stands in its place, a read-only parent),
    /// says so in one line and returns false: the game then runs without saving and logs to the console only.
    /// </summary>
    public static bool TryCreate(string folder, Logger log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warn($"The save folder {folder} cannot be created ({Explain(folder, e)}); the game runs without saving this time and logs to the console only.");
            return false;
        }
    }

    // "Could not find a part of the path" hides the usual cause: a file where a folder on the way should be.
    static string Explain(string folder, Exception e)
    {
        for (string? path = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path)) return $"{path} is a file, not a folder";
        }
        return e.Message;
    }
}
