/*
 * Tests how the mixer shares a limited number of voices among playing sources. Road lines up
 * looping trucks in front of a listener and allows four voices; tests start sources, move the
 * listener or add horns, and call Audio.Update to share the voices out again. The Speakers backend
 * keeps two records: Heard is who sounds now, Calls is which plays and stops were sent. Playing
 * and being heard are separate: a source without a voice still counts as playing.
 */
using System.Numerics;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Xunit;

namespace Longhaul.Tests.Engine.Audio;

public class VoiceMixerTests
{
    static readonly AudioClip Hum = new("Hum", new short[22050], 22050);
    static readonly AudioClip Horn = new("Horn", new short[11025], 22050);

    sealed class Speakers : IAudioBackend
    {
        public readonly HashSet<string> Heard = [];
        public readonly List<string> Calls = [];
        public bool IsReady => true;
        public void Play(AudioSource source) { Calls.Add($"play {source.Owner.Name}"); Heard.Add(source.Owner.Name); }
        public void Stop(AudioSource source) { Calls.Add($"stop {source.Owner.Name}"); Heard.Remove(source.Owner.Name); }
        /// <summary>
        /// Losing or gaining a voice can arrive here, which changes Heard but not Calls, so the
        /// tests can tell a silenced loop from a stopped one.
        /// </summary>
        public void Refresh(AudioSource source)
        {
            if (source.IsAudible) Heard.Add(source.Owner.Name);
            else Heard.Remove(source.Owner.Name);
        }
        public void SetPaused(bool paused) { }
        public void Update() { }
        public void Release(AudioSource source) => Heard.Remove(source.Owner.Name);
    }

    // Trucks humming along a road at 10 m spacing, and the listener at the start of it.
    static (HeadlessHost Host, List<AudioSource> Trucks, Transform Ears, Speakers Speakers) Road(int trucks)
    {
        var made = new List<AudioSource>();
        Transform? ears = null;
        var host = new HeadlessHost(scenes => scenes.Register("Road", scene =>
        {
            ears = scene.Create<Longhaul.Engine.Rendering.Camera>("Ears").Transform;
            for (int i = 0; i < trucks; i++)
            {
                var hum = scene.Create<AudioSource>($"Truck{i:00}");
                // Truck i stands at 5 + 10 * i metres: Truck00 at 5, Truck03 at 35, Truck29 at
                // 295.
                hum.Transform.LocalPosition = new Vector3(0f, 0f, 5f + i * 10f);
                hum.Clip = Hum;
                hum.Loop = true;
                hum.Spatial = true;
                hum.MaxDistance = 150f;
                made.Add(hum);
            }
        }));
        host.Start();
        var speakers = new Speakers();
        host.Runtime.Audio.Attach(speakers);
        host.Runtime.Audio.Mixer.Listener = ears;
        host.Runtime.Audio.Mixer.VoiceLimit = 4;
        return (host, made, ears!, speakers);
    }

    /// <summary>
    /// Two digits keep the sort by text in the same order as the numbers, which the comparison with
    /// Heard.Order() needs.
    /// </summary>
    static string[] Names(params int[] trucks) => [.. trucks.Select(i => $"Truck{i:00}")];

