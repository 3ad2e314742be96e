using Longhaul.Engine.Core;

namespace Longhaul.Engine.Scheduling;

/// <summary>
/// A behaviour's timed sequences. Each is defined once under a name and then started, and stopped, by that
/// name with at most one argument. Starting runs the sequence's steps up to its first wait before returning.
/// </summary>
public sealed class SequenceRunner
{
    readonly Behaviour _owner;
    readonly Dictionary<string, Func<object?, IEnumerator<Wait>>> _definitions = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type?> _argumentTypes = new(StringComparer.Ordinal);

    internal SequenceRunner(Behaviour owner) => _owner = owner;

    public void Define(string name, Func<IEnumerator<Wait>> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        _definitions[name] = _ => sequence();
        _argumentTypes[name] = null;
    }

    public void Define<T>(string name, Func<T, IEnumerator<Wait>> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        _definitions[name] = argument => sequence((T)argument!);
        _argumentTypes[name] = typeof(T);
    }

    public bool IsDefined(string name) => _definitions.ContainsKey(name);

    /// <summary>Starts the sequence of that name; an unknown name or a destroyed owner starts nothing and logs it.</summary>
    public bool Start(string name) => Start(name, null, hasArgument: false);

    public bool Start<T>(string name, T argument) => Start(name, argument, hasArgument: true);

    /// <summary>True while at least one run of the named sequence is waiting.</summary>
    public bool IsRunning(string name)
    {
        var running = _owner.Runtime.Sequences.Running;
        for (int i = 0; i < running.Count; i++)
        {
            var sequence = running[i];
            if (!sequence.IsFinished && sequence.Owner == _owner && sequence.Name == name) return true;
        }
        return false;
    }

    /// <summary>Stops every run of the named sequence that this behaviour started.</summary>
    public void Stop(string name)
    {
        var scheduler = _owner.Runtime.Sequences;
        var running = scheduler.Running;
        for (int i = 0; i < running.Count; i++)
        {
            var sequence = running[i];
            if (sequence.Owner == _owner && sequence.Name == name) scheduler.Stop(sequence);
        }
    }

    /// <summary>Stops every sequence this behaviour started.</summary>
    public void StopAll()
    {
        var scheduler = _owner.Runtime.Sequences;
        var running = scheduler.Running;
        for (int i = 0; i < running.Count; i++)
        {
            var sequence = running[i];
            if (sequence.Owner == _owner) scheduler.Stop(sequence);
        }
    }

    bool Start(string name, object? argument, bool hasArgument)
    {
        var log = _owner.Runtime.Log;
        if (_owner.IsDestroyed)
        {
            log.Warn($"Sequence '{name}' not started: {_owner.GetType().Name} was destroyed.");
            return false;
        }
        if (!_definitions.TryGetValue(name, out var create))
        {
            log.Warn($"{_owner.GetType().Name} on '{_owner.Owner.Name}' has no sequence named '{name}'.");
            return false;
        }
        Type? expected = _argumentTypes[name];
        if (expected is not null && (!hasArgument || (argument is null ? expected.IsValueType : !expected.IsInstanceOfType(argument))))
        {
            log.Warn($"Sequence '{name}' of {_owner.GetType().Name} needs a {expected.Name} argument.");
            return false;
        }
        _owner.Runtime.Sequences.Start(_owner, name, create(argument));
        return true;
    }
}
