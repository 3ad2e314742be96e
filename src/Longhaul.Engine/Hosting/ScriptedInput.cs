using System.Numerics;
using Longhaul.Engine.Input;

namespace Longhaul.Engine.Hosting;

/// <summary>
/// Input for the headless host, written by a test: keys and the pointer as a player would use them, frame by
/// frame. A tap holds a key for exactly one frame; a click presses the pointer for one frame and releases it
/// the next.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();
    static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    readonly HashSet<Key> _held = [];
    readonly HashSet<Key> _tapped = [];
    readonly HashSet<Key> _quickTapped = [];
    readonly Dictionary<GamepadAxis, float> _axes = [];
    readonly HashSet<GamepadButton> _buttons = [];
    Vector2 _pointer;
    bool _pointerHeld;
    int _clickFrames;
    float _scroll;
    bool _quickClick;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool GamepadConnected { get; set; }

    /// <summary>Whether the window has the focus, as a desktop backend reports it.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Holds the key from the next frame until <see cref="Release(Key)"/>.</summary>
    public void Press(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Presses the key for the next frame only.</summary>
    public void Tap(Key key) => _tapped.Add(key);

    /// <summary>
    /// Presses and releases the key between this frame and the next, as a tap shorter than a slow frame does:
    /// the next frame sees only the device's queued press, never the key held.
    /// </summary>
    public void QuickTap(Key key) => _quickTapped.Add(key);

    /// <summary>A click at <paramref name="position"/> pressed and released between this frame and the next.</summary>
    public void QuickClick(Vector2 position)
    {
        _pointer = position;
        _quickClick = true;
    }

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
    }

    public void PointerUp() => _pointerHeld = false;

    /// <summary>Presses the pointer at <paramref name="position"/> in the next frame and releases it in the one after.</summary>
    public void Click(Vector2 position)
    {
        _pointer = position;
        _clickFrames = 2;
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive: away from the player).</summary>
    public void Scroll(float notches) => _scroll += notches;

    public void SetAxis(GamepadAxis axis, float value) => _axes[axis] = value;

    public void SetButton(GamepadButton button, bool held)
    {
        if (held) _buttons.Add(button);
        else _buttons.Remove(button);
    }

    public void Poll(InputState state)
    {
        state.SetScreenSize(ScreenSize);
        state.SetWindowFocused(WindowFocused);
        foreach (var key in AllKeys)
        {
            state.SetKey(key, _held.Contains(key) || _tapped.Contains(key));
        }
        _tapped.Clear();
        foreach (var key in _quickTapped) state.AddKeyPress(key);
        _quickTapped.Clear();

        bool held = _pointerHeld;
        if (_clickFrames > 0)
        {
            held = _clickFrames == 2;
            _clickFrames--;
        }
        state.SetPointer(_pointer, held);
        state.SetScroll(_scroll);
        _scroll = 0f;
        if (_quickClick) state.AddPointerPress();
        _quickClick = false;

        state.SetGamepad(GamepadConnected);
        foreach (var axis in AllAxes) state.SetAxis(axis, _axes.GetValueOrDefault(axis));
        foreach (var button in AllButtons) state.SetButton(button, _buttons.Contains(button));
    }
}
