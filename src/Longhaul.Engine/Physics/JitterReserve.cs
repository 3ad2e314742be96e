using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Jitter2 keeps what it needs to hand out again the places of removed bodies and of entries of its tree of bounding
/// boxes in lists that grow, doubling, the first time more of them are out at once than ever before: a stretch of road
/// streaming out or a vehicle taken off the road would then allocate in the middle of steady driving (a hundred tiles
/// of road going at once, 100 KB). Making that many and taking them out again, at a moment that allocates anyway (a
/// new world, the first visit of more road than ever), sizes those lists ahead.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Room for <paramref name="count"/> bodies to be taken out of the world without Jitter2 allocating.</summary>
    public static void Bodies(World world, int count)
    {
        var bodies = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            bodies[i] = world.CreateRigidBody();
            bodies[i].MotionType = MotionType.Static;
        }
        for (int i = count - 1; i >= 0; i--) world.Remove(bodies[i]);
    }

    /// <summary>
    /// Room for <paramref name="count"/> arbiters, the pairs of shapes in touch, in the world's table of them. The table
    /// is split into parts by the pair's hash, each made on its first entry and grown as it fills: a part first used
    /// by a knock in a queue of traffic would allocate mid-drive. Stand-in arbiters between two stand-in bodies, out
    /// again before any step, leave every part with room and the arbiters themselves in Jitter2's pool.
    /// </summary>
    public static void Arbiters(World world, int count)
    {
        var first = world.CreateRigidBody();
        var second = world.CreateRigidBody();
        first.MotionType = MotionType.Static;
        second.MotionType = MotionType.Static;
        var arbiters = new Arbiter[count];
        // Ids far above any a shape is given, so that none of them can be a pair already in the table.
        for (int i = 0; i < count; i++) world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue - (ulong)count - 1, first, second, out arbiters[i]);
        for (int i = count - 1; i >= 0; i--) world.Remove(arbiters[i]);
        world.Remove(second);
        world.Remove(first);
    }

    // A body's own set of the arbiters it is in, its list of the bodies it touches and its island's set of bodies are
    // not public: found by name, once. A Jitter2 that names them otherwise makes nothing ready (the world logs it).
    const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", Internal);
    static readonly FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", Internal);
    static readonly FieldInfo? IslandBodiesField = typeof(Island).GetField("InternalBodies", Internal);

    /// <summary>Whether <see cref="Contacts"/> can make room in this Jitter2.</summary>
    public static readonly bool CanMakeContactRoom =
        ContactsField?.FieldType == typeof(HashSet<Arbiter>) &&
        ConnectionsField?.FieldType == typeof(List<JBody>) &&
        IslandBodiesField?.FieldType == typeof(HashSet<JBody>);

    /// <summary>
    /// How many contacts one body is made ready for: a vehicle in a queue touches the ones before and behind it, a
    /// deck its loads, a stretch of road what stands and falls on it.
    /// </summary>
    public const int ContactsAhead = 8;

    /// <summary>
    /// Room for <see cref="ContactsAhead"/> contacts at once in the lists Jitter2 keeps for one body: its arbiters, the
    /// bodies it touches, and the bodies of its island. Jitter2 makes each list on the body's first contact and
    /// doubles it as more come, so a vehicle's first knock, or a third car joining a queue that touches, allocates in
    /// the middle of a drive. Made ready when the body is made, a moment that allocates anyway. Islands merge into the
    /// larger and go back to the world's pool with their room, so the room made here stays in use.
    /// </summary>
    public static void Contacts(JBody body)
    {
        const int count = ContactsAhead;
        if (!CanMakeContactRoom) return;
        ((HashSet<Arbiter>)ContactsField!.GetValue(body)!).EnsureCapacity(count);
        var connections = (List<JBody>)ConnectionsField!.GetValue(body)!;
        if (connections.Capacity < count) connections.Capacity = count;
        if (body.Island is { } island) ((HashSet<JBody>)IslandBodiesField!.GetValue(island)!).EnsureCapacity(count);
    }

    /// <summary>Room for <paramref name="count"/> shapes to be taken out of the world's tree without Jitter2 allocating.</summary>
    public static void TreeEntries(World world, int count)
    {
        var tree = world.DynamicTree;
        var entries = new Entry[count];
        for (int i = 0; i < count; i++)
        {
            entries[i] = new Entry(i);
            tree.AddProxy(entries[i], active: false);
        }
        for (int i = count - 1; i >= 0; i--) tree.RemoveProxy(entries[i]);
    }

    /// <summary>
    /// A stand-in entry of the tree, far below the map and apart from the others (the tree degenerates into a list when
    /// thousands of its boxes are the same box), out again before any step could pair it with anything.
    /// </summary>
    sealed class Entry(int index) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox { get; } = new(
            new JVector(index % 128 * 2f, -1e5f, index / 128 * 2f),
            new JVector(index % 128 * 2f + 1f, -1e5f + 1f, index / 128 * 2f + 1f));
    }
}
