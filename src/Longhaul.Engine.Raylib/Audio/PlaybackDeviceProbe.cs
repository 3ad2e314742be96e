namespace Longhaul.Engine.Raylib.Audio;

/// <summary>
/// Tells whether this machine has anywhere to play sound before the audio library is asked to open a device: on a
/// machine with none, that library and the system's sound libraries print dozens of lines of errors while they try
/// every way in, and the player needs just the game's one line. On Linux and the BSDs a sound server's socket or an
/// ALSA playback device counts; elsewhere a device is taken to be there and the library's own answer stands.
/// </summary>
public static class PlaybackDeviceProbe
{
    /// <summary>Null when there may be a playback device; otherwise why there is none, in words for the log.</summary>
    public static string? WhyNoPlayback() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? WhyNoPlayback(new Places(
            Environment.GetEnvironmentVariable("PULSE_SERVER"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
            "/dev/snd",
            "/proc/asound/cards"))
        : null;

    /// <summary>Where a sound server or a sound card would show itself.</summary>
    public readonly record struct Places(string? PulseServer, string? RuntimeFolder, string SoundDeviceFolder, string CardList);

    public static string? WhyNoPlayback(Places places)
    {
        // A named sound server (PulseAudio or PipeWire's stand-in for it) is used as told, even over the network.
        if (!string.IsNullOrWhiteSpace(places.PulseServer)) return null;
        if (!string.IsNullOrEmpty(places.RuntimeFolder))
        {
            foreach (string socket in (ReadOnlySpan<string>)["pulse/native", "pipewire-0"])
            {
                if (Exists(Path.Combine(places.RuntimeFolder, socket))) return null;
            }
        }
        if (HasPlaybackDevice(places.SoundDeviceFolder)) return null;
        return Directory.Exists(places.SoundDeviceFolder) || HasCards(places.CardList)
            ? "no sound server is running and no sound card offers playback"
            : "no sound server is running and there is no sound card";
    }

    // ALSA names playback devices pcmC<card>D<device>p.
    static bool HasPlaybackDevice(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, "pcmC*D*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: let the audio library find out for itself.
            return true;
        }
    }

    static bool HasCards(string cardList)
    {
        try
        {
            return File.Exists(cardList) && !File.ReadAllText(cardList).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // On Unix, File.Exists is true for any entry that is not a folder, sockets included.
    static bool Exists(string path) => File.Exists(path);
}
