using System.Numerics;

namespace Longhaul.Engine.Input;

/// <summary>
/// What the player is doing with keyboard, pointer and gamepad this frame. Backends write it at the start of the
/// frame; game code reads it. "Down" means pressed this frame, "held" means pressed now.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _previousKeys = new bool[KeyCount];
    readonly float[] _axes = new float[AxisCount];
    readonly bool[] _buttons = new bool[ButtonCount];
    readonly bool[] _previousButtons = new bool[ButtonCount];
    bool _pointerHeld;
    bool _previousPointerHeld;

    public bool KeyDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool KeyHeld(Key key) => _keys[(int)key];

    public bool KeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld => _pointerHeld;

    public bool PointerPressed => _pointerHeld && !_previousPointerHeld;

    public bool PointerReleased => !_pointerHeld && _previousPointerHeld;

    /// <summary>Mouse wheel movement this frame, in notches.</summary>
    public float Scroll { get; private set; }

    public bool GamepadConnected { get; private set; }

    public float Axis(GamepadAxis axis) => _axes[(int)axis];

    public bool ButtonHeld(GamepadButton button) => _buttons[(int)button];

    public bool ButtonDown(GamepadButton button) => _buttons[(int)button] && !_previousButtons[(int)button];

    /// <summary>Window size in pixels, for code that maps the pointer to the screen.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The game's window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused { get; private set; } = true;

    // Writing side, for backends.

    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        _previousPointerHeld = _pointerHeld;
        Scroll = 0f;
    }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        _pointerHeld = held;
    }

    public void SetScroll(float notches) => Scroll = notches;

    public void SetGamepad(bool connected) => GamepadConnected = connected;

    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetButton(GamepadButton button, bool held) => _buttons[(int)button] = held;

    public void SetScreenSize(Vector2 size) => ScreenSize = size;

    public void SetWindowFocused(bool focused) => WindowFocused = focused;
}
