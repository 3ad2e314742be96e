namespace Longhaul.Engine.Audio;

/// <summary>
/// The game's sounds, made from oscillators and envelopes at start-up so the build ships no audio files.
/// Every clip is deterministic: the same samples on every run.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    static readonly float[] StingNotes = [392f, 330f, 262f];

    /// <summary>Idle and red-line engine speeds the hum is tuned for.</summary>
    public const float IdleRpm = 800f, MaxRpm = 6000f;

    /// <summary>A short, dry tick for buttons.</summary>
    public static AudioClip ButtonClick()
    {
        var noise = new Noise(7);
        return Make("ButtonClick", 0.05f, t =>
        {
            float body = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 140f);
            float snap = noise.Next() * MathF.Exp(-t * 400f) * 0.5f;
            return body + snap;
        });
    }

    /// <summary>Two rising bell tones, for pop-ups.</summary>
    public static AudioClip Notification() => Make("Notification", 0.6f, t =>
        Bell(t, 880f) + (t > 0.12f ? Bell(t - 0.12f, 1318.5f) : 0f));

    /// <summary>A deep two-note truck horn.</summary>
    public static AudioClip TruckHorn() => Make("TruckHorn", 1.1f, t =>
        Hold(t, 1.1f, 0.03f, 0.15f) * (Saw(t, 155f) * 0.5f + Saw(t, 196f) * 0.4f + MathF.Sin(MathF.Tau * 77.5f * t) * 0.3f));

    /// <summary>A bright car horn: two square-ish tones a third apart.</summary>
    public static AudioClip CarHorn() => Make("CarHorn", 0.55f, t =>
        Hold(t, 0.55f, 0.01f, 0.06f) * (Square(t, 415f) * 0.5f + Square(t, 523f) * 0.4f));

    /// <summary>A chord of three air-horn trumpets, with a breathy start.</summary>
    public static AudioClip AirHorn()
    {
        var noise = new Noise(11);
        return Make("AirHorn", 1.5f, t =>
        {
            float wobble = 1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t);
            float tone = Saw(t * wobble, 311f) + Saw(t * wobble, 370f) * 0.8f + Saw(t * wobble, 466f) * 0.6f;
            float breath = noise.Next() * MathF.Exp(-t * 12f) * 0.4f;
            return Hold(t, 1.5f, 0.06f, 0.25f) * (tone * 0.4f + breath);
        });
    }

    /// <summary>The three horns of the road, in a fixed order: truck, car, air horn.</summary>
    public static AudioClip[] Horns() => [TruckHorn(), CarHorn(), AirHorn()];

    /// <summary>
    /// One second of idling diesel that loops without a seam (every partial is a whole number of cycles per
    /// second). Played looping, with its source's pitch set from <see cref="EnginePitch"/>.
    /// </summary>
    public static AudioClip EngineHum() => Make("EngineHum", 1f, t =>
    {
        // Firing pulses at 40 Hz give the chug; the partials above them give the growl.
        float firing = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 40f * t);
        float tone = MathF.Sin(MathF.Tau * 40f * t) * 0.6f + MathF.Sin(MathF.Tau * 80f * t) * 0.35f
            + MathF.Sin(MathF.Tau * 120f * t) * 0.2f + MathF.Sin(MathF.Tau * 20f * t) * 0.3f
            + Saw(t, 160f) * 0.08f;
        return tone * (0.7f + 0.3f * firing * firing);
    }, normalise: 0.6f);

    /// <summary>The hum's pitch for an engine speed: 1 at idle, rising to 2.5 at the red line.</summary>
    public static float EnginePitch(float rpm)
    {
        if (!float.IsFinite(rpm)) return 1f;
        float t = Math.Clamp((rpm - IdleRpm) / (MaxRpm - IdleRpm), 0f, 1f);
        return 1f + 1.5f * t;
    }

    /// <summary>Three falling notes and a low held one: the job has failed.</summary>
    public static AudioClip GameOverSting() => Make("GameOverSting", 1.8f, t =>
    {
        for (int i = 0; i < StingNotes.Length; i++)
        {
            float start = i * 0.22f;
            if (t >= start && t < start + 0.22f) return Pluck(t - start, StingNotes[i], 0.22f);
        }
        float u = t - 0.66f;
        return Hold(u, 1.14f, 0.02f, 0.6f) * (Saw(u, 196f) * 0.4f + Saw(u, 98f) * 0.4f) * (1f - 0.1f * MathF.Sin(MathF.Tau * 6f * u));
    });

    // Building blocks.

    static AudioClip Make(string name, float seconds, Func<float, float> wave, float normalise = 0.8f)
    {
        int count = (int)MathF.Round(seconds * SampleRate);
        var raw = new float[count];
        float peak = 1e-6f;
        for (int i = 0; i < count; i++)
        {
            raw[i] = wave((float)i / SampleRate);
            peak = MathF.Max(peak, MathF.Abs(raw[i]));
        }
        var samples = new short[count];
        float gain = normalise * short.MaxValue / peak;
        for (int i = 0; i < count; i++) samples[i] = (short)Math.Clamp((int)(raw[i] * gain), short.MinValue, short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }

    static float Bell(float t, float hz) =>
        (MathF.Sin(MathF.Tau * hz * t) + 0.4f * MathF.Sin(MathF.Tau * hz * 2.76f * t) * MathF.Exp(-t * 12f))
        * MathF.Exp(-t * 7f) * MathF.Min(1f, t * 400f);

    static float Pluck(float t, float hz, float length) =>
        (Saw(t, hz) * 0.5f + MathF.Sin(MathF.Tau * hz * t) * 0.5f) * Hold(t, length, 0.005f, 0.08f);

    /// <summary>Attack, hold, release envelope over <paramref name="length"/> seconds.</summary>
    static float Hold(float t, float length, float attack, float release)
    {
        if (t < 0f || t >= length) return 0f;
        if (t < attack) return t / attack;
        float left = length - t;
        return left < release ? left / release : 1f;
    }

    // A soft-edged sawtooth: the first few partials only, so it buzzes without aliasing.
    static float Saw(float t, float hz)
    {
        float s = 0f;
        for (int k = 1; k <= 6; k++) s += MathF.Sin(MathF.Tau * hz * k * t) / k;
        return s * 0.6f;
    }

    static float Square(float t, float hz)
    {
        float s = 0f;
        for (int k = 1; k <= 7; k += 2) s += MathF.Sin(MathF.Tau * hz * k * t) / k;
        return s * 0.9f;
    }

    /// <summary>White noise from a fixed seed.</summary>
    sealed class Noise(uint seed)
    {
        uint _state = seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
