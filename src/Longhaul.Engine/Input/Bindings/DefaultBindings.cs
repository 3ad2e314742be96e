namespace Longhaul.Engine.Input.Bindings;

/// <summary>The controls a first run starts with, and what a bad stored binding or "reset" goes back to.</summary>
public static class DefaultBindings
{
    public static readonly InputAction[] All = Enum.GetValues<InputAction>();

    public static ActionBinding For(InputAction action) => action switch
    {
        InputAction.Gas => new(Key.W, Key.Up, PadInput.RightTrigger),
        InputAction.BrakeReverse => new(Key.S, Key.Down, PadInput.LeftTrigger),
        InputAction.SteerLeft => new(Key.A, Key.Left, PadInput.LeftStickLeft),
        InputAction.SteerRight => new(Key.D, Key.Right, PadInput.LeftStickRight),
        InputAction.Handbrake => new(Key.Space, Key.None, PadInput.South),
        InputAction.Horn => new(Key.H, Key.None, PadInput.West),
        InputAction.Camera => new(Key.C, Key.None, PadInput.North),
        InputAction.Pause => new(Key.P, Key.None, PadInput.Start),
        InputAction.SeatBelt => new(Key.B, Key.None, PadInput.RightShoulder),
        InputAction.MenuUp => new(Key.Up, Key.None, PadInput.DpadUp),
        InputAction.MenuDown => new(Key.Down, Key.None, PadInput.DpadDown),
        InputAction.MenuLeft => new(Key.Left, Key.None, PadInput.DpadLeft),
        InputAction.MenuRight => new(Key.Right, Key.None, PadInput.DpadRight),
        InputAction.MenuPress => new(Key.Enter, Key.None, PadInput.South),
        _ => new(Key.None, Key.None, PadInput.None),
    };

    public static BindingGroup GroupOf(InputAction action) => action >= InputAction.MenuUp ? BindingGroup.Menu : BindingGroup.Driving;

    /// <summary>
    /// Keys that always do the same thing and cannot be bound: Escape is the back key (it pauses the drive, quits the
    /// garage and cancels a rebinding), F11 and F12 belong to the window (fullscreen, screenshot).
    /// </summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.F11 or Key.F12;
}
