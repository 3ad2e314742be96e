using Longhaul.Engine.Logging;

namespace Longhaul.Engine.Storage;

/// <summary>
/// The saved preferences: 32-bit integers and strings under string keys, the two kinds kept apart.
/// A change is written at the end of the frame that made it, to a new file that is flushed to disk and then
/// renamed over the old one, so a crash loses at most that frame and never leaves a half-written file.
/// A file that cannot be read is kept aside under a new name and the game starts as on a first run.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Logger _log;
    bool _lastWriteFailed;
    bool _savingDisabled;

    /// <param name="folder">Folder of the file; null keeps the store in memory only.</param>
    public PreferenceStore(string? folder, Logger log)
    {
        _log = log;
        if (folder is null) return;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file behind the store, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has not been written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>The integer under <paramref name="key"/>; 0 when none was ever written.</summary>
    public int GetInt(string key) => _ints.TryGetValue(key, out int value) ? value : 0;

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        HasUnsavedChanges = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>True when an integer or a string was ever written under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Writes the file if anything changed since the last write. A failed write is logged and tried again at the next call.</summary>
    public void SaveIfChanged()
    {
        if (!HasUnsavedChanges || FilePath is null || _savingDisabled) return;
        try
        {
            WriteAtomically(FilePath, PreferenceFile.Serialize(_ints, _strings));
            HasUnsavedChanges = false;
            if (_lastWriteFailed) _log.Info($"Preferences saved to {FilePath} again.");
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try at the next frame; log only the first failure of a streak.
            if (!_lastWriteFailed) _log.Error($"Could not save preferences to {FilePath}; will keep trying", e);
            _lastWriteFailed = true;
        }
    }

    static void WriteAtomically(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(content);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var (ints, strings) = PreferenceFile.Parse(File.ReadAllBytes(path));
            foreach (var (key, value) in ints) _ints[key] = value;
            foreach (var (key, value) in strings) _strings[key] = value;
        }
        catch (FormatException e)
        {
            string aside = KeepAside(path);
            _log.Warn($"Preferences at {path} could not be read ({e.Message}); kept aside as {aside}, starting as on a first run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach for now: never write over it in this run.
            _savingDisabled = true;
            _log.Warn($"Preferences at {path} could not be opened ({e.Message}); starting as on a first run, and this run's changes will not be saved.");
        }
    }

    static string KeepAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }
}
