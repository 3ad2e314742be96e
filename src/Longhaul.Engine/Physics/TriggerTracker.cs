using Longhaul.Engine.Core;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The trigger overlaps of consecutive steps: a pair seen for the first time is an enter, a pair seen again a stay,
/// a pair no longer seen a leave. Pairs whose collider is switched off are dropped without a word. A pair neither of
/// whose colliders moved in the step is not looked for at all and is carried over as it was; stays go only to pairs
/// with a behaviour that hears them, so that traffic standing still inside scenery's zones costs nothing.
/// </summary>
internal sealed class TriggerTracker
{
    struct Pair
    {
        public Collider Trigger;
        public Collider Other;
        public long Key;
        public long LastSeen;
    }

    // Sized for a busy scene up front, so that growing them does not allocate in the middle of a drive.
    readonly List<Pair> _pairs = new(512);
    readonly Dictionary<long, int> _index = new(512);
    readonly List<ContactEvent> _events = new(1024);
    long _step;

    public int PairCount => _pairs.Count;

    internal List<ContactEvent> Events => _events;

    /// <summary>Starts a step; <paramref name="step"/> is the world's step count, which colliders' moves are stamped with.</summary>
    public void BeginStep(long step) => _step = step;

    /// <summary>The trigger and the other collider overlap in this step.</summary>
    public void Touch(Collider trigger, Collider other)
    {
        long key = KeyOf(trigger, other);
        if (_index.TryGetValue(key, out int slot))
        {
            var pair = _pairs[slot];
            pair.LastSeen = _step;
            _pairs[slot] = pair;
            return;
        }
        _index[key] = _pairs.Count;
        _pairs.Add(new Pair { Trigger = trigger, Other = other, Key = key, LastSeen = _step });
        _events.Add(new ContactEvent(ContactKind.Enter, trigger, other));
    }

    /// <summary>After every overlap of the step was touched: stays for the pairs still there, leaves for the rest.</summary>
    public void EndStep()
    {
        int listeners = BehaviourHookTable.AddedVersion;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.LastSeen != _step)
            {
                if (!StoodStill(pair.Trigger) || !StoodStill(pair.Other)) continue;
                pair.LastSeen = _step;
                _pairs[i] = pair;
            }
            if (HearsStays(pair.Trigger, listeners) || HearsStays(pair.Other, listeners))
            {
                _events.Add(new ContactEvent(ContactKind.Stay, pair.Trigger, pair.Other));
            }
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.LastSeen == _step) continue;
            _events.Add(new ContactEvent(ContactKind.Leave, pair.Trigger, pair.Other));
            RemoveAt(i);
        }
    }

    /// <summary>Forgets every pair of a collider leaving the world: it reports no leave, and an enter when it comes back.</summary>
    public void Drop(Collider collider)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Trigger == collider || pair.Other == collider) RemoveAt(i);
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _index.Clear();
        _events.Clear();
    }

    bool StoodStill(Collider collider) => collider.Entry is { } entry && entry.LastMoved != _step;

    /// <summary>Worked out again only when behaviours were added since, so a stay costs a comparison or two.</summary>
    static bool HearsStays(Collider collider, int listeners)
    {
        var entry = collider.Entry;
        if (entry is null) return false;
        if (entry.ListenVersion != listeners)
        {
            entry.ListenVersion = listeners;
            var body = collider.AttachedBody;
            entry.HearsStays = HasStayListener(collider.Owner) || (body is not null && body.Owner != collider.Owner && HasStayListener(body.Owner));
        }
        return entry.HearsStays;
    }

    static bool HasStayListener(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && BehaviourHookTable.HearsTriggerStays(behaviour.GetType())) return true;
        }
        return false;
    }

    static long KeyOf(Collider a, Collider b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    void RemoveAt(int slot)
    {
        _index.Remove(_pairs[slot].Key);
        int last = _pairs.Count - 1;
        if (slot != last)
        {
            var moved = _pairs[last];
            _pairs[slot] = moved;
            _index[moved.Key] = slot;
        }
        _pairs.RemoveAt(last);
    }
}
