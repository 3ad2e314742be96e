using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Packages.VehicleInput;

/// <summary>
/// Gathers the driver's controls every frame and feeds them to the car: the keyboard (W/S/A/D or the arrows,
/// Space for the handbrake), a gamepad (left stick steers, right trigger accelerates, left trigger brakes and
/// reverses), on-screen gas and brake pedals held with the pointer, and one on-screen steering source, the left
/// and right buttons or the steering wheel. Sources add up, each kept within its range.
/// </summary>
public sealed class VehicleInputProvider : Behaviour, IVehicleInputProvider
{
    const float StickDeadZone = 0.12f;
    const float TriggerDeadZone = 0.05f;

    readonly HeldButton _gas = new();
    readonly HeldButton _brake = new();
    readonly HeldButton _left = new();
    readonly HeldButton _right = new();
    UiButton? _gasButton, _brakeButton, _leftButton, _rightButton;
    bool _steersWithButtons = true;

    /// <summary>The car fed; when unset, the one the scene's active follow camera follows.</summary>
    public IVehicleController? Car { get; set; }

    public VehicleSceneManager? SceneManager { get; set; }

    public UiButton? GasButton { get => _gasButton; set { _gasButton = value; if (IsActive) _gas.Watch(value); } }

    public UiButton? BrakeButton { get => _brakeButton; set { _brakeButton = value; if (IsActive) _brake.Watch(value); } }

    public UiButton? LeftButton { get => _leftButton; set { _leftButton = value; if (IsActive) _left.Watch(value); } }

    public UiButton? RightButton { get => _rightButton; set { _rightButton = value; if (IsActive) _right.Watch(value); } }

    public SteeringWheel? SteeringWheel { get; set; }

    public bool SteersWithButtons => _steersWithButtons;

    /// <summary>What was fed to the car this frame.</summary>
    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public float Steer { get; private set; }

    public bool Handbrake { get; private set; }

    public void OnControlClick(bool WhichControl) => _steersWithButtons = WhichControl;

    /// <summary>The car the controls go to now, or null.</summary>
    public IVehicleController? Target =>
        Car ?? (SceneManager is { IsDestroyed: false } manager ? manager.ActiveCamera?.PlayerCar : null);

    protected override void OnEnable()
    {
        _gas.Watch(_gasButton);
        _brake.Watch(_brakeButton);
        _left.Watch(_leftButton);
        _right.Watch(_rightButton);
    }

    protected override void OnDisable()
    {
        _gas.Unwatch();
        _brake.Unwatch();
        _left.Unwatch();
        _right.Unwatch();
        Feed(Target, 0f, 0f, 0f, false);
    }

    protected override void OnFrame()
    {
        var input = Input;
        float throttle = Held(input, Key.W, Key.Up) ? 1f : 0f;
        float brake = Held(input, Key.S, Key.Down) ? 1f : 0f;
        float steer = (Held(input, Key.D, Key.Right) ? 1f : 0f) - (Held(input, Key.A, Key.Left) ? 1f : 0f);
        bool handbrake = input.KeyHeld(Key.Space);

        if (input.GamepadConnected)
        {
            throttle = MathF.Max(throttle, Trigger(input.Axis(GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, Trigger(input.Axis(GamepadAxis.LeftTrigger)));
            steer += Stick(input.Axis(GamepadAxis.LeftX));
            handbrake |= input.ButtonHeld(GamepadButton.South);
        }

        if (_gas.IsHeld) throttle = 1f;
        if (_brake.IsHeld) brake = 1f;
        if (_steersWithButtons) steer += (_right.IsHeld ? 1f : 0f) - (_left.IsHeld ? 1f : 0f);
        else if (SteeringWheel is { IsDestroyed: false } wheel) steer += wheel.Steer;

        steer = Math.Clamp(steer, -1f, 1f);
        Feed(Target, throttle, brake, steer, handbrake);
        // The on-screen wheel shows the steering in force, even when another source gives it.
        if (SteeringWheel is { IsDestroyed: false } shown) shown.ShowSteering(steer);
    }

    void Feed(IVehicleController? car, float throttle, float brake, float steer, bool handbrake)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
        if (car is null || (car is Component { IsDestroyed: true })) return;
        car.Throttle = throttle;
        car.Brake = brake;
        car.Steer = steer;
        car.Handbrake = handbrake;
    }

    static bool Held(InputState input, Key a, Key b) => input.KeyHeld(a) || input.KeyHeld(b);

    static float Trigger(float value) => value > TriggerDeadZone ? Math.Clamp(value, 0f, 1f) : 0f;

    // Past the dead zone the stick's travel is stretched back over the full range, so a light touch steers lightly.
    static float Stick(float value)
    {
        float size = MathF.Abs(value);
        if (size < StickDeadZone) return 0f;
        return MathF.Sign(value) * (size - StickDeadZone) / (1f - StickDeadZone);
    }
}
