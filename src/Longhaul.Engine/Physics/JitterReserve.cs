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
