namespace Longhaul.Engine.Audio;

/// <summary>
/// The speakers: the desktop host plugs one in; headless runs have none, and every source keeps its state
/// (playing or not) on its own. Calls come from the main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device; every call is then a harmless no-op.</summary>
    bool IsReady { get; }

    /// <summary>Starts the source's clip from the beginning, with its loop, effective volume and pitch.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>
    /// The source's volume, distance or pitch changed while it plays, or it lost or won back its voice: play it at
    /// <see cref="AudioSource.EffectiveVolume"/> while <see cref="AudioSource.IsAudible"/>, and hold it silent (paused,
    /// costing no mixing) while not.
    /// </summary>
    void Refresh(AudioSource source);

    /// <summary>Silences (true) or restores all output.</summary>
    void SetPaused(bool paused);

    /// <summary>Once a frame: keeps streams fed and loops going.</summary>
    void Update();

    /// <summary>The source is gone; let go of what was held for it.</summary>
    void Release(AudioSource source);
}
