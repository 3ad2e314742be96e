/*
 * Attaches the raylib audio backend to a headless host and drives it through ordinary audio
 * sources, first with the device withheld and then with whatever the machine offers. The host must
 * be started before the backend is attached, because the scene callback creates the sources.
 * Results are read from the sources and from the host's log.
 */
using Longhaul.Engine.Audio;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib.Audio;
using Xunit;

namespace Longhaul.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class RaylibAudioTests
{
    [Fact]
    public void With_no_audio_device_every_call_is_a_no_op_the_game_runs_silent_and_says_so_once()
    {
        AudioSource? hum = null, click = null;
        using var host = new HeadlessHost(scenes => scenes.Register("S", scene =>
        {
            hum = scene.Create<AudioSource>("Engine");
            click = scene.Create<AudioSource>("Button");
        }));
        host.Start();
        using var audio = new RaylibAudio(host.Runtime.Log, openDevice: false);
        host.Runtime.Audio.Attach(audio);
        Assert.False(audio.IsReady);

        hum!.Clip = ClipSynth.EngineHum();
        hum.Loop = true;
        hum.Play();
        hum.Pitch = ClipSynth.EnginePitch(3000f);
        click!.Clip = ClipSynth.ButtonClick();
        click.Play();
        host.Runtime.Audio.ListenerPaused = true;
        host.RunFor(0.5f);
        host.Runtime.Audio.Update();
        hum.Stop();
        // Destroying the owner straight away, with no Stop first, must also leave the source not
        // playing.
        click.Owner.DestroyNow();

        Assert.False(click.IsPlaying);
        // Two sources, a pitch change, a listener pause and several updates still add up to one
        // warning, and it must be the last line logged.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.Contains("silent", host.Log.Lines[^1].Line);
    }

    [Fact]
    public void On_this_machine_the_device_opens_or_the_backend_falls_back_to_silence_and_either_way_sounds_play_and_stop()
    {
        using var host = new HeadlessHost(scenes => scenes.Register("S", scene => scene.Create<AudioSource>("Horn")));
        host.Start();
        using var audio = new RaylibAudio(host.Runtime.Log);
        host.Runtime.Audio.Attach(audio);
        var horn = host.Find<AudioSource>()!;
        foreach (var clip in ClipSynth.Horns())
        {
            // One source takes each horn in turn with no wait between them, so a clip may be
            // replaced while the previous one is still sounding.
            horn.Clip = clip;
            horn.Play();
            host.Runtime.Audio.Update();
        }
        horn.Loop = true;
        horn.Play();
        horn.Pitch = 1.7f;
        host.Runtime.Audio.Update();
        horn.Stop();
        // The outcome depends on the machine: an opened device must log no warning, the silent
        // fallback exactly one.
        Assert.Equal(audio.IsReady ? 0 : 1, host.Log.Count(LogLevel.Warning));
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }
}
