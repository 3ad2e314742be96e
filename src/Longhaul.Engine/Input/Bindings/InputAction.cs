namespace Longhaul.Engine.Input.Bindings;

/// <summary>What the player can do with a key or a gamepad control; each has its binding in <see cref="InputBindings"/>.</summary>
public enum InputAction
{
    Gas,
    BrakeReverse,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Camera,
    Pause,
    SeatBelt,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuPress,
}
