/*
 * Moves the yard's truck in and out of a bay zone tagged "FinalStop" and counts physics steps
 * against the gauge's fill amount. BayYard builds the scene; a test then places the truck with
 * MoveTruck and advances with RunSteps, since a move has no effect on the gauge until a step has
 * run. The expected numbers rest on a rise of 0.005 per step inside and a fall of 0.01 per step
 * during the roll-back. Some tests write the fill amount directly to start from a chosen level.
 */
using System.Numerics;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>The bay's gauge: one rise per physics step, the 199th completes, and the roll-back after leaving.</summary>
public class ParkingGaugeTests
{
    static readonly Vector3 InBay = Vector3.Zero;
    /// <summary>
    /// Forty metres back along Z, far beyond a bay that is 12 long on that axis.
    /// </summary>
    static readonly Vector3 OutOfBay = new(0f, 0f, -40f);

    static ZoneYard BayYard() => new((_, b) => ZoneYard.Zone(b, "FinalStop", Vector3.Zero, new Vector3(10f, 4f, 12f)));

    /// <summary>
    /// 198 rises of 0.005 come to a nominal 0.99, and the first row holds only while the summed
    /// floats stay just under 0.99f; one more rise gives about 0.995. If each of the three
    /// colliders added its own rise, the gauge would be full after about 66 steps.
    /// </summary>
    [Theory]
    [InlineData(198, false)]
    [InlineData(199, true)]
    public void A_truck_of_three_colliders_fills_the_gauge_once_per_step_and_the_199th_step_completes(int steps, bool completes)
    {
        using var yard = BayYard();
        // These static selections form the key checked below: location 3 and route 0 give
        // "WhichMap3WhichRoute0".
        PlayHandler.WhichLocationSelected = 3;
        PlayHandler.WhichRouteSelected = 0;
        var bay = yard.Host.Runtime.Objects.Single(o => o.Tag == "FinalStop").Get<BoxCollider>()!;
        yard.StartDrive();
        yard.RunSteps(1);
        yard.MoveTruck(InBay);
        yard.RunSteps(steps);

        Assert.Equal(completes, yard.Gauge.FillAmount >= 0.99f);
        Assert.Equal(completes, !bay.Enabled);
        // Completion hides the gauge and records the route under its key.
        Assert.Equal(!completes, yard.PlayHandler.ParkingImage.IsShown);
        // The stored value is the route number, here 0, so HasKey is what shows that a record was
        // written at all.
        Assert.Equal(completes, yard.Host.Runtime.Prefs.HasKey("WhichMap3WhichRoute0"));
        if (completes)
        {
            Assert.Equal(0, yard.Host.Runtime.Prefs.GetInt("WhichMap3WhichRoute0"));
            Assert.True(yard.PlayHandler.HasJobEnded);
            Assert.Equal(0.01f, yard.Host.Runtime.Time.Scale);
        }
        else Assert.Equal(0.99f, yard.Gauge.FillAmount, 0.0001f);
    }

