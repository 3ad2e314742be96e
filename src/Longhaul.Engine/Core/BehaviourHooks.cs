using System.Collections.Concurrent;
using System.Reflection;

namespace Longhaul.Engine.Core;

/// <summary>
/// Which per-frame callbacks a behaviour type overrides. The frame loop keeps a list per callback, so that ten
/// thousand behaviours with only a per-frame callback cost nothing in the after-frame and physics passes.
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
    static readonly ConcurrentDictionary<Type, BehaviourHooks> s_byType = new();

    public static BehaviourHooks For(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, "OnFrame") ? BehaviourHooks.Frame : 0)
        | (Overrides(t, "OnAfterFrame") ? BehaviourHooks.AfterFrame : 0)
        | (Overrides(t, "OnPhysicsStep") ? BehaviourHooks.PhysicsStep : 0));

    static bool Overrides(Type type, string method)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return found is not null && found.GetBaseDefinition().DeclaringType == typeof(Behaviour) && found.DeclaringType != typeof(Behaviour);
    }
}
