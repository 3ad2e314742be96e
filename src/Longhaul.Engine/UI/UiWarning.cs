using Longhaul.Engine.Core;

namespace Longhaul.Engine.UI;

/// <summary>Logs a rejected UI value. A component set up before it is attached has no log yet; that warning goes to the console.</summary>
internal static class UiWarning
{
    public static void Write(Component component, string message)
    {
        Runtime? runtime;
        try { runtime = component.Runtime; }
        catch (InvalidOperationException) { runtime = null; }
        if (runtime is not null) runtime.Log.Warn(message);
        else Console.Error.WriteLine($"[WARN] {message}");
    }

    public static string NameOf(Component component)
    {
        try { return component.Owner.Name; }
        catch (InvalidOperationException) { return "(not attached)"; }
    }
}
