using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Longhaul.Engine.Core;

/// <summary>
/// The callbacks of a behaviour that the frame loop calls over and over: per frame, after the frame, before each
/// physics step. The runtime keeps one list per hook of the behaviours whose type overrides it, and walks them
/// all with one loop, so ten thousand behaviours with only a per-frame callback cost nothing in the other passes.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
}

internal static class BehaviourHookTable
{
    /// <summary>How many hooks the runtime keeps a list for; <see cref="SlotOf"/> numbers them.</summary>
    public const int Count = 3;

    static readonly ConcurrentDictionary<Type, BehaviourHooks> s_byType = new();
    static readonly ConcurrentDictionary<Type, bool> s_hearsStays = new();
    static int s_added;

    /// <summary>Changes whenever a behaviour is added anywhere, so that who hears a callback is worked out again.</summary>
    public static int AddedVersion => Volatile.Read(ref s_added);

    internal static void NoteAdded() => Interlocked.Increment(ref s_added);

    /// <summary>Whether the type has a trigger-stay callback: the physics world hands out no stays nobody hears.</summary>
    public static bool HearsTriggerStays(Type type) => s_hearsStays.GetOrAdd(type, static t => Overrides(t, "OnTriggerStay", [typeof(Physics.Collider)]));

    /// <summary>The hooks a behaviour type overrides, found once per type.</summary>
    public static BehaviourHooks For(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, "OnFrame") ? BehaviourHooks.Frame : 0)
        | (Overrides(t, "OnAfterFrame") ? BehaviourHooks.AfterFrame : 0)
        | (Overrides(t, "OnPhysicsStep") ? BehaviourHooks.PhysicsStep : 0));

    /// <summary>The number of a single hook's list: 0, 1 or 2.</summary>
    public static int SlotOf(BehaviourHooks hook) => BitOperations.TrailingZeroCount((uint)hook);

    /// <summary>The single hook whose list is number <paramref name="slot"/>.</summary>
    public static BehaviourHooks AtSlot(int slot) => (BehaviourHooks)(1 << slot);

    /// <summary>Runs the callback <paramref name="hook"/> names on <paramref name="behaviour"/>, with the runtime's fault handling.</summary>
    public static void Call(Behaviour behaviour, BehaviourHooks hook)
    {
        switch (hook)
        {
            case BehaviourHooks.Frame: behaviour.RunFrame(); break;
            case BehaviourHooks.AfterFrame: behaviour.RunAfterFrame(); break;
            case BehaviourHooks.PhysicsStep: behaviour.RunPhysicsStep(); break;
            default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "one hook at a time");
        }
    }

    static bool Overrides(Type type, string method, Type[]? parameters = null)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters ?? Type.EmptyTypes);
        return found is not null && found.GetBaseDefinition().DeclaringType == typeof(Behaviour) && found.DeclaringType != typeof(Behaviour);
    }
}
