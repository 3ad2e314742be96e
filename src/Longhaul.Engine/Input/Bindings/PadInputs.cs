namespace Longhaul.Engine.Input.Bindings;

/// <summary>Reads a <see cref="PadInput"/> from this frame's gamepad state.</summary>
public static class PadInputs
{
    public static readonly PadInput[] All = Enum.GetValues<PadInput>();

    /// <summary>How far the control is pushed, 0 to 1, before any dead zone; 0 without a gamepad.</summary>
    public static float Raw(InputState input, PadInput pad)
    {
        if (!input.GamepadConnected) return 0f;
        return pad switch
        {
            PadInput.None => 0f,
            PadInput.LeftTrigger => Math.Max(0f, input.Axis(GamepadAxis.LeftTrigger)),
            PadInput.RightTrigger => Math.Max(0f, input.Axis(GamepadAxis.RightTrigger)),
            PadInput.LeftStickLeft => Math.Max(0f, -input.Axis(GamepadAxis.LeftX)),
            PadInput.LeftStickRight => Math.Max(0f, input.Axis(GamepadAxis.LeftX)),
            PadInput.LeftStickUp => Math.Max(0f, -input.Axis(GamepadAxis.LeftY)),
            PadInput.LeftStickDown => Math.Max(0f, input.Axis(GamepadAxis.LeftY)),
            PadInput.RightStickLeft => Math.Max(0f, -input.Axis(GamepadAxis.RightX)),
            PadInput.RightStickRight => Math.Max(0f, input.Axis(GamepadAxis.RightX)),
            PadInput.RightStickUp => Math.Max(0f, -input.Axis(GamepadAxis.RightY)),
            PadInput.RightStickDown => Math.Max(0f, input.Axis(GamepadAxis.RightY)),
            _ => input.ButtonHeld(ButtonOf(pad)) ? 1f : 0f,
        };
    }

    public static bool IsButton(PadInput pad) => pad is >= PadInput.South and <= PadInput.DpadRight;

    public static bool IsStick(PadInput pad) => pad >= PadInput.LeftStickLeft;

    /// <summary>The button behind a button control; only meaningful when <see cref="IsButton"/>.</summary>
    public static GamepadButton ButtonOf(PadInput pad) => (GamepadButton)(pad - PadInput.South);
}
