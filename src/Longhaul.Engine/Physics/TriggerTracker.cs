namespace Longhaul.Engine.Physics;

/// <summary>
/// The trigger overlaps of consecutive steps: a pair seen for the first time is an enter, a pair seen again a stay,
/// a pair no longer seen a leave. Pairs whose collider is switched off are dropped without a word.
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

    readonly List<Pair> _pairs = [];
    readonly Dictionary<long, int> _index = [];
    readonly List<ContactEvent> _events = [];
    long _step;

    public int PairCount => _pairs.Count;

    internal List<ContactEvent> Events => _events;

    public void BeginStep() => _step++;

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
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.LastSeen == _step) _events.Add(new ContactEvent(ContactKind.Stay, pair.Trigger, pair.Other));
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
