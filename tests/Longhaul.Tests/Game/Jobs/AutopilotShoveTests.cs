using Xunit;

namespace Longhaul.Tests.Game.Jobs;

/// <summary>
/// The autopilot that drives the soak once "left the way" at a junction: an AI rig's trailer swept the nose of the
/// truck standing at the junction mouth and shoved it back, and the autopilot, braking to stand, held the brake pedal
/// that at a standstill is the reverse pedal; the gearbox went into reverse and the harder it "braked" the faster the
/// truck backed away, 20 m off its way in four seconds.
/// </summary>
public class AutopilotShoveTests
{
    [Fact]
    public void A_truck_shoved_backwards_while_the_autopilot_wants_it_to_stand_stops_and_stays_in_a_forward_gear()
    {
        using var drive = new JobDrive(location: 0, route: 0, truck: 0, looseCargo: false);
        var pilot = drive.Pilot;
        var truck = drive.Truck;
        var start = truck.Transform.Position;
        // It means to stand where it is, as behind a vehicle crossing its way: nothing to park or pay for here.
        pilot.Plan.Limit(0f, 60f, 0f);
        int frame = 0;
        pilot.StopWhen = _ =>
        {
            // A shove of a few km/h backwards, as from a trailer swinging into the truck's nose.
            if (frame++ == 10) truck.Body.Velocity = -truck.Transform.Forward * 2.5f;
            return frame > 5 * 50;
        };
        pilot.Drive();

        float moved = (truck.Transform.Position - start).Length();
        Assert.True(moved < 3f, $"the truck went {moved:0.0} m from where it was shoved, in gear {truck.Gear}");
        Assert.True(truck.Gear >= 0, $"the autopilot left the truck in reverse (gear {truck.Gear})");
    }
}
