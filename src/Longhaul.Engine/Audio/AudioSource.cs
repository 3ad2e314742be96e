using Longhaul.Engine.Core;

namespace Longhaul.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Whether it is playing is worked out from the clip length, the pitch and the
/// engine clock, so game code and headless tests can rely on it with or without speakers.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _playing;
    double _markTime;
    double _markPosition;
    bool _warnedInactive;
    float _minDistance = 6f;
    float _maxDistance = 90f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_playing) Backend?.Refresh(this);
        }
    }

    /// <summary>Playback speed and pitch, 1 as recorded; kept within 0.05 to 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            if (pitch == _pitch) return;
            if (_playing) Mark();
            _pitch = pitch;
            if (_playing) Backend?.Refresh(this);
        }
    }

    /// <summary>Heard by distance from the mixer's listener (a truck's hum, a horn in traffic); off for UI sounds.</summary>
    public bool Spatial { get; set; }

    /// <summary>Metres within which a spatial source is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = float.IsFinite(value) ? Math.Max(0f, value) : 6f;
            _maxDistance = Math.Max(_maxDistance, _minDistance + 0.01f);
        }
    }

    /// <summary>Metres from which a spatial source is silent (and gives up its voice).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(value, _minDistance + 0.01f) : 90f;
    }

    /// <summary>Holds one of the mixer's voices now: playing and heard. A playing source can be silenced by distance or the voice limit.</summary>
    public bool IsAudible { get; internal set; }

    /// <summary>What the speakers play it at: its volume times how near it is.</summary>
    public float EffectiveVolume => _volume * DistanceGain;

    internal float DistanceGain { get; set; } = 1f;

    internal int MixerIndex { get; set; } = -1;

    /// <summary>The speakers were told to play it since it last started.</summary>
    internal bool StartedOnSpeakers { get; set; }

    /// <summary>Starts playing when the component becomes active (an engine hum, a siren).</summary>
    public bool PlayWhenEnabled { get; set; }

    public bool IsPlaying => _playing && (Loop || Position < (_clip?.Length ?? 0f));

    /// <summary>Seconds into the clip (wrapped when looping).</summary>
    public float Position
    {
        get
        {
            if (!_playing || _clip is null) return 0f;
            double position = _markPosition + (Runtime.Audio.Now - _markTime) * _pitch;
            if (Loop && _clip.Length > 0f) position %= _clip.Length;
            return (float)position;
        }
    }

    /// <summary>Plays the clip from the start (again, if it was playing).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            WarnOnce($"AudioSource on '{Owner.Name}' has no clip to play.");
            return;
        }
        if (!IsActive)
        {
            WarnOnce($"AudioSource on '{Owner.Name}' cannot play '{_clip.Name}' while it is disabled or hidden.");
            return;
        }
        _playing = true;
        _markTime = Runtime.Audio.Now;
        _markPosition = 0;
        Runtime.Audio.Mixer.Started(this, Backend);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        bool onSpeakers = StartedOnSpeakers;
        Runtime.Audio.Mixer.Stopped(this);
        if (onSpeakers) Backend?.Stop(this);
    }

    protected override void OnEnable()
    {
        if (PlayWhenEnabled && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Runtime.Audio.Mixer.Stopped(this);
        Backend?.Release(this);
    }

    IAudioBackend? Backend => Runtime.Audio.Backend;

    void Mark()
    {
        double now = Runtime.Audio.Now;
        _markPosition += (now - _markTime) * _pitch;
        _markTime = now;
    }

    void WarnOnce(string message)
    {
        if (_warnedInactive) return;
        _warnedInactive = true;
        Runtime.Log.Warn(message);
    }
}
