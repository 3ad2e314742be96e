using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// Watches the traffic of a running "Playground" as a soak drives on: how many vehicles the spawner keeps and how far
/// from the truck, and which solid bodies overlap (the live vehicles' and trailers' body boxes, and the player's rig
/// by its traffic collider). A brief overlap is a collision being resolved; one still there a look later is a fault.
/// </summary>
internal sealed class TrafficWatch
{
    /// <summary>Deeper than this the boxes are in each other, not touching; the solver lets bodies sink a little.</summary>
    const float Depth = 0.25f;

    readonly List<(string Name, Box Box)> _boxes = [];
    HashSet<(string, string)> _overlapping = [];
    readonly HashSet<(string, string)> _coupled = [];

    public int Looks { get; private set; }

    public int MostDriven { get; private set; }

    public int MostLive { get; private set; }

    /// <summary>Vehicles seen live at least once, by name.</summary>
    public HashSet<string> WokenNames { get; } = [];

    public List<string> Faults { get; } = [];

    /// <summary>One look at the scene; <paramref name="rig"/> are the player's truck and trailer colliders to count in.</summary>
    public void Look(TrafficSpawner spawner, Vector3 truck, IEnumerable<BoxCollider> rig)
    {
        Looks++;
        MostDriven = Math.Max(MostDriven, spawner.Count);
        if (spawner.Count > spawner.TargetCount) Fault($"{spawner.Count} vehicles, more than the spawner's {spawner.TargetCount}");

        _boxes.Clear();
        _coupled.Clear();
        foreach (var collider in rig)
        {
            if (collider.IsActive) _boxes.Add((collider.Owner.Name, Box.Of(collider)));
        }
        int live = 0;
        foreach (var vehicle in spawner.Vehicles)
        {
            if (vehicle.IsDestroyed) continue;
            float away = Vector3.Distance(vehicle.Transform.Position, truck);
            if (away > spawner.DespawnDistance + 60f) Fault($"{vehicle.Name} {away:0} m from the truck, beyond the spawner's {spawner.DespawnDistance:0} m");
            if (vehicle.Get<RigidBody>() is not { IsKinematic: false }) continue;
            live++;
            WokenNames.Add(vehicle.Name);
            if (vehicle.GetChild(0).Get<BoxCollider>() is { IsActive: true } shell) _boxes.Add((vehicle.Name, Box.Of(shell)));
            // A truck and its own trailer are coupled and do not collide: in a tight turn the trailer's nose swings
            // in beside the cab, as a real one does.
            if (vehicle.Get<TrafficTrailerAdder>()?.Trailer is { IsDestroyed: false } trailer) _coupled.Add((vehicle.Name, trailer.Name));
        }
        MostLive = Math.Max(MostLive, live);

        var now = new HashSet<(string, string)>();
        for (int i = 0; i < _boxes.Count; i++)
        {
            for (int j = i + 1; j < _boxes.Count; j++)
            {
                float depth = Box.Overlap(_boxes[i].Box, _boxes[j].Box);
                if (depth < Depth) continue;
                var pair = (_boxes[i].Name, _boxes[j].Name);
                if (_coupled.Contains(pair) || _coupled.Contains((pair.Item2, pair.Item1))) continue;
                now.Add(pair);
                if (_overlapping.Contains(pair)) Fault($"{pair.Item1} and {pair.Item2} stay {depth:0.00} m inside each other");
            }
        }
        _overlapping = now;
    }

    void Fault(string what)
    {
        // One line per fault kind and pair is enough to tell what went wrong.
        if (Faults.Count < 20 && !Faults.Contains(what)) Faults.Add(what);
    }

    /// <summary>A collider's box in the world: its centre, its three axes and half its size along each.</summary>
    readonly record struct Box(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        public static Box Of(BoxCollider collider)
        {
            var t = collider.Transform;
            var r = t.Rotation;
            return new Box(t.TransformPoint(collider.Centre), Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r),
                Vector3.Transform(Vector3.UnitZ, r), collider.Size * 0.5f);
        }

        /// <summary>
        /// How deep two boxes are in each other along the axis that separates them best (the smallest overlap of
        /// their projections on the fifteen axes of the separating-axis test), or zero when apart.
        /// </summary>
        public static float Overlap(in Box a, in Box b)
        {
            Span<Vector3> axes = stackalloc Vector3[15];
            axes[0] = a.X; axes[1] = a.Y; axes[2] = a.Z; axes[3] = b.X; axes[4] = b.Y; axes[5] = b.Z;
            int n = 6;
            foreach (var u in (ReadOnlySpan<Vector3>)[a.X, a.Y, a.Z])
            {
                foreach (var v in (ReadOnlySpan<Vector3>)[b.X, b.Y, b.Z])
                {
                    var cross = Vector3.Cross(u, v);
                    if (cross.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(cross);
                }
            }
            var between = b.Centre - a.Centre;
            float least = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                var axis = axes[i];
                float reach = a.Reach(axis) + b.Reach(axis) - MathF.Abs(Vector3.Dot(between, axis));
                if (reach <= 0f) return 0f;
                least = MathF.Min(least, reach);
            }
            return least;
        }

        float Reach(Vector3 axis) =>
            Half.X * MathF.Abs(Vector3.Dot(X, axis)) + Half.Y * MathF.Abs(Vector3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vector3.Dot(Z, axis));
    }
}
