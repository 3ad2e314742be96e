using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic.Pedestrians;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic.Pedestrians;

public class WalkersKeepClearTests
{
    /// <summary>Where each walker starts: a pavement leg, metres along it (negative: from its end), which way round and how fast.</summary>
    readonly record struct Start(int Leg, float Along, bool Reversed, float Speed);

    static readonly Dictionary<string, Start[]> s_meetings = new()
    {
        ["head-on on a pavement"] = [new(0, 10f, false, 1.3f), new(0, 30f, true, 1.4f)],
        ["catching up"] = [new(0, 12f, false, 1.1f), new(0, 4f, false, 1.6f)],
        ["head-on over a crossing"] = [new(0, -1.5f, false, 1.3f), new(2, 1.5f, true, 1.3f)],
        ["a crowd both ways round"] =
        [
            new(0, 3f, false, 1.2f), new(0, 9f, true, 1.5f), new(0, 20f, false, 1.6f), new(0, 27f, true, 1.1f), new(0, -2f, false, 1.3f),
            new(2, 3f, true, 1.4f), new(2, 10f, false, 1.2f), new(2, 24f, true, 1.6f), new(2, 40f, false, 1.1f), new(2, -3f, true, 1.3f),
        ],
    };

    [Theory]
    [InlineData("head-on on a pavement")]
    [InlineData("catching up")]
    [InlineData("head-on over a crossing")]
    [InlineData("a crowd both ways round")]
    public void Walkers_never_overlap_and_none_is_left_stuck(string meeting)
    {
        var starts = s_meetings[meeting];
        using var street = new TownStreet();
        var walkers = Place(street, starts);
        var walked = new float[walkers.Length];
        var last = walkers.Select(w => w.Transform.Position).ToArray();
        float closest = float.PositiveInfinity;
        bool passedAbreast = false;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            street.Host.RunFrame();
            for (int i = 0; i < walkers.Length; i++)
            {
                var at = walkers[i].Transform.Position;
                walked[i] += Flat(at - last[i]);
                last[i] = at;
                for (int j = i + 1; j < walkers.Length; j++)
                {
                    float apart = Flat(at - walkers[j].Transform.Position);
                    closest = MathF.Min(closest, apart);
                    passedAbreast |= walkers[i].Reversed != walkers[j].Reversed && walkers[i].Leg == walkers[j].Leg && MathF.Abs(walkers[i].Along - walkers[j].Along) < 0.2f;
                }
            }
        }
        Assert.True(closest >= Pedestrian.Separation - 1e-3f, $"two walkers came within {closest:0.000} m of each other");
        // Free, each would walk 45 m or more in the time; waiting at the kerbs for the traffic's turn takes some of it.
        for (int i = 0; i < walkers.Length; i++) Assert.True(walked[i] > 20f, $"{walkers[i].Owner.Name} walked only {walked[i]:0.0} m ({walkers[i].State} on leg {walkers[i].Leg})");
        if (starts.Any(s => s.Reversed)) Assert.True(passedAbreast, "nobody met anyone coming the other way");
    }

    [Fact]
    public void A_walker_catching_up_keeps_a_gap_behind_the_slower_one_and_takes_its_pace()
    {
        using var street = new TownStreet();
        var (slow, fast) = Place(street, s_meetings["catching up"]) is [var a, var b] ? (a, b) : throw new InvalidOperationException();
        street.Host.RunFor(20f);
        float gap = slow.Along - fast.Along;
        Assert.InRange(gap, 0.9f, 1.8f);
        Assert.Equal(slow.Speed, fast.Speed, 0.05f);
        Assert.Equal(1.1f, fast.Speed, 0.05f);
    }

    /// <summary>A truck's body, 9 m long, 2.5 m wide.</summary>
    static readonly Vector3 s_truck = new(2.5f, 3.2f, 9f);

    [Theory]
    [InlineData("parked across the pavement")]
    [InlineData("parked over the crossing")]
    [InlineData("driving in across the pavement")]
    [InlineData("nosing out of a yard over part of the pavement")]
    public void A_walker_stops_short_of_a_vehicle_in_its_way_or_steps_round_it_and_walks_on_once_it_has_gone(string obstacle)
    {
        using var street = new TownStreet();
        var loop = street.Pavements.Loops[0];
        // The first pavement runs +Z at x = +5.9 from z = 170; the road's kerb is at x = 4.
        float z0 = TownStreet.Trim;
        RigidBody truck;
        Pedestrian walker;
        float leaveAt = float.PositiveInfinity, passedRound;
        switch (obstacle)
        {
            case "parked across the pavement":
                // Nose on the pavement, tail out in the road, 30 m along.
                truck = street.Parked(new Vector3(3f, 0f, z0 + 30f), s_truck, 90f);
                walker = Place(street, [new(0, 20f, false, 1.3f)])[0];
                leaveAt = 15f;
                passedRound = loop.RoundAt(0, 33f);
                break;
            case "parked over the crossing":
                // Along the northbound lane, standing on the far crossing's stripes.
                var far = loop.Crossings[1]!;
                truck = street.Parked(new Vector3(-2f, 0f, far.Middle.Z), s_truck, 0f);
                walker = Place(street, [new(0, -3f, false, 1.3f)])[0];
                leaveAt = 15f;
                passedRound = loop.RoundAt(2, 1f);
                break;
            case "nosing out of a yard over part of the pavement":
                // From beyond the pavement's outer edge to 0.4 m short of the walking line: there is room on the kerb side.
                truck = street.Parked(new Vector3(10f, 0f, z0 + 30f), s_truck, 90f);
                walker = Place(street, [new(0, 20f, false, 1.3f)])[0];
                passedRound = loop.RoundAt(0, 33f);
                break;
            default:
                // Out of the road and over the pavement at 4 m/s, just ahead of the walker.
                truck = street.Parked(new Vector3(-6f, 0.4f, z0 + 30f), s_truck with { Z = 6f }, 90f);
                truck.UseGravity = false;
                truck.Velocity = new Vector3(4f, 0f, 0f);
                walker = Place(street, [new(0, 26f, false, 1.3f)])[0];
                passedRound = loop.RoundAt(0, 33f);
                break;
        }
        var size = obstacle == "driving in across the pavement" ? s_truck with { Z = 6f } : s_truck;
        float closest = float.PositiveInfinity, heldShortAt = float.NaN;
        bool held = false, steppedRound = false;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            float now = frame / 60f;
            if (now >= leaveAt && now < leaveAt + 0.5f) truck.Teleport(new Vector3(0f, 1.6f, -500f), Quaternion.Identity);
            street.Host.RunFrame();
            if (now < leaveAt + 0.5f) closest = MathF.Min(closest, TownStreet.Clearance(walker.Transform.Position, truck, size));
            held |= walker.IsHeldByVehicle;
            steppedRound |= walker.IsSteppingRound;
            if (MathF.Abs(now - (leaveAt - 1f)) < 1e-3f)
            {
                Assert.True(walker.IsHeldByVehicle, $"a second before the truck leaves the walker is {walker.State}, not held, at {walker.Transform.Position}");
                Assert.Null(walker.OnCrossing);
                Assert.Equal(0f, walker.Speed);
                heldShortAt = TownStreet.Clearance(walker.Transform.Position, truck, size);
            }
        }
        if (obstacle.StartsWith("nosing out")) Assert.True(steppedRound, "the walker never stepped round the truck");
        else Assert.True(held, "the walker never stopped for the truck");
        Assert.True(closest >= Pedestrian.Radius, $"the walker came within {closest:0.00} m of the truck's side");
        // On the pavement it stands a short step from the truck's side, not metres back.
        if (obstacle == "parked across the pavement") Assert.InRange(heldShortAt, Pedestrian.Radius, 1.6f);
        Assert.True(loop.RoundAt(walker.Leg, walker.Along) > passedRound, $"the walker did not go on: {walker.State} on leg {walker.Leg} at {walker.Along:0.0}");
    }

    [Fact]
    public void A_walker_held_up_by_a_truck_that_stays_gives_up_and_goes_back_the_other_way()
    {
        using var street = new TownStreet();
        street.Parked(new Vector3(3f, 0f, TownStreet.Trim + 30f), s_truck, 90f);
        var walker = Place(street, [new(0, 24f, false, 1.3f)])[0];
        Assert.True(street.Host.RunUntil(() => walker.IsHeldByVehicle, maxSeconds: 6f));
        float heldAt = walker.Along, since = street.Host.Runtime.Time.SinceStart;
        Assert.True(street.Host.RunUntil(() => walker.Reversed, maxSeconds: Pedestrian.TurnBackAfter + 2f));
        Assert.InRange(street.Host.Runtime.Time.SinceStart - since, Pedestrian.TurnBackAfter - 0.5f, Pedestrian.TurnBackAfter + 0.5f);
        street.Host.RunFor(5f);
        Assert.False(walker.IsHeldByVehicle);
        Assert.True(walker.Along < heldAt - 4f, $"the walker stayed at {walker.Along:0.0} m, held at {heldAt:0.0} m");
    }

    [Fact]
    public void The_same_start_gives_the_same_walk_at_any_frame_rate()
    {
        var at30 = Record(fps: 30f);
        var at144 = Record(fps: 144f);
        int steps = Math.Min(at30.Count, at144.Count);
        Assert.True(steps > 40 * 50, $"only {steps} steps recorded");
        for (int s = 0; s < steps; s++) Assert.True(at30[s].SequenceEqual(at144[s]), $"the walkers differ at step {s}: {string.Join(" ", at30[s])} against {string.Join(" ", at144[s])}");
        // And the walk was a real one: people crossed in front of the traffic and met each other.
        Assert.NotEqual(at30[0][0], at30[steps - 1][0]);
    }

    /// <summary>Every walker's position at every physics step of 45 s of the street, with traffic both ways, from the same start.</summary>
    static List<Vector3[]> Record(float fps)
    {
        using var street = new TownStreet();
        // Woken and placed at the same frame rate in both: the spawner decides on the physics step, and walkers it
        // woke for a different number of steps before they are placed would carry that into the walk.
        var walkers = Place(street, s_meetings["a crowd both ways round"]);
        var steps = new List<Vector3[]>();
        var recorder = street.Host.Runtime.CreateObject<StepRecorder>("Recorder");
        recorder.Walkers = walkers;
        recorder.Steps = steps;
        street.Car(street.Northbound, TownStreet.Trim - 40f, seed: 1, speed: 11f);
        street.Car(street.Southbound, TownStreet.Trim - 60f, seed: 2, speed: 11f);
        // A frame of no time: the cars and the recorder have their first frame, and all start at the same step.
        street.Host.RunFrame(0f);
        street.Host.RunFor(45f, fps);
        return steps;
    }

    /// <summary>Records the walkers' positions each physics step, after they have moved (it is made after them).</summary>
    sealed class StepRecorder : Behaviour
    {
        public Pedestrian[] Walkers = [];
        public List<Vector3[]> Steps = [];

        protected override void OnPhysicsStep()
        {
            var row = new Vector3[Walkers.Length];
            for (int i = 0; i < row.Length; i++) row[i] = Walkers[i].Transform.Position;
            Steps.Add(row);
        }
    }

    /// <summary>A pool of walkers, all awake, then each put where its start says.</summary>
    static Pedestrian[] Place(TownStreet street, Start[] starts, float fps = 60f)
    {
        var spawner = street.People(count: starts.Length);
        // The spawner wakes one a physics step: every walker awake before they are placed, whatever the frame rate.
        Assert.True(street.Host.RunUntil(() => spawner.Pool.Count == starts.Length && spawner.Pool.All(p => p.Owner.IsShown), maxSeconds: 1f, fps: fps),
            "the spawner did not wake its pool");
        var loop = street.Pavements.Loops[0];
        var walkers = new Pedestrian[starts.Length];
        for (int i = 0; i < starts.Length; i++)
        {
            var (leg, along, reversed, speed) = starts[i];
            walkers[i] = spawner.Pool[i];
            walkers[i].WalkSpeed = speed;
            walkers[i].PlaceOn(loop, leg, along >= 0f ? along : loop.Legs[leg].Length + along, reversed);
        }
        return walkers;
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
