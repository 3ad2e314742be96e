/*
 * Checks how traffic vehicles switch between dormant and live, and when they are destroyed, as a
 * trigger zone arrives, stays or moves away. Each test builds a small scene on a headless host,
 * prepares vehicles with SetUp or the toggle, then advances time and looks at the state. Where the
 * zone has to move, its StepScript is given a new position and a single fixed physics step
 * follows, so the tests pin down the very step in which the reaction happens.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Tests.Support;
using Xunit;
using static Longhaul.Tests.Game.Traffic.TrafficYard;

namespace Longhaul.Tests.Game.Traffic;

public class TrafficToggleTests
{
    /// <summary>
    /// Where a zone is parked to be clear of the vehicles near the origin; moving it here counts as
    /// leaving them.
    /// </summary>
    static readonly Vector3 FarAway = new(0f, 0f, 500f);

    [Fact]
    public void A_set_up_vehicle_is_dormant_and_stays_put_although_its_template_was_live()
    {
        SceneObject car = null!;
        using var host = TestHost.OneScene(b => car = Vehicle(b, "Car", new Vector3(0f, 5f, 0f)));
        Assert.True(IsLive(car));

        SetUp(car);
        host.RunFor(1f);

        Assert.True(IsDormant(car));
        // Gravity stays on in this test, so a body still being simulated would have fallen from
        // its height of 5 within the second.
        Assert.Equal(new Vector3(0f, 5f, 0f), car.Transform.Position);
    }

    [Fact]
    public void A_set_up_vehicle_wakes_in_the_step_it_meets_a_zone_and_is_not_destroyed_by_its_own_switch()
    {
        SceneObject car = null!, notSetUp = null!, zone = null!;
        using var host = TestHost.OneScene(b =>
        {
            zone = Zone(b, FarAway);
            car = Vehicle(b, "Car", Vector3.Zero);
            notSetUp = Vehicle(b, "Placed", new Vector3(6f, 0f, 0f));
        });
        SetUp(car);
        // Made dormant by the switch alone, without SetUp: the contrast that shows a dormant
        // vehicle is not woken merely for being dormant.
        notSetUp.Get<TrafficToggle>()!.OnOrOff(false);
        // Without gravity both hold their places while the zone is away, so the zone's move is the
        // only thing that can bring about a meeting.
        foreach (var vehicle in new[] { car, notSetUp }) vehicle.Get<RigidBody>()!.UseGravity = false;
        host.RunFor(0.1f);

        // Brings the zone from 500 away onto the car; the one step that follows must be enough to
        // wake it.
        zone.Get<StepScript>()!.Positions = [Vector3.Zero];
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.True(IsLive(car));
        Assert.True(IsDormant(notSetUp));

        // The capsule went out of the world and the body part came in: neither reads as leaving the zone.
        host.RunFor(1f);
        Assert.False(car.IsDestroyed);
        Assert.True(IsLive(car));
        // Being live is not enough: the first child's box must itself be reported as overlapping
        // the zone, or the swap of colliders would have left the car outside it.
        Assert.Contains(car.GetChild(0).Get<BoxCollider>()!, OverlapsOf(host, zone));
    }

    [Fact]
    public void Leaving_a_zone_destroys_live_and_dormant_vehicles_and_takes_a_linked_trailer_along()
    {
        SceneObject truck = null!, trailer = null!, dormant = null!, zone = null!;
        using var host = TestHost.OneScene(b =>
        {
            zone = Zone(b, Vector3.Zero);
            truck = Vehicle(b, "Truck", Vector3.Zero, pullsTrailer: true);
            // At 200 along Z it is outside the zone at the origin, as its dormancy below confirms,
            // and still 300 from where the zone goes. It never leaves a zone itself, so its
            // destruction has to come through the truck's link.
            trailer = Vehicle(b, "Trailer", new Vector3(0f, 0f, 200f), isTrailer: true);
            dormant = Vehicle(b, "Dormant", new Vector3(5f, 0f, 0f));
        });
        truck.Get<TrailerAdder>()!.Trailer = trailer;
        SetUp(trailer);
        SetUp(truck);
        SetUp(dormant);
        foreach (var vehicle in new[] { truck, trailer, dormant }) vehicle.Get<RigidBody>()!.UseGravity = false;
        host.RunFor(0.2f);
        Assert.True(IsLive(truck));
        Assert.True(IsDormant(trailer));

        zone.Get<StepScript>()!.Positions = [FarAway];
        host.RunFrame(PhysicsWorld.FixedStep);

        Assert.True(truck.IsDestroyed);
        Assert.True(trailer.IsDestroyed);
        Assert.True(dormant.IsDestroyed);
    }

    [Fact]
    public void The_switch_is_idempotent_and_skips_what_a_plain_car_lacks()
    {
        SceneObject car = null!;
        using var host = TestHost.OneScene(b => car = Vehicle(b, "Car", Vector3.Zero));
        var toggle = car.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        // Each state is requested twice in a row, and the repeat must change nothing. The car has
        // neither trailer option, so the clean log also shows that the missing parts are passed
        // over quietly.
        toggle.OnOrOff(true);
        toggle.OnOrOff(true);
        host.RunFrame();
        Assert.True(IsLive(car));

        toggle.OnOrOff(false);
        toggle.OnOrOff(false);
        Assert.True(IsDormant(car));
        Assert.Equal(0, host.Log.Count(LogLevel.Error) + host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_trailer_made_dormant_again_inside_the_zone_wakes_at_the_next_step()
    {
        SceneObject trailer = null!;
        using var host = TestHost.OneScene(b =>
        {
            Zone(b, Vector3.Zero);
            trailer = Vehicle(b, "Trailer", Vector3.Zero, isTrailer: true);
        });
        trailer.Get<RigidBody>()!.UseGravity = false;
        SetUp(trailer);
        host.RunFor(0.2f);
        Assert.True(IsLive(trailer));

        // As the trailer adder re-links at its first frame.
        SetUp(trailer);
        Assert.True(IsDormant(trailer));
        // The zone has not moved, so the wake has to come from a vehicle already inside it, not
        // from the zone's arrival.
        host.RunFrame(PhysicsWorld.FixedStep);

        Assert.True(IsLive(trailer));
        host.RunFor(0.5f);
        Assert.False(trailer.IsDestroyed);
    }

    /// <summary>
    /// Advances the simulation by one fixed step to gather the contacts, so call it only after
    /// checks that depend on the current step. The probe stays on the zone and keeps adding to the
    /// returned list if the host runs on.
    /// </summary>
    static List<Collider> OverlapsOf(Longhaul.Engine.Hosting.HeadlessHost host, SceneObject zone)
    {
        var heard = new List<Collider>();
        var probe = zone.Add<OverlapProbe>();
        probe.Heard = heard;
        host.RunFrame(PhysicsWorld.FixedStep);
        return heard;
    }

    /// <summary>
    /// Collects the colliders reported to the zone during a step; a collider is added again for
    /// every step it stays.
    /// </summary>
    sealed class OverlapProbe : Behaviour
    {
        public List<Collider> Heard = [];

        protected override void OnTriggerStay(Collider other) => Heard.Add(other);
    }
}
