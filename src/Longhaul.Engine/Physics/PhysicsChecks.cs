using Longhaul.Engine.Core;

namespace Longhaul.Engine.Physics;

/// <summary>
/// The checks of the physics components' setters, and the one log line a refused value gets, so that every
/// property refuses bad input the same way: the value is not taken and the reason is logged.
/// </summary>
internal static class PhysicsChecks
{
    public static bool IsFinite(float value) => float.IsFinite(value);

    public static bool IsPositive(float value) => float.IsFinite(value) && value > 0f;

    public static bool IsNonNegative(float value) => float.IsFinite(value) && value >= 0f;

    public static bool IsFinite(Vector3 value) => JitterMath.IsFinite(value);

    public static bool IsPositive(Vector3 value) => IsPositive(value.X) && IsPositive(value.Y) && IsPositive(value.Z);

    /// <summary>Logs that <paramref name="component"/> refused a value; the caller keeps the old one.</summary>
    public static void Refuse(Component component, string property, object? value, string outcome = "the old value stays")
    {
        if (component.HasOwner)
            component.Runtime.Log.Warn($"Physics: {component.GetType().Name} on '{component.Owner.Name}' cannot take {property} = {value}; {outcome}.");
    }
}
