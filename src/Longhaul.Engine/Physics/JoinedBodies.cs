using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Pairs of bodies held together by a joint that asked for them not to collide with each other (a truck and the
/// trailer on its hitch, whose boxes meet in a tight turn). Counted, so that two such joints between the same pair
/// keep it apart until both are gone.
/// </summary>
internal sealed class JoinedBodies
{
    readonly Dictionary<(JBody, JBody), int> _pairs = [];

    public bool IsEmpty => _pairs.Count == 0;

    public void Add(JBody a, JBody b)
    {
        var key = Key(a, b);
        _pairs[key] = _pairs.GetValueOrDefault(key) + 1;
    }

    public void Remove(JBody a, JBody b)
    {
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out int count)) return;
        if (count > 1) _pairs[key] = count - 1;
        else _pairs.Remove(key);
    }

    public bool Contains(JBody a, JBody b) => _pairs.ContainsKey(Key(a, b));

    public void Clear() => _pairs.Clear();

    // One key for either order; the bodies' ids put the pair in a fixed order.
    static (JBody, JBody) Key(JBody a, JBody b) => a.RigidBodyId <= b.RigidBodyId ? (a, b) : (b, a);
}
