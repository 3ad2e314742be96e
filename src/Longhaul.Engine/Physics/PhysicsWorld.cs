using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Longhaul.Engine.Logging;
using Logger = Longhaul.Engine.Logging.Logger;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The physics of a running game on a Jitter2 world. Game time is cut into fixed steps of <see cref="FixedStep"/>
/// seconds, at most <see cref="MaxStepsPerFrame"/> per frame, and time beyond that is dropped so that a stall never
/// snowballs. Each step: transforms push kinematic bodies and moved static colliders, surface tiles stream in near
/// moving bodies, the world steps (on one thread, its contacts in a repeatable order, so the same inputs give the same
/// poses in every process), dynamic bodies write their poses back, and trigger overlaps are found;
/// <see cref="DispatchContacts"/> then hands the callbacks to the behaviours. The work is split by concern: the registry of bodies and colliders, the transform sync, contacts and
/// triggers, and ray casts each have their own file.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 5;

    /// <summary>Standard gravity, metres per second squared: what vehicles tune their springs for.</summary>
    public const float StandardGravityAcceleration = 9.81f;

    /// <summary>Standard gravity straight down: the world's default.</summary>
    public static readonly Vector3 StandardGravity = new(0f, -StandardGravityAcceleration, 0f);

    // Room for this many bodies to leave the world at once: a town's traffic with its trailers and people.
    const int ReservedBodies = 1024;

    // Room for this many pairs of shapes in touch at once: the same traffic knocking in queues, loads on their decks.
    const int ReservedArbiters = 2048;

    readonly Logger _log;
    World? _world;
    BodyPool? _bodyPool;
    Vector3 _gravity = StandardGravity;
    double _accumulator;

    internal PhysicsWorld(Logger log)
    {
        _log = log;
        Layers = new LayerMatrix(log);
        _rayFilter = AcceptsRayTarget;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _surfaces = new SurfaceStreamer(_byShapeId);
        if (!JitterReserve.CanMakeContactRoom)
            _log.Warn("Physics: this Jitter2 keeps a body's contacts in lists this game cannot find; a body's first contacts will allocate as they come.");
        // Pairs carried over while both sides rest were tested under the old matrix.
        Layers.Changed += () => _checkAll = true;
    }

    /// <summary>Bodies whose joint keeps them from colliding with each other.</summary>
    internal JoinedBodies Joined { get; } = new();

    /// <summary>Which collision layers meet.</summary>
    public LayerMatrix Layers { get; }

    /// <summary>Fixed steps taken since the start.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                _log.Warn($"Physics: gravity {value} is not a number; it stays {_gravity}.");
                return;
            }
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>
    /// Jitter2 bodies made side by side with each new world, for the rigid bodies that join it (see <see cref="BodyPool"/>);
    /// a town's traffic with its trailers and people. Benchmarks set none to measure what that saves.
    /// </summary>
    internal int BodiesAhead { get; set; } = 1024;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static colliders in the world, surfaces left out (for tests and the debug overlay).</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Trigger overlaps currently tracked (for tests and the debug overlay).</summary>
    public int TriggerPairCount => _triggerTracker.PairCount;

    /// <summary>Bodies the simulation is moving now, statics and sleeping bodies left out (for tests and the debug overlay).</summary>
    public int AwakeBodyCount => _world?.RawData.ActiveRigidBodies.Length ?? 0;

    /// <summary>Tiles of static surfaces streamed into the simulation now (for tests and the debug overlay).</summary>
    public int ActiveSurfaceTiles => _surfaces.ActiveTileCount;

    internal World World => _world ??= CreateWorld();

    /// <summary>How many fixed steps this frame's scaled time buys.</summary>
    internal int TakeSteps(float scaledDelta)
    {
        _accumulator += scaledDelta;
        int steps = 0;
        // A hair of tolerance, so that 50 frames of 0.02 s make 50 steps despite rounding.
        while (_accumulator >= FixedStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= FixedStep) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step()
    {
        StepCount++;
        if (_world is null) return;
        PushTransforms();
        if (!_surfaces.IsEmpty) _surfaces.Update(_world, _bodies, StepCount);
        _world.Step(FixedStep, multiThread: false);
        PullTransforms();
        FindTriggerOverlaps();
    }

    /// <summary>
    /// A scene load, once the old scene's objects are gone: the new scene starts in a world as new as a fresh start's.
    /// A world that ran before differs in ways a body can feel: its pooled surface triangles and tile carriers keep the
    /// ids of their first use, and ids order the contacts, so the truck would settle a hair differently and a job
    /// restarted from the level panel would stop meeting the traffic of a fresh start. The step clock starts again too,
    /// so the scene's first steps fall on the same frames. Objects kept across loads go into the new world as they were.
    /// </summary>
    internal void BeginScene()
    {
        _accumulator = 0;
        if (_world is null) return;
        var bodies = new List<RigidBody>(_bodies.Count);
        foreach (var entry in _bodies) bodies.Add(entry.Body);
        var statics = new List<Collider>(_statics.Count + _surfaces.Surfaces.Count);
        foreach (var entry in _statics) statics.Add(entry.Collider);
        foreach (var entry in _surfaces.Surfaces) statics.Add(entry.Collider);
        var joints = new List<Joint>(_joints);

        foreach (var joint in joints) Remove(joint);
        foreach (var body in bodies) Remove(body);
        foreach (var collider in statics) Detach(collider);
        foreach (var entry in _movedStatics) entry.MoveQueued = false;
        _movedStatics.Clear();
        _surfaces.Clear();
        _world.Dispose();
        _world = null;
        _bodyPool = null;

        foreach (var collider in statics) Attach(collider);
        foreach (var body in bodies) Add(body);
        foreach (var joint in joints) Add(joint);
        if (bodies.Count + statics.Count + joints.Count > 0)
            _log.Info($"Physics: {bodies.Count} bodies, {statics.Count} static colliders and {joints.Count} joints kept across the scene load.");
    }

    public void Dispose()
    {
        // Components outlive the world in a host torn down mid-scene: they must not reach into freed memory.
        foreach (var entry in _bodies)
        {
            foreach (var collider in entry.Colliders) collider.Collider.Entry = null;
            entry.Body.Entry = null;
        }
        foreach (var entry in _statics) ForgetStatic(entry);
        for (int i = _surfaces.Surfaces.Count - 1; i >= 0; i--)
        {
            var entry = _surfaces.Surfaces[i];
            _surfaces.Unregister(entry);
            ForgetStatic(entry);
        }
        _surfaces.Clear();
        foreach (var joint in _joints) joint.Slot = -1;
        _bodies.Clear();
        _statics.Clear();
        _movedStatics.Clear();
        _joints.Clear();
        Joined.Clear();
        _byShapeId.Clear();
        _surfaceContacts.Clear();
        _zones.Clear();
        _staticsToCheck.Clear();
        _bodyTriggers = 0;
        _staticTriggers = 0;
        _triggerTracker.Clear();
        _world?.Dispose();
        _world = null;
        _bodyPool = null;

        static void ForgetStatic(ColliderEntry entry)
        {
            if (entry.Moved is not null && entry.Collider.HasOwner) entry.Collider.Transform.Moved -= entry.Moved;
            entry.Collider.Entry = null;
        }
    }

    World CreateWorld()
    {
        var world = new World
        {
            Gravity = _gravity.ToJitter(),
            BroadPhaseFilter = new LayerFilter(Layers, Joined),
            // Contacts solved in a repeatable order: in the default order two processes that ran the same steps bit for
            // bit part at the first contact a body lands on, and the same job with the same seed stops meeting the
            // same traffic.
            SolveMode = SolveMode.Deterministic,
        };
        world.NarrowPhaseFilter = new SurfaceContactFilter(world);
        world.DynamicTree.Filter = MayEverTouch;
        // The traffic of a town with its trailers and people comes and goes; taking it away must not allocate.
        JitterReserve.Bodies(world, ReservedBodies);
        JitterReserve.Arbiters(world, ReservedArbiters);
        _bodyPool = new BodyPool(world, BodiesAhead);
        return world;
    }

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as a pair at all. Two static bodies never push each other, yet a
    /// map is full of them touching (posts and walls on the ground, scenery on streamed road tiles): kept, each such
    /// pair would be looked at every step. Triggers are found by the world's own queries, never through Jitter2's
    /// contacts: kept, their pairs (dormant traffic and zones against the roads around them) would be filtered again
    /// every step and grow and shrink the pair table, a fresh array each time. A collider that becomes a trigger or
    /// stops being one is attached afresh, so its pairs are looked at again. Layers, which can change while a pair
    /// lasts, are the <see cref="LayerFilter"/>'s.
    /// </summary>
    static bool MayEverTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b) || IsTrigger(a) || IsTrigger(b)) return false;
        return !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static });
    }

    // Nearly every proxy is a collider's own shape, a sealed class: told by its type at once, before asking for the interface.
    static bool IsTrigger(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape placed ? placed.Collider.IsTrigger : proxy is IColliderProxy { Collider.IsTrigger: true };

    static void RemoveSlot<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot < 0 || slot > last) return;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }
}
