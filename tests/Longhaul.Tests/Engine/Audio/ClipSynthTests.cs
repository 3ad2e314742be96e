/*
 * Tests the clips that ClipSynth generates in code: their level, length, repeatability and, for
 * the engine hum, a smooth loop. Clips names each case and Make turns the name into a call to the
 * generator, so test rows carry plain strings.
 */
using System.Numerics;
using Longhaul.Engine.Audio;
using Xunit;

namespace Longhaul.Tests.Engine.Audio;

public class ClipSynthTests
{
    public static TheoryData<string> Clips => ["ButtonClick", "Notification", "TruckHorn", "CarHorn", "AirHorn", "EngineHum", "GameOverSting"];

    /// <summary>
    /// An unlisted name falls through to GameOverSting; the name check in the test catches such a
    /// mismatch.
    /// </summary>
    static AudioClip Make(string name) => name switch
    {
        "ButtonClick" => ClipSynth.ButtonClick(),
        "Notification" => ClipSynth.Notification(),
        "TruckHorn" => ClipSynth.TruckHorn(),
        "CarHorn" => ClipSynth.CarHorn(),
        "AirHorn" => ClipSynth.AirHorn(),
        "EngineHum" => ClipSynth.EngineHum(),
        _ => ClipSynth.GameOverSting(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_without_clipping_and_the_same_on_every_run(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 3f);
        // Widened to int first, because Math.Abs throws for short.MinValue.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // From 10922 to 32766: a third of full scale counts as audible, and touching 32767 counts
        // as clipping.
        Assert.InRange(peak, short.MaxValue / 3, short.MaxValue - 1);
        Assert.Equal(clip.Samples, Make(name).Samples);
    }

    [Fact]
    public void The_three_horns_sound_different()
    {
        var horns = ClipSynth.Horns();
        Assert.Equal(3, horns.Select(h => h.Name).Distinct().Count());
        Assert.Equal(3, horns.Select(h => h.Samples.Length).Distinct().Count());
    }

    [Fact]
    public void The_engine_hum_loops_without_a_jump_and_its_pitch_rises_with_rpm()
    {
        var hum = ClipSynth.EngineHum();
        // The sample after the last is the first again: the step across the seam is no bigger than any other.
        int seam = Math.Abs(hum.Samples[^1] - hum.Samples[0]);
        int largestStep = 0;
        for (int i = 1; i < hum.Samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(hum.Samples[i] - hum.Samples[i - 1]));
        Assert.True(seam <= largestStep);

        // The pitch is 1 at standstill and at idle, reaches 2.5 at 9000 rpm, and is 1 for NaN, so
        // a bad reading still gives a usable rate.
        Assert.Equal(1f, ClipSynth.EnginePitch(0f));
        Assert.Equal(1f, ClipSynth.EnginePitch(ClipSynth.IdleRpm));
        Assert.True(ClipSynth.EnginePitch(3000f) > ClipSynth.EnginePitch(1500f));
        Assert.Equal(2.5f, ClipSynth.EnginePitch(9000f));
        Assert.Equal(1f, ClipSynth.EnginePitch(float.NaN));
    }
}
