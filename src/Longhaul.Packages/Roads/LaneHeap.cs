namespace Longhaul.Packages.Roads;

/// <summary>
/// The open list of the lane search: a binary min-heap of (estimate, lane). Entries made stale by a cheaper way in
/// stay until popped and are skipped then, which is cheaper than finding and moving them.
/// </summary>
internal sealed class LaneHeap
{
    float[] _keys;
    int[] _nodes;
    int _count;

    public LaneHeap(int capacity)
    {
        _keys = new float[capacity];
        _nodes = new int[capacity];
    }

    public void Clear() => _count = 0;

    public void Push(float key, int node)
    {
        if (_count == _keys.Length)
        {
            // Grows only on the first searches of a network; later searches reuse the room.
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _nodes, _count * 2);
        }

        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_keys[parent] <= key)
            {
                break;
            }

            _keys[i] = _keys[parent];
            _nodes[i] = _nodes[parent];
            i = parent;
        }

        _keys[i] = key;
        _nodes[i] = node;
    }

    public bool TryPop(out float key, out int node)
    {
        if (_count == 0)
        {
            key = 0f;
            node = -1;
            return false;
        }

        key = _keys[0];
        node = _nodes[0];
        _count--;
        if (_count > 0)
        {
            float lastKey = _keys[_count];
            int lastNode = _nodes[_count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= _count)
                {
                    break;
                }

                if (child + 1 < _count && _keys[child + 1] < _keys[child])
                {
                    child++;
                }

                if (_keys[child] >= lastKey)
                {
                    break;
                }

                _keys[i] = _keys[child];
                _nodes[i] = _nodes[child];
                i = child;
            }

            _keys[i] = lastKey;
            _nodes[i] = lastNode;
        }

        return true;
    }
}