    [Fact]
    public void Only_the_nearest_loops_within_reach_are_heard_and_the_voices_follow_the_listener()
    {
        var (host, trucks, ears, speakers) = Road(30);
        using var _ = host;
        foreach (var t in trucks) t.Play();
        host.Runtime.Audio.Update();

        Assert.Equal(Names(0, 1, 2, 3), speakers.Heard.Order());
        Assert.All(trucks, t => Assert.True(t.IsPlaying));
        Assert.Equal(30, host.Runtime.Audio.Mixer.PlayingCount);
        Assert.Equal(4, host.Runtime.Audio.Mixer.VoicedCount);
        Assert.True(trucks[0].EffectiveVolume > trucks[3].EffectiveVolume);

        // Drive the listener up the road: the voices move with it; the loops left behind fall silent, not stop.
        ears.LocalPosition = new Vector3(0f, 0f, 200f);
        host.Runtime.Audio.Update();
        // From 200 m the nearest are trucks 19 and 20, 5 m away, and 18 and 21, 15 m away; 17 and
        // 22 at 25 m miss out.
        Assert.Equal(Names(18, 19, 20, 21), speakers.Heard.Order());
        Assert.DoesNotContain(speakers.Calls, c => c.StartsWith("stop"));

        // Past the end of every truck's reach, nothing is heard at all, whatever the voice limit.
        ears.LocalPosition = new Vector3(0f, 0f, 1000f);
        // The limit of 64 exceeds the 30 trucks, so distance alone silences them: the last one, at
        // 295 m, is 705 m away and reaches 150 m.
        host.Runtime.Audio.Mixer.VoiceLimit = 64;
        host.Runtime.Audio.Update();
        Assert.Empty(speakers.Heard);
        Assert.Equal(0, host.Runtime.Audio.Mixer.VoicedCount);
        Assert.All(trucks, t => Assert.False(t.IsAudible));
    }

    [Fact]
    public void A_loud_one_shot_takes_the_quietest_voice_a_quiet_one_is_dropped_and_finished_ones_give_theirs_back()
    {
        var (host, trucks, _, speakers) = Road(4);
        using var __ = host;
        // The four trucks use up all four voices before the horns are added.
        foreach (var t in trucks) t.Play();
        host.Runtime.Audio.Update();
        var near = host.Runtime.CreateObject("NearHorn").Add<AudioSource>();
        near.Clip = Horn;
        var far = host.Runtime.CreateObject("FarHorn").Add<AudioSource>();
        far.Clip = Horn;
        far.Spatial = true;
        // Farther off than every truck, the last of which is at 35 m, so it is the quietest and
        // gets no voice.
        far.Transform.LocalPosition = new Vector3(0f, 0f, 120f);

        // No Update in between: Play itself has to take the voice from Truck03, the quietest of
        // the four.
        near.Play();
        Assert.True(near.IsAudible);
        Assert.DoesNotContain("Truck03", speakers.Heard);
        far.Play();
        Assert.True(far.IsPlaying);
        Assert.False(far.IsAudible);
        Assert.DoesNotContain("play FarHorn", speakers.Calls);

        // Once the horn ends, the truck it silenced is heard again; the dropped horn never starts late.
        host.RunFor(0.6f);
        host.Runtime.Audio.Update();
        Assert.False(near.IsPlaying || near.IsAudible);
        Assert.All(trucks, t => Assert.True(t.IsAudible));
        Assert.Contains("Truck03", speakers.Heard);
        Assert.DoesNotContain("play FarHorn", speakers.Calls);
        Assert.Equal(4, host.Runtime.Audio.Mixer.PlayingCount);
    }

    [Fact]
    public void Sources_that_are_not_spatial_or_have_no_listener_are_heard_at_their_own_volume()
    {
        var (host, trucks, _, _) = Road(2);
        using var __ = host;
        // Both trucks end up 5000 m off, out of reach; this one is heard because it is not
        // spatial, the other because there is no listener to measure from.
        trucks[1].Transform.LocalPosition = new Vector3(0f, 0f, 5000f);
        trucks[1].Spatial = false;
        trucks[1].Volume = 0.5f;
        trucks[0].Transform.LocalPosition = new Vector3(0f, 0f, 5000f);
        host.Runtime.Audio.Mixer.Listener = null;
        foreach (var t in trucks) t.Play();
        host.Runtime.Audio.Update();
        Assert.All(trucks, t => Assert.True(t.IsAudible));
        Assert.Equal(0.5f, trucks[1].EffectiveVolume);
        Assert.Equal(1f, trucks[0].EffectiveVolume);

        // A negative reach is not kept as given: MaxDistance must stay above MinDistance.
        trucks[0].MaxDistance = -3f;
        Assert.True(trucks[0].MaxDistance > trucks[0].MinDistance);
    }
}
