using System.Numerics;

namespace Longhaul.Engine.Input;

/// <summary>
/// What the player is doing with keyboard, pointer and gamepad this frame. Backends write it at the start of the
/// frame; game code reads it. "Down" means pressed this frame, "held" means pressed now.
/// A press that was already released again when the frame began (a tap shorter than a frame, common when a
/// frame is slow) is reported by the backend as a press event, so it still counts as down for that one frame.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _previousKeys = new bool[KeyCount];
    readonly bool[] _keyPressEvents = new bool[KeyCount];
    readonly float[] _axes = new float[AxisCount];
    readonly bool[] _buttons = new bool[ButtonCount];
    readonly bool[] _previousButtons = new bool[ButtonCount];
    bool _pointerHeld;
    bool _previousPointerHeld;
    bool _pointerPressEvent;

    /// <summary>Pressed since the last frame: a new hold, or a tap already over when the frame began.</summary>
    public bool KeyDown(Key key) => _keyPressEvents[(int)key] || (_keys[(int)key] && !_previousKeys[(int)key]);

    public bool KeyHeld(Key key) => _keys[(int)key];

    /// <summary>Released since the last frame, a tap shorter than a frame included.</summary>
    public bool KeyUp(Key key) => !_keys[(int)key] && (_previousKeys[(int)key] || _keyPressEvents[(int)key]);

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld => _pointerHeld;

    /// <summary>Pressed since the last frame; with <see cref="PointerReleased"/> too when the click was quicker than a frame.</summary>
    public bool PointerPressed => _pointerPressEvent || (_pointerHeld && !_previousPointerHeld);

    public bool PointerReleased => !_pointerHeld && (_previousPointerHeld || _pointerPressEvent);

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
        Array.Clear(_keyPressEvents);
        _pointerPressEvent = false;
        Scroll = 0f;
    }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>
    /// A press the device queued since the last frame. Backends report every queued press, held or not: one that
    /// is still held is the same press as the new hold, so it is seen once either way.
    /// </summary>
    public void AddKeyPress(Key key)
    {
        if (key != Key.None) _keyPressEvents[(int)key] = true;
    }

    /// <summary>A pointer press since the last frame, reported even when it was released again before the frame.</summary>
    public void AddPointerPress() => _pointerPressEvent = true;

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
