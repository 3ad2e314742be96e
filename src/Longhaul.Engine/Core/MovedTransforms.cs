namespace Longhaul.Engine.Core;

/// <summary>
/// The transforms that moved since their watchers were last told, each held once however often it moved. A moving
/// body is written up to five times a frame by the physics; its watchers (the culling grid's copies of where its
/// renderers stand, its wheels' included) need to hear of it once, before the frame is drawn, so the move itself
/// only notes the transform here and <see cref="TellWatchers"/> walks what moved when the copies are about to be used.
/// Only transforms with a watcher at or below them are noted, so objects nobody keeps a copy of cost nothing.
/// </summary>
internal sealed class MovedTransforms
{
    readonly List<Transform> _moved = [];

    /// <summary>Transforms waiting for their watchers to be told.</summary>
    public int Count => _moved.Count;

    internal void Add(Transform transform)
    {
        transform.MovedSlot = _moved.Count;
        _moved.Add(transform);
    }

    /// <summary>Forgets a transform that goes before its watchers were told, so nothing holds on to a destroyed object.</summary>
    internal void Remove(Transform transform)
    {
        int slot = transform.MovedSlot;
        if (slot < 0) return;
        transform.MovedSlot = -1;
        int last = _moved.Count - 1;
        if (slot != last)
        {
            var moved = _moved[last];
            _moved[slot] = moved;
            moved.MovedSlot = slot;
        }
        _moved.RemoveAt(last);
    }

    /// <summary>Tells the watchers at and below every transform that moved, then starts a new list.</summary>
    public void TellWatchers()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var transform = _moved[i];
            transform.MovedSlot = -1;
            transform.TellWatchersBelow();
        }
        _moved.Clear();
    }
}
