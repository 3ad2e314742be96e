namespace Longhaul.Engine.Input.Bindings;

/// <summary>The three places an action's controls sit: its main key, a second key, and its gamepad control.</summary>
public enum BindingSlot
{
    Key,
    AltKey,
    Pad,
}
