using System.Runtime.InteropServices;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Logging;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Audio;

/// <summary>
/// Speakers through raylib. One-shots play as sounds (an alias per source, so two sources can play one clip at
/// once); loops play as music streams, which loop without a gap, so the engine hum never stutters. With no audio
/// device every call does nothing and the game runs silent, after one line in the log.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    readonly Logger _log;
    readonly Dictionary<AudioClip, Rl.Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> _looping = [];
    bool _paused;
    bool _ownsDevice;

    sealed class Voice
    {
        public AudioClip? Clip;
        public Rl.Sound Sound;
        public bool HasSound;
        public Rl.Music Music;
        public IntPtr WavData;
        public bool HasMusic;
        public bool LoopPlaying;
        /// <summary>Paused because the mixer took its voice away.</summary>
        public bool Silenced;
    }

    /// <param name="openDevice">False stands in for a machine with no audio device.</param>
    public RaylibAudio(Logger log, bool openDevice = true)
    {
        _log = log;
        string? why = null;
        if (openDevice && !IsAudioDeviceReady())
        {
            // Asked first, so a machine with no sound gets the game's one line instead of the libraries' dozens.
            why = PlaybackDeviceProbe.WhyNoPlayback();
            if (why is null)
            {
                InitAudioDevice();
                _ownsDevice = IsAudioDeviceReady();
            }
        }
        IsReady = openDevice && IsAudioDeviceReady();
        if (!IsReady) _log.Warn(why is null ? "No audio device is available; the game runs silent." : $"No audio device is available ({why}); the game runs silent.");
    }

    public bool IsReady { get; private set; }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.Clip is not { } clip) return;
        var voice = VoiceFor(source, clip);
        if (source.Loop)
        {
            if (!EnsureMusic(voice, clip)) return;
            StopMusicStream(voice.Music);
            ApplyMusic(voice, source);
            PlayMusicStream(voice.Music);
            if (!voice.LoopPlaying || voice.Silenced) _looping.Add(voice);
            voice.LoopPlaying = true;
        }
        else
        {
            if (!EnsureSound(voice, clip)) return;
            ApplySound(voice, source);
            PlaySound(voice.Sound);
        }
        voice.Silenced = false;
    }

    public void Stop(AudioSource source)
    {
        if (!IsReady || !_voices.TryGetValue(source, out var voice)) return;
        if (voice.HasSound) StopSound(voice.Sound);
        if (voice.HasMusic) StopMusicStream(voice.Music);
        if (voice.LoopPlaying)
        {
            voice.LoopPlaying = false;
            _looping.Remove(voice);
        }
        voice.Silenced = false;
    }

    public void Refresh(AudioSource source)
    {
        if (!IsReady || !_voices.TryGetValue(source, out var voice)) return;
        if (!source.IsAudible)
        {
            // A silenced stream is paused and left out of the per-frame feeding, so a far truck costs nothing.
            if (voice.Silenced) return;
            voice.Silenced = true;
            if (voice.HasSound) PauseSound(voice.Sound);
            if (voice.HasMusic) PauseMusicStream(voice.Music);
            if (voice.LoopPlaying) _looping.Remove(voice);
            return;
        }
        if (voice.Silenced)
        {
            voice.Silenced = false;
            if (voice.HasSound) ResumeSound(voice.Sound);
            if (voice.HasMusic) ResumeMusicStream(voice.Music);
            if (voice.LoopPlaying) _looping.Add(voice);
        }
        if (voice.HasSound) ApplySound(voice, source);
        if (voice.HasMusic) ApplyMusic(voice, source);
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        if (IsReady) SetMasterVolume(paused ? 0f : 1f);
    }

    public void Update()
    {
        if (!IsReady) return;
        for (int i = 0; i < _looping.Count; i++) UpdateMusicStream(_looping[i].Music);
    }

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice)) return;
        if (voice.LoopPlaying && !voice.Silenced) _looping.Remove(voice);
        Unload(voice);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) Unload(voice);
        _voices.Clear();
        _looping.Clear();
        if (IsReady) foreach (var sound in _sounds.Values) UnloadSound(sound);
        _sounds.Clear();
        if (_ownsDevice) CloseAudioDevice();
        _ownsDevice = false;
        IsReady = false;
    }

    /// <summary>True while the listener pause holds all output silent.</summary>
    public bool IsSilenced => _paused;

    Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            if (ReferenceEquals(voice.Clip, clip)) return voice;
            Unload(voice);
            if (voice.LoopPlaying && !voice.Silenced) _looping.Remove(voice);
        }
        voice = new Voice { Clip = clip };
        _voices[source] = voice;
        return voice;
    }

    bool EnsureSound(Voice voice, AudioClip clip)
    {
        if (voice.HasSound) return true;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = LoadClip(clip);
            if (sound.FrameCount == 0)
            {
                _log.Error($"Clip '{clip.Name}' could not be loaded as a sound; it stays silent.");
                return false;
            }
            _sounds.Add(clip, sound);
        }
        voice.Sound = LoadSoundAlias(sound);
        voice.HasSound = true;
        return true;
    }

    static unsafe Rl.Sound LoadClip(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Rl.Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // The sound copies the samples into its own buffer, so the pin can end here.
            return LoadSoundFromWave(wave);
        }
    }

    // raylib reads a music stream's WAV bytes for as long as it plays, so they live in unmanaged memory until unload.
    unsafe bool EnsureMusic(Voice voice, AudioClip clip)
    {
        if (voice.HasMusic) return true;
        byte[] wav = WavFile.Encode(clip);
        IntPtr data = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        Rl.Music music;
        fixed (byte* fileType = ".wav\0"u8) music = LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)data, wav.Length);
        if (music.FrameCount == 0)
        {
            Marshal.FreeHGlobal(data);
            _log.Error($"Clip '{clip.Name}' could not be loaded as a looping stream; it stays silent.");
            return false;
        }
        music.Looping = true;
        voice.Music = music;
        voice.WavData = data;
        voice.HasMusic = true;
        return true;
    }

    static void ApplySound(Voice voice, AudioSource source)
    {
        SetSoundVolume(voice.Sound, source.EffectiveVolume);
        SetSoundPitch(voice.Sound, source.Pitch);
    }

    static void ApplyMusic(Voice voice, AudioSource source)
    {
        SetMusicVolume(voice.Music, source.EffectiveVolume);
        SetMusicPitch(voice.Music, source.Pitch);
    }

    void Unload(Voice voice)
    {
        if (!IsReady) return;
        if (voice.HasSound) UnloadSoundAlias(voice.Sound);
        if (voice.HasMusic)
        {
            UnloadMusicStream(voice.Music);
            Marshal.FreeHGlobal(voice.WavData);
        }
        voice.HasSound = voice.HasMusic = false;
    }
}
