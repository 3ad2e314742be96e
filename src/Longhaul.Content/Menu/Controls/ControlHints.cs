using Longhaul.Engine.Input.Bindings;

namespace Longhaul.Content.Menu.Controls;

/// <summary>The texts that tell the player which keys and buttons do what, made from the bindings in force.</summary>
public static class ControlHints
{
    /// <summary>The pause panel's list of the drive's controls.</summary>
    public static string[] ShortcutLines(InputBindings bindings) =>
    [
        $"{bindings.KeysFor(InputAction.Gas)}: gas      {bindings.KeysFor(InputAction.BrakeReverse)}: brake (hold to reverse)",
        $"{bindings.KeysFor(InputAction.SteerLeft)} and {bindings.KeysFor(InputAction.SteerRight)}: steer      {bindings.KeysFor(InputAction.Handbrake)}: handbrake",
        $"{bindings.KeysFor(InputAction.Pause)} or Esc: pause      {bindings.KeysFor(InputAction.Camera)}: camera view      {bindings.KeysFor(InputAction.Horn)}: horn      {bindings.KeysFor(InputAction.SeatBelt)}: seat belt",
        $"Gamepad: {Pad(bindings, InputAction.Gas)} gas, {Pad(bindings, InputAction.BrakeReverse)} brake, "
            + $"{PadPair(bindings, InputAction.SteerLeft, InputAction.SteerRight)} steer, {Pad(bindings, InputAction.Handbrake)} handbrake",
        $"{Pad(bindings, InputAction.Pause)} pause, {Pad(bindings, InputAction.Camera)} camera view, {Pad(bindings, InputAction.Horn)} horn, "
            + $"{Pad(bindings, InputAction.SeatBelt)} seat belt",
    ];

    /// <summary>The one-line reminder shown as the drive starts.</summary>
    public static string StartLine(InputBindings bindings) =>
        $"{bindings.KeyNameFor(InputAction.Gas)}/{bindings.KeyNameFor(InputAction.BrakeReverse)} gas and brake, "
        + $"{bindings.KeyNameFor(InputAction.SteerLeft)}/{bindings.KeyNameFor(InputAction.SteerRight)} steer, "
        + $"{bindings.KeyNameFor(InputAction.Handbrake)} handbrake, {bindings.KeyNameFor(InputAction.Pause)} pause";

    static string Pad(InputBindings bindings, InputAction action) => bindings.PadNameFor(action);

    // Steering on the two sides of one stick reads as that stick; anything else names both controls.
    static string PadPair(InputBindings bindings, InputAction left, InputAction right)
    {
        var (l, r) = (bindings[left].Pad, bindings[right].Pad);
        if (l == PadInput.LeftStickLeft && r == PadInput.LeftStickRight) return "left stick";
        if (l == PadInput.RightStickLeft && r == PadInput.RightStickRight) return "right stick";
        return $"{bindings.PadNameFor(left)} / {bindings.PadNameFor(right)}";
    }
}
