/*
 * Holds each sound in a Lazy wrapper, so a property's first read runs its ClipSynth method and
 * later reads return the same object. Lazy's default mode keeps concurrent first reads to one run,
 * and caches an exception the method throws.
 */
using Longhaul.Engine.Audio;

namespace Longhaul.Content.Sounds;

/// <summary>The game's sounds, synthesised once per run on first use.</summary>
public static class GameSounds
{
    static readonly Lazy<AudioClip> s_click = new(ClipSynth.ButtonClick);
    static readonly Lazy<AudioClip> s_notification = new(ClipSynth.Notification);
    static readonly Lazy<AudioClip[]> s_horns = new(ClipSynth.Horns);
    static readonly Lazy<AudioClip> s_engine = new(ClipSynth.EngineHum);
    static readonly Lazy<AudioClip> s_gameOver = new(ClipSynth.GameOverSting);

    public static AudioClip ButtonClick => s_click.Value;
    public static AudioClip Notification => s_notification.Value;
    public static IReadOnlyList<AudioClip> Horns => s_horns.Value;
    public static AudioClip EngineHum => s_engine.Value;
    public static AudioClip GameOver => s_gameOver.Value;
}
