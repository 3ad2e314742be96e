using Longhaul.Engine.Core;

namespace Longhaul.Engine.Audio;

/// <summary>
/// Decides which playing sources are heard. Every playing source has a loudness (its volume, times how near it is
/// to the listener for spatial ones); the loudest <see cref="VoiceLimit"/> hold a voice on the speakers and the rest
/// are silenced, still playing on their timeline so they come back in step when they win a voice again. Sources
/// past their <see cref="AudioSource.MaxDistance"/> are silenced whatever the count. A one-shot that finds no free
/// voice when it starts is dropped; a loop (an engine hum) waits for one. Nothing is allocated per frame.
/// </summary>
public sealed class VoiceMixer
{
    public const int DefaultVoiceLimit = 16;
    // Below this a source is as good as silent, and changes smaller than it are not worth a call to the speakers.
    const float Inaudible = 0.002f, GainStep = 0.01f;

    readonly List<AudioSource> _playing = [];
    float[] _loudness = new float[32];
    int _voiceLimit = DefaultVoiceLimit;

    /// <summary>How many sources are heard at once (1 to 256).</summary>
    public int VoiceLimit
    {
        get => _voiceLimit;
        set => _voiceLimit = Math.Clamp(value, 1, 256);
    }

    /// <summary>Where the ears are (the camera or the cab); null hears spatial sources at full volume.</summary>
    public Transform? Listener { get; set; }

    /// <summary>Sources playing now, heard or not.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>Sources holding a voice now.</summary>
    public int VoicedCount { get; private set; }

    internal void Started(AudioSource source, IAudioBackend? backend)
    {
        if (source.MixerIndex < 0)
        {
            source.MixerIndex = _playing.Count;
            _playing.Add(source);
        }
        source.DistanceGain = DistanceGain(source);
        bool audible = source.Volume * source.DistanceGain > Inaudible;
        if (source.IsAudible || (audible && (VoicedCount < _voiceLimit || TakeQuietestVoice(source, backend))))
        {
            if (!source.IsAudible) VoicedCount++;
            source.IsAudible = true;
            source.StartedOnSpeakers = true;
            backend?.Play(source);
        }
        else
        {
            source.StartedOnSpeakers = false;
        }
    }

    internal void Stopped(AudioSource source)
    {
        int index = source.MixerIndex;
        if (index < 0) return;
        int last = _playing.Count - 1;
        if (index != last)
        {
            _playing[index] = _playing[last];
            _playing[index].MixerIndex = index;
        }
        _playing.RemoveAt(last);
        source.MixerIndex = -1;
        if (source.IsAudible) VoicedCount--;
        source.IsAudible = false;
        source.StartedOnSpeakers = false;
    }

    /// <summary>Once a frame: drops finished one-shots, works out loudness, and hands the voices to the loudest.</summary>
    internal void Update(IAudioBackend? backend)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (!_playing[i].IsPlaying) Stopped(_playing[i]);
        }
        int n = _playing.Count;
        if (_loudness.Length < n) _loudness = new float[Math.Max(n, _loudness.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var source = _playing[i];
            float gain = DistanceGain(source);
            if (MathF.Abs(gain - source.DistanceGain) >= GainStep || (gain == 0f) != (source.DistanceGain == 0f))
            {
                source.DistanceGain = gain;
                if (source.IsAudible) backend?.Refresh(source);
            }
            _loudness[i] = source.Volume * source.DistanceGain;
        }
        SortLoudestFirst(n);

        int voiced = 0;
        for (int i = 0; i < n; i++)
        {
            var source = _playing[i];
            bool hear = voiced < _voiceLimit && _loudness[i] > Inaudible;
            if (hear) voiced++;
            if (hear == source.IsAudible) continue;
            // A one-shot that never reached the speakers stays dropped: starting it late would be out of step.
            if (hear && !source.StartedOnSpeakers && !source.Loop)
            {
                voiced--;
                continue;
            }
            source.IsAudible = hear;
            if (hear && !source.StartedOnSpeakers)
            {
                source.StartedOnSpeakers = true;
                backend?.Play(source);
            }
            else
            {
                backend?.Refresh(source);
            }
        }
        VoicedCount = voiced;
    }

    // A new sound louder than the quietest one heard takes its voice; the quiet one is silenced.
    bool TakeQuietestVoice(AudioSource newcomer, IAudioBackend? backend)
    {
        float loudness = newcomer.Volume * newcomer.DistanceGain;
        AudioSource? quietest = null;
        float least = float.MaxValue;
        foreach (var source in _playing)
        {
            if (!source.IsAudible) continue;
            float l = source.Volume * source.DistanceGain;
            if (l < least)
            {
                least = l;
                quietest = source;
            }
        }
        if (quietest is null || least >= loudness) return false;
        quietest.IsAudible = false;
        VoicedCount--;
        backend?.Refresh(quietest);
        return true;
    }

    // Insertion sort, loudest first, with the list kept in that order from frame to frame so it is nearly sorted.
    void SortLoudestFirst(int n)
    {
        for (int i = 1; i < n; i++)
        {
            var source = _playing[i];
            float loudness = _loudness[i];
            int j = i - 1;
            while (j >= 0 && _loudness[j] < loudness)
            {
                _playing[j + 1] = _playing[j];
                _loudness[j + 1] = _loudness[j];
                _playing[j + 1].MixerIndex = j + 1;
                j--;
            }
            _playing[j + 1] = source;
            _loudness[j + 1] = loudness;
            source.MixerIndex = j + 1;
        }
    }

    /// <summary>1 within the source's near distance, falling smoothly to 0 at its far one; 1 for sources that are not spatial.</summary>
    float DistanceGain(AudioSource source)
    {
        // A listener left over from a scene that has gone hears nothing by distance: every source plays as if near.
        if (!source.Spatial || Listener is null || Listener.Owner.IsDestroyed) return 1f;
        float distance = Vector3.Distance(source.Transform.Position, Listener.Position);
        float near = source.MinDistance, far = source.MaxDistance;
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        float t = 1f - (distance - near) / (far - near);
        return t * t;
    }
}
