namespace Longhaul.Engine.Input.Bindings;

/// <summary>A gamepad control an action can be bound to: a button, a trigger, or one direction of a stick.</summary>
public enum PadInput
{
    None,
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
}
