using Longhaul.Engine.Input;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Input;

/// <summary>
/// Keyboard, mouse (as the pointer) and the first gamepad, read from raylib once a frame. raylib keeps a queue
/// of key presses but none of mouse presses, so a mouse click released within the same poll of window events
/// is seen only if raylib saw the button down.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    const int Pad = 0;

    static readonly (GamepadButton Button, Rl.GamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.South, Rl.GamepadButton.RightFaceDown),
        (GamepadButton.East, Rl.GamepadButton.RightFaceRight),
        (GamepadButton.West, Rl.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Rl.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Rl.GamepadButton.MiddleRight),
        (GamepadButton.Select, Rl.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Rl.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Rl.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Rl.GamepadButton.LeftFaceRight),
    ];

    public void Poll(InputState state)
    {
        state.SetScreenSize(new Vector2(GetScreenWidth(), GetScreenHeight()));
        state.SetWindowFocused(IsWindowFocused());
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++) state.SetKey(keys[i].Key, IsKeyDown(keys[i].Raylib));
        // The key states miss a tap that began and ended between two polls; raylib's queue of presses keeps it.
        // The queue is refilled by every poll of window events, so draining it here sees each press once.
        for (int raylibKey = GetKeyPressed(); raylibKey != 0; raylibKey = GetKeyPressed())
        {
            state.AddKeyPress(KeyMap.FromRaylib(raylibKey));
        }

        state.SetPointer(GetMousePosition(), IsMouseButtonDown(Rl.MouseButton.Left));
        state.SetScroll(GetMouseWheelMove());

        bool connected = IsGamepadAvailable(Pad);
        state.SetGamepad(connected);
        if (!connected)
        {
            for (int i = 0; i < Buttons.Length; i++) state.SetButton(Buttons[i].Button, false);
            for (var axis = GamepadAxis.LeftX; axis <= GamepadAxis.RightTrigger; axis++) state.SetAxis(axis, 0f);
            return;
        }
        state.SetAxis(GamepadAxis.LeftX, GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftX));
        state.SetAxis(GamepadAxis.LeftY, GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftY));
        state.SetAxis(GamepadAxis.RightX, GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightX));
        state.SetAxis(GamepadAxis.RightY, GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightY));
        state.SetAxis(GamepadAxis.LeftTrigger, Trigger(GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftTrigger)));
        state.SetAxis(GamepadAxis.RightTrigger, Trigger(GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightTrigger)));
        for (int i = 0; i < Buttons.Length; i++) state.SetButton(Buttons[i].Button, IsGamepadButtonDown(Pad, Buttons[i].Raylib));
    }

    // raylib reports a trigger from -1 (released) to 1 (pressed); the engine wants 0 to 1.
    static float Trigger(float value) => Math.Clamp((value + 1f) * 0.5f, 0f, 1f);
}
