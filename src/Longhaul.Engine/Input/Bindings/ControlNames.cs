/*
 * Turns a key, gamepad control or action into display text through overloads that switch on the
 * enum value, hold no state and fall back to the member's own name when no arm matches.
 * InputBindings builds its key and pad hints and its log warnings from these texts. It saves and
 * parses bindings by enum member name instead, so rewording a text here leaves stored controls
 * readable.
 */
namespace Longhaul.Engine.Input.Bindings;

/// <summary>How keys, gamepad controls and actions are named on screen: short, the way the keycaps and pads print them.</summary>
public static class ControlNames
{
    /// <summary>
    /// Digits are computed from their distance to Digit0, which needs the ten digit members to be
    /// consecutive and ascending: Digit7 gives '0' + 7, and the cast to char makes that "7" rather
    /// than the number 55. Letters and arrows reach the last arm, so W and Up print as their member
    /// names.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "none",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    // Named as on the common pads: the face buttons by their letters, the shoulders and triggers by their marks.
    public static string Of(PadInput pad) => pad switch
    {
        PadInput.None => "none",
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.Start => "Start",
        PadInput.Select => "Back",
        PadInput.DpadUp => "D-pad up",
        PadInput.DpadDown => "D-pad down",
        PadInput.DpadLeft => "D-pad left",
        PadInput.DpadRight => "D-pad right",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStickLeft => "Left stick left",
        PadInput.LeftStickRight => "Left stick right",
        PadInput.LeftStickUp => "Left stick up",
        PadInput.LeftStickDown => "Left stick down",
        PadInput.RightStickLeft => "Right stick left",
        PadInput.RightStickRight => "Right stick right",
        PadInput.RightStickUp => "Right stick up",
        PadInput.RightStickDown => "Right stick down",
        _ => pad.ToString(),
    };

    /// <summary>
    /// An action added without an arm shows its member name instead of throwing.
    /// </summary>
    public static string Of(InputAction action) => action switch
    {
        InputAction.Gas => "Gas",
        InputAction.BrakeReverse => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Horn => "Horn",
        InputAction.Camera => "Camera view",
        InputAction.Pause => "Pause",
        InputAction.SeatBelt => "Seat belt",
        InputAction.MenuUp => "Menu up",
        InputAction.MenuDown => "Menu down",
        InputAction.MenuLeft => "Menu left",
        InputAction.MenuRight => "Menu right",
        InputAction.MenuPress => "Menu press",
        _ => action.ToString(),
    };
}
