using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// Keeps the town's pavements peopled around the player's truck. It makes a fixed pool of pedestrians once, at its
/// first frame, all hidden: a hidden pedestrian is dormant and costs nothing. When the truck is near the town it
/// wakes them one at a time on pavements in a ring round it, out of the player's view (far off, or behind the truck), from a seeded source, and sends them
/// back to sleep once the truck has left them behind. Under a hidden object (traffic switched off) it never runs,
/// and no pedestrian is made.
/// </summary>
public sealed class PedestrianSpawner : Behaviour
{
    public PedestrianCrossings? Crossings;

    /// <summary>The player's truck, around which people walk.</summary>
    public Transform? Player;

    public int Seed = 1;

    /// <summary>How many pedestrians there are at most.</summary>
    public int PoolSize = 28;

    /// <summary>A pedestrian wakes no nearer to the truck than this, metres, so that none appears under its nose...</summary>
    public float MinWakeDistance = 45f;

    /// <summary>...and no farther than this.</summary>
    public float MaxWakeDistance = 150f;

    /// <summary>Nearer than this a pedestrian wakes only behind the truck, where the player is not looking.</summary>
    public float InViewDistance = 110f;

    /// <summary>Beyond this a pedestrian goes back to sleep.</summary>
    public float SleepDistance = 200f;

    /// <summary>How many places one physics step may try, so that a town far off costs a frame next to nothing.</summary>
    public int AttemptsPerStep = 2;

    readonly List<Pedestrian> _pool = [];
    Random? _random;

    public IReadOnlyList<Pedestrian> Pool => _pool;

    /// <summary>Pedestrians walking now.</summary>
    public int AwakeCount { get; private set; }

    protected override void OnFirstFrame()
    {
        _random = new Random(Seed);
        for (int i = 0; i < PoolSize; i++)
        {
            var person = Runtime.CreateObject($"Pedestrian {i + 1}", Owner);
            var figure = Runtime.CreateObject("Figure", person);
            var renderer = figure.Add<MeshRenderer>();
            renderer.Mesh = PedestrianLooks.Variant(_random.Next(PedestrianLooks.VariantCount));
            renderer.Material = PedestrianLooks.Material;
            var walker = person.Add<Pedestrian>();
            walker.Crossings = Crossings;
            walker.Figure = figure.Transform;
            walker.WalkSpeed = 1.1f + (float)_random.NextDouble() * 0.5f;
            person.Hide();
            _pool.Add(walker);
        }
    }

    /// <summary>
    /// Decided on the physics step, not the rendered frame: the seeded draws then fall at the same moments of game time
    /// whatever the frame rate, so the same job meets the same people (and the traffic that stops for them).
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (Player is null || Player.Owner.IsDestroyed || Crossings?.Pavements is not { Loops.Count: > 0 } pavements || _random is null) return;
        var centre = Player.Position;
        float sleepSquared = SleepDistance * SleepDistance;
        int awake = 0;
        Pedestrian? asleep = null;
        for (int i = 0; i < _pool.Count; i++)
        {
            var walker = _pool[i];
            if (!walker.Owner.IsShown)
            {
                asleep ??= walker;
                continue;
            }
            if (Vector3.DistanceSquared(walker.Transform.Position, centre) > sleepSquared) walker.Owner.Hide();
            else awake++;
        }
        AwakeCount = awake;
        if (asleep is null) return;
        for (int attempt = 0; attempt < AttemptsPerStep; attempt++)
        {
            if (TryWake(asleep, pavements, centre))
            {
                AwakeCount++;
                return;
            }
        }
    }

    bool TryWake(Pedestrian walker, PavementNetwork pavements, Vector3 centre)
    {
        var random = _random!;
        var loop = pavements.Loops[random.Next(pavements.Loops.Count)];
        int leg = random.Next(2) * 2;
        float along = (float)random.NextDouble() * loop.Legs[leg].Length;
        var at = loop.Legs[leg].PointAt(along, out _);
        float distance = Vector3.Distance(at, centre);
        if (distance < MinWakeDistance || distance > MaxWakeDistance) return false;
        if (distance < InViewDistance && Vector3.Dot(Player!.Forward, at - centre) > 0f) return false;
        walker.PlaceOn(loop, leg, along);
        walker.Owner.Show();
        return true;
    }
}
