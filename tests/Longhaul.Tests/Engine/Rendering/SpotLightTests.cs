/*
 * Tests which spot lights the picker chooses for an eye position, and how a light corrects
 * out-of-range settings. Build starts a one-scene host with lights described by tuples and returns
 * them in the same order, so tests can address them by index. Picked runs the picker and turns its
 * filled slots into names, nearest first. The caller disposes the host.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class SpotLightTests
{
    static (HeadlessHost Host, List<SpotLight> Lights) Build(params (string Name, float X, float Range, float Intensity)[] lights)
    {
        var made = new List<SpotLight>();
        var host = new HeadlessHost(scenes => scenes.Register("Road", scene =>
        {
            foreach (var (name, x, range, intensity) in lights)
            {
                var light = scene.Create<SpotLight>(name);
                light.Transform.LocalPosition = new Vector3(x, 1f, 0f);
                light.Range = range;
                light.Intensity = intensity;
                made.Add(light);
            }
        }));
        host.Start();
        return (host, made);
    }

    static List<string> Picked(SpotLightPicker picker, HeadlessHost host, Vector3 eye)
    {
        // Only the first n slots belong to this pick, so no slot beyond them is read.
        int n = picker.Pick(host.Runtime.Rendering.SpotLights, eye);
        return [.. Enumerable.Range(0, n).Select(i => picker[i].Owner.Name)];
    }

    [Fact]
    public void The_nearest_lit_lights_are_picked_nearest_first_up_to_the_shader_limit()
    {
        // From the origin, distance less range gives about 10 for B, 30 for E, 50 for C, 90 for A
        // and 290 for D. Off is nearest of all but has no intensity, so it is passed over.
        var (host, lights) = Build(("A", 100f, 10f, 1f), ("B", 20f, 10f, 1f), ("Off", 1f, 10f, 0f), ("C", 60f, 10f, 1f),
            ("D", 300f, 10f, 1f), ("E", 40f, 10f, 1f), ("LongThrow", 150f, 135f, 1f));
        using var _ = host;
        var picker = new SpotLightPicker();

        // Distance counts to the edge of a light's reach, so the long-throw beam 150 m off ranks as 15 m.
        Assert.Equal(["B", "LongThrow", "E", "C"], Picked(picker, host, Vector3.Zero));
        Assert.Equal(["D", "LongThrow", "A", "C"], Picked(picker, host, new Vector3(300f, 0f, 0f)));

        // Hiding B takes it out and giving Off an intensity brings it in. The eye is then inside
        // Off's reach, so it ranks first; the other three keep their order.
        lights[1].Owner.Hide();
        lights[2].Intensity = 2f;
        Assert.Equal(["Off", "LongThrow", "E", "C"], Picked(picker, host, Vector3.Zero));
        // MaxLights is one past the last slot, as indices start at 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => picker[SpotLightPicker.MaxLights]);
    }

    [Fact]
    public void No_lights_pick_nothing_and_the_cone_settings_stay_sane()
    {
        var (host, lights) = Build(("Headlight", 0f, 30f, 1f));
        using var _ = host;
        var light = lights[0];
        light.Owner.Hide();
        var picker = new SpotLightPicker();
        Assert.Equal(0, picker.Pick(host.Runtime.Rendering.SpotLights, Vector3.Zero));

        light.OuterAngle = 120f;
        Assert.Equal(89f, light.OuterAngle);
        light.InnerAngle = 95f;
        Assert.Equal(89f, light.InnerAngle);
        // Narrowing the outer cone pulls the inner angle down with it, from 89 to 10, so the inner
        // never exceeds the outer here.
        light.OuterAngle = 10f;
        Assert.Equal(10f, light.InnerAngle);
        // A negative range is replaced by 40 rather than clamped to zero.
        light.Range = -5f;
        Assert.Equal(40f, light.Range);
        light.Intensity = float.NaN;
        Assert.False(light.IsLit);
    }
}
