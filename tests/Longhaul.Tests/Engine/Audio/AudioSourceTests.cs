/*
 * Tests how an AudioSource keeps track of playing, and what it passes to an audio backend. Speaker
 * sets up a source with a half-second silent clip; tests start it, advance the host's clock and
 * read IsPlaying. The end of a sound follows from elapsed time, so no audio device is needed.
 * RecordingBackend is attached in one test only, to write down the order of calls.
 */
using System.Numerics;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Xunit;

namespace Longhaul.Tests.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 11025 samples at 22050 per second last 0.5 s.
    /// </summary>
    static readonly AudioClip HalfSecond = new("Beep", new short[11025], 22050);

    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        public bool IsReady => true;
        public void Play(AudioSource source) => Calls.Add($"play {source.Clip!.Name}");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void Refresh(AudioSource source) => Calls.Add($"refresh {source.Pitch}");
        public void SetPaused(bool paused) => Calls.Add($"paused {paused}");
        public void Update() { }
        public void Release(AudioSource source) => Calls.Add("release");
    }

    static (HeadlessHost Host, AudioSource Source) Speaker()
    {
        AudioSource? source = null;
        var host = new HeadlessHost(scenes => scenes.Register("S", scene => source = scene.Create<AudioSource>("Speaker")));
        host.Start();
        source!.Clip = HalfSecond;
        return (host, source);
    }

    /// <summary>
    /// The expected length is 0.5 s over the pitch: 0.5, 0.25 and 1 s. Each row checks 0.05 s to
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, 0.55f)]
    [InlineData(2f, 0.2f, 0.3f)]
    [InlineData(0.5f, 0.95f, 1.05f)]
    public void A_one_shot_plays_for_the_clip_length_over_the_pitch(float pitch, float stillPlayingAt, float endedBy)
    {
        var (host, source) = Speaker();
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFor(stillPlayingAt);
        Assert.True(source.IsPlaying);
        host.RunFor(endedBy - stillPlayingAt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_midway_only_speeds_up_what_is_left()
    {
        var (host, source) = Speaker();
        source.Play();
        host.RunFor(0.25f);
        // Half the clip, 0.25 s, is left; at pitch 2.5 it takes 0.1 s more, so it still plays
        // after 0.08 s and is over after 0.13 s. Dividing the whole clip by the new pitch would
        // give 0.2 s, already past.
        source.Pitch = 2.5f;
        host.RunFor(0.08f);
        Assert.True(source.IsPlaying);
        host.RunFor(0.05f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_loop_keeps_playing_until_stopped_and_plays_on_through_a_paused_game()
    {
        var (host, source) = Speaker();
        source.Loop = true;
        source.Play();
        host.Runtime.Time.Scale = 0.0001f;
        // Six clip lengths in real time, so a source that ignored Loop would have ended.
        host.RunFor(3f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Position, 0f, HalfSecond.Length);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Hiding_the_object_stops_the_sound_and_playing_while_hidden_is_refused_with_one_log_line()
    {
        var (host, source) = Speaker();
        // A loop does not run out, so only Hide can have ended it.
        source.Loop = true;
        source.Play();
        source.Owner.Hide();
        Assert.False(source.IsPlaying);
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_backend_hears_plays_stops_pitch_changes_the_listener_pause_and_destruction()
    {
        var (host, source) = Speaker();
        var backend = new RecordingBackend();
        // Set before Attach: a new backend must be told the current pause state first, which gives
        // the leading "paused True".
        host.Runtime.Audio.ListenerPaused = true;
        host.Runtime.Audio.Attach(backend);
        source.Play();
        source.Pitch = 1.5f;
        source.Stop();
        // The source is stopped, so this change must not reach the backend.
        source.Pitch = 1.2f;
        host.Runtime.Audio.ListenerPaused = false;
        source.Owner.DestroyNow();
        Assert.Equal(["paused True", "play Beep", "refresh 1.5", "stop", "paused False", "release"], backend.Calls);
    }

    [Fact]
    public void The_listener_pause_does_not_change_what_counts_as_playing()
    {
        var (host, source) = Speaker();
        host.Runtime.Audio.ListenerPaused = true;
        source.Play();
        Assert.True(source.IsPlaying);
        // Longer than the clip: a paused listener does not hold back the source's clock.
        host.RunFor(0.6f);
        Assert.False(source.IsPlaying);
        Assert.True(host.Runtime.Audio.ListenerPaused);
    }

    [Fact]
    public void PlayWhenEnabled_starts_the_sound_as_the_object_is_shown()
    {
        var (_, source) = Speaker();
        source.Owner.Hide();
        // Set while hidden, so it is Show that has to start the sound.
        source.PlayWhenEnabled = true;
        source.Owner.Show();
        Assert.True(source.IsPlaying);
    }
}
