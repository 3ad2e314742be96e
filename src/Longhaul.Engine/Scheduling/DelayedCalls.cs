using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scheduling;

/// <summary>
/// A behaviour's named delayed calls: one of its own operations, defined once under a name, called once after
/// a delay in game time. Pending calls can be tested for and cancelled by name.
/// </summary>
public sealed class DelayedCalls
{
    readonly Behaviour _owner;
    readonly Dictionary<string, Action> _definitions = new(StringComparer.Ordinal);

    internal DelayedCalls(Behaviour owner) => _owner = owner;

    public void Define(string name, Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        _definitions[name] = operation;
    }

    /// <summary>Calls the named operation after <paramref name="delay"/> seconds of game time.</summary>
    public bool Schedule(string name, float delay)
    {
        if (_owner.IsDestroyed) return false;
        if (!_definitions.TryGetValue(name, out var operation))
        {
            _owner.Runtime.Log.Warn($"{_owner.GetType().Name} on '{_owner.Owner.Name}' has no delayed call named '{name}'.");
            return false;
        }
        _owner.Runtime.Calls.Add(_owner, name, operation, delay);
        return true;
    }

    public bool IsPending(string name) => _owner.Runtime.Calls.IsPending(_owner, name);

    public void Cancel(string name) => _owner.Runtime.Calls.Cancel(_owner, name);

    public void CancelAll() => _owner.Runtime.Calls.Cancel(_owner, null);
}
