using System.Text;
using Longhaul.Engine.Logging;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Storage;

/// <summary>
/// The saved preferences: 32-bit integers and strings under string keys, the two kinds kept apart.
/// A change is written at the end of the frame that made it, to a new file that is flushed to disk and then
/// renamed over the old one, so a crash loses at most that frame and never leaves a half-written file.
/// A file read back whole at start is also kept as the last good copy (<see cref="BackupSuffix"/>), written at the end
/// of the first frame, before any save: its two flushes to disk need not hold up the window's first picture. A file that
/// cannot be read is kept aside under a new name and the last good copy is restored; only without one does the
/// game start as on a first run. When saving fails the store tries again less and less often, and the player is
/// told once that this run's progress may not be kept.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    public const string BackupSuffix = ".bak";

    /// <summary>The wait after the first failed save; it doubles with each further failure, up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 1.0;

    public const double MaxRetrySeconds = 60.0;

    public const string NotSavedNotice = "Your progress cannot be saved right now, so this run's progress may not be kept.";

    public const string SavingOffNotice = "Your progress will not be saved in this run: the save file cannot be used.";

    public const string SavedAgainNotice = "Your progress is being saved again.";

    public const string RestoredNotice = "Your save could not be read; the last good copy of it was restored.";

    public const string ResetNotice = "Your save could not be read and was kept aside; the game starts afresh.";

    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Logger _log;
    readonly Notices? _notices;
    readonly string? _target;
    // The file as read whole at start, until it is kept as the last good copy.
    byte[]? _pendingBackup;
    int _failedSaves;
    double _nextAttemptAt;
    bool _toldNotSaved;

    /// <param name="folder">Folder of the file; null keeps the store in memory only.</param>
    /// <param name="notices">Where the player is told about lost or restored progress; null tells only the log.</param>
    public PreferenceStore(string? folder, Logger log, Notices? notices = null)
    {
        _log = log;
        _notices = notices;
        if (folder is null) return;
        FilePath = Path.Combine(folder, FileName);
        _target = StoreFiles.ResolveLinks(FilePath);
        Load(_target);
    }

    /// <summary>The file behind the store, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The last good copy beside the file (beside the link's target when the file is a link).</summary>
    public string? BackupPath => _target is null ? null : _target + BackupSuffix;

    /// <summary>True when a change has not been written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Saving is off for the rest of this run: the file is there but could not be read or kept aside.</summary>
    public bool IsSavingOff { get; private set; }

    /// <summary>Failed saves since the last one that worked.</summary>
    public int FailedSaves => _failedSaves;

    /// <summary>The integer under <paramref name="key"/>; 0 when none was ever written.</summary>
    public int GetInt(string key) => _ints.TryGetValue(key, out int value) ? value : 0;

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        RequireWritable(key, nameof(key));
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        HasUnsavedChanges = true;
    }

    public void SetString(string key, string value)
    {
        RequireWritable(key, nameof(key));
        RequireWritable(value, nameof(value));
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        HasUnsavedChanges = true;
    }

    /// <summary>True when an integer or a string was ever written under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>
    /// The frame loop's write at the end of a frame: writes the file if anything changed, unless a failed save
    /// asked to wait until <paramref name="realSeconds"/> (seconds since start) has passed its retry time.
    /// </summary>
    public void SaveIfDue(double realSeconds)
    {
        if (_pendingBackup is not null) KeepPendingBackup();
        if (!HasUnsavedChanges || _target is null || IsSavingOff || realSeconds < _nextAttemptAt) return;
        TrySave(realSeconds);
    }

    /// <summary>Writes the file now if anything changed, whatever the retry wait (hosts call it when the game closes).</summary>
    public void SaveIfChanged()
    {
        if (_pendingBackup is not null) KeepPendingBackup();
        if (!HasUnsavedChanges || _target is null || IsSavingOff) return;
        TrySave(_nextAttemptAt);
    }

    void TrySave(double now)
    {
        try
        {
            StoreFiles.WriteReplacing(_target!, PreferenceFile.Serialize(_ints, _strings));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The changes stay in memory; the next try waits longer each time, so a full disk is not hammered every frame.
            _failedSaves++;
            double wait = Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(_failedSaves - 1, 16)));
            _nextAttemptAt = now + wait;
            if (_failedSaves == 1) _log.Error($"Could not save preferences to {_target} ({e.Message}); trying again less and less often.");
            if (!_toldNotSaved) _notices?.Show(NotSavedNotice, 10.0);
            _toldNotSaved = true;
            return;
        }
        HasUnsavedChanges = false;
        if (_failedSaves > 0)
        {
            _log.Info($"Preferences saved to {_target} again after {_failedSaves} failed tries.");
            _notices?.Show(SavedAgainNotice);
        }
        _failedSaves = 0;
        _nextAttemptAt = 0;
    }

    void Load(string path)
    {
        switch (StoreFiles.TryRead(path, out var content, out string problem))
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.Unreachable:
                // The file may be fine and only out of reach for now: never write over it in this run.
                TurnSavingOff($"Preferences at {path} could not be opened ({problem}); starting as on a first run, and this run's changes will not be saved.");
                return;
            case ReadOutcome.Read:
                try
                {
                    Apply(PreferenceFile.Parse(content));
                    _pendingBackup = content;
                    return;
                }
                catch (FormatException e)
                {
                    problem = e.Message;
                }
                break;
        }

        string aside;
        try
        {
            aside = StoreFiles.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over the file would lose it for good, so this run keeps its changes in memory only.
            bool restored = TryRestoreBackup(path);
            TurnSavingOff($"Preferences at {path} could not be read ({problem}) nor kept aside ({e.Message}); "
                + (restored ? "the last good copy is in use, " : "starting as on a first run, ")
                + "and this run's changes will not be saved.");
            return;
        }

        if (TryRestoreBackup(path))
        {
            _log.Warn($"Preferences at {path} could not be read ({problem}); kept aside as {aside}, and the last good copy {path + BackupSuffix} restored.");
            _notices?.Show(RestoredNotice, 10.0);
            // Written back at the end of the first frame, so the file is whole again whatever this run does.
            HasUnsavedChanges = true;
        }
        else
        {
            _log.Warn($"Preferences at {path} could not be read ({problem}); kept aside as {aside}, starting as on a first run.");
            _notices?.Show(ResetNotice, 10.0);
        }
    }

    bool TryRestoreBackup(string path)
    {
        if (StoreFiles.TryRead(path + BackupSuffix, out var content, out _) != ReadOutcome.Read) return false;
        try
        {
            Apply(PreferenceFile.Parse(content));
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // Only a file that has just read back whole becomes the last good copy, before any save writes over it.
    void KeepPendingBackup()
    {
        byte[] content = _pendingBackup!;
        _pendingBackup = null;
        string path = _target!;
        try
        {
            StoreFiles.WriteReplacing(path + BackupSuffix, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Could not keep a copy of the preferences as {path + BackupSuffix} ({e.Message}); saving goes on without one.");
        }
    }

    void Apply((Dictionary<string, int> Ints, Dictionary<string, string> Strings) read)
    {
        _ints.Clear();
        _strings.Clear();
        foreach (var (key, value) in read.Ints) _ints[key] = value;
        foreach (var (key, value) in read.Strings) _strings[key] = value;
    }

    void TurnSavingOff(string message)
    {
        IsSavingOff = true;
        _log.Warn(message);
        _notices?.Show(SavingOffNotice, 10.0);
    }

    // A lone surrogate cannot be written as UTF-8: refused here, where the caller can see it, instead of failing every save.
    static void RequireWritable(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        try
        {
            _ = s_strictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("The text holds a lone surrogate, which a save file cannot hold.", name);
        }
    }
}
