using System.Runtime.InteropServices;
using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scheduling;

/// <summary>Every pending named delayed call of the runtime, run by the frame loop when their game time comes.</summary>
internal sealed class DelayedCallQueue(Runtime runtime)
{
    readonly List<DelayedCall> _pending = [];
    bool _hasCancelled;

    public void Add(Behaviour owner, string name, Action action, float delay) =>
        _pending.Add(new DelayedCall(owner, name, action, runtime.Time.SinceStartExact + Math.Max(0f, delay)));

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var call in CollectionsMarshal.AsSpan(_pending))
        {
            if (!call.IsCancelled && call.Owner == owner && call.Name == name) return true;
        }
        return false;
    }

    /// <summary>Cancels the owner's calls of that name, or all of the owner's calls when the name is null.</summary>
    public void Cancel(Behaviour owner, string? name)
    {
        foreach (ref var call in CollectionsMarshal.AsSpan(_pending))
        {
            if (!call.IsCancelled && call.Owner == owner && (name is null || call.Name == name))
            {
                call.IsCancelled = true;
                _hasCancelled = true;
            }
        }
    }

    /// <summary>Runs the calls that are due (frame step 4). Calls scheduled meanwhile wait for the next frame.</summary>
    public void RunDue()
    {
        double now = runtime.Time.SinceStartExact;
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            // Index, not a span: a call may schedule another, which can grow the list.
            DelayedCall call = _pending[i];
            if (call.IsCancelled || call.DueAt > now) continue;
            call.IsCancelled = true;
            _pending[i] = call;
            _hasCancelled = true;
            runtime.Invoke(call.Owner, call.Action, call.Name);
        }
        if (_hasCancelled)
        {
            _hasCancelled = false;
            _pending.RemoveAll(static c => c.IsCancelled);
        }
    }
}