    [Fact]
    public void Leaving_at_04_clears_at_once_and_leaving_at_02_drains_a_hundredth_per_wait_then_clears()
    {
        using var yard = BayYard();
        yard.MoveTruck(InBay);
        yard.RunSteps(2);
        Assert.True(yard.PlayHandler.ParkingImage.IsShown);

        // Writing the level directly avoids stepping up to it; 0.04 is under the 0.05 limit, so
        // the first step outside clears the gauge.
        yard.Gauge.FillAmount = 0.04f;
        yard.MoveTruck(OutOfBay);
        yard.RunSteps(1);
        Assert.Equal(0f, yard.Gauge.FillAmount);
        Assert.False(yard.PlayHandler.ParkingImage.IsShown);

        yard.MoveTruck(InBay);
        yard.RunSteps(1);
        Assert.True(yard.PlayHandler.ParkingImage.IsShown);
        yard.Gauge.FillAmount = 0.2f;
        yard.MoveTruck(OutOfBay);
        yard.RunSteps(1);
        var seen = new List<float> { yard.Gauge.FillAmount };
        // The cap of 40 samples ends the loop if the gauge never clears, so the test fails instead
        // of hanging.
        while (yard.PlayHandler.ParkingImage.IsShown && seen.Count < 40)
        {
            yard.RunSteps(1);
            seen.Add(yard.Gauge.FillAmount);
        }
        // The step in which the truck leaves does not drain yet; the first hundredth goes in the
        // step after it.
        Assert.Equal(0.2f, seen[0]);
        Assert.Equal(0.19f, seen[1], 0.0001f);
        Assert.Equal(0f, seen[^1]);
        Assert.False(yard.PlayHandler.ParkingImage.IsShown);
        // 0.2 down by hundredths; the step that takes it under 0.05 clears it in the same breath.
        Assert.Equal(0.06f, seen[^2], 0.0001f);
        // One sample at 0.2, fourteen from 0.19 down to 0.06, and a last one where the nominal
        // 0.05 is already cleared to 0.
        Assert.Equal(16, seen.Count);
    }

    [Fact]
    public void Coming_back_during_the_roll_back_stops_it_and_the_gauge_rises_from_the_drained_value()
    {
        using var yard = BayYard();
        yard.MoveTruck(InBay);
        yard.RunSteps(100);
        Assert.Equal(0.5f, yard.Gauge.FillAmount, 0.001f);

        yard.MoveTruck(OutOfBay);
        yard.RunSteps(6);
        float drained = yard.Gauge.FillAmount;
        // Six steps outside are the leaving step plus five drains: 0.5 - 5 * 0.01 = 0.45.
        Assert.InRange(drained, 0.44f, 0.46f);

        yard.MoveTruck(InBay);
        yard.RunSteps(1);
        // A roll-back still running would take 0.01 in the same step and leave the gauge lower
        // than before, not 0.005 higher.
        Assert.Equal(drained + 0.005f, yard.Gauge.FillAmount, 0.0001f);
        yard.RunSteps(20);
        Assert.Equal(drained + 21 * 0.005f, yard.Gauge.FillAmount, 0.001f);
        Assert.True(yard.PlayHandler.ParkingImage.IsShown);
    }

    [Fact]
    public void After_the_failure_banner_the_bay_neither_fills_nor_completes()
    {
        using var yard = BayYard();
        yard.PlayHandler.OverPanel.Show();
        yard.MoveTruck(InBay);
        // 250 steps are well past the 199 that would otherwise complete the bay.
        yard.RunSteps(250);

        Assert.Equal(0f, yard.Gauge.FillAmount);
        Assert.False(yard.PlayHandler.ParkingImage.IsShown);
        Assert.True(yard.Host.Runtime.Objects.Single(o => o.Tag == "FinalStop").Get<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_bay_switched_off_and_on_under_the_truck_counts_as_a_new_visit_so_leaving_still_drains_the_gauge()
    {
        using var yard = BayYard();
        var bay = yard.Host.Runtime.Objects.Single(o => o.Tag == "FinalStop").Get<BoxCollider>()!;
        yard.MoveTruck(InBay);
        yard.RunSteps(20);
        // Switched off, the bay drops the truck's overlaps without a word; back on, all three colliders enter again.
        bay.Enabled = false;
        yard.RunSteps(3);
        bay.Enabled = true;
        yard.RunSteps(20);
        // Twenty steps before and twenty after make 0.2, so the three steps with the bay off
        // neither fill nor drain the gauge.
        Assert.Equal(40 * 0.005f, yard.Gauge.FillAmount, 0.001f);

        yard.MoveTruck(OutOfBay);
        // Draining from 0.2 takes 16 steps, so 30 are ample. If the first three entries were still
        // counted, the three exits would leave a remainder and the drain would not begin.
        yard.RunSteps(30);
        Assert.Equal(0f, yard.Gauge.FillAmount);
        Assert.False(yard.PlayHandler.ParkingImage.IsShown);
    }
}
