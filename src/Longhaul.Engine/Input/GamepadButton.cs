/*
 * Numbers buttons in PadInput's order, because PadInputs.ButtonOf casts the offset from South.
 */
namespace Longhaul.Engine.Input;

public enum GamepadButton
{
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
}
