using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Packages.VehicleInput;

/// <summary>
/// Gathers the driver's controls every frame and feeds them to the car: the keys and the gamepad controls of the
/// player's bindings (by default W/S/A/D or the arrows, Space for the handbrake; the left stick steers, the right
/// trigger accelerates, the left trigger brakes and reverses), on-screen gas and brake pedals held with the
/// pointer, and one on-screen steering source, the left and right buttons or the steering wheel. Sources add up,
/// each kept within its range. Keyboard steering turns in and back out over a moment rather than jumping, at the
/// rates the controls settings give.
/// </summary>
public sealed class VehicleInputProvider : Behaviour, IVehicleInputProvider
{
    /// <summary>Keyboard steering's turn-in at sensitivity 1, in full locks per second.</summary>
    public const float KeyTurnInRate = 10f;

    readonly HeldButton _gas = new();
    readonly HeldButton _brake = new();
    readonly HeldButton _left = new();
    readonly HeldButton _right = new();
    UiButton? _gasButton, _brakeButton, _leftButton, _rightButton;
    bool _steersWithButtons = true;
    float _keySteer;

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
        _keySteer = 0f;
        Feed(Target, 0f, 0f, 0f, false);
    }

    protected override void OnFrame()
    {
        var input = Input;
        var bindings = Runtime.Bindings;
        float throttle = MathF.Max(bindings.KeyHeld(input, InputAction.Gas) ? 1f : 0f, bindings.PadAmount(input, InputAction.Gas));
        float brake = MathF.Max(bindings.KeyHeld(input, InputAction.BrakeReverse) ? 1f : 0f, bindings.PadAmount(input, InputAction.BrakeReverse));
        bool handbrake = bindings.Held(input, InputAction.Handbrake);

        float keyTarget = (bindings.KeyHeld(input, InputAction.SteerRight) ? 1f : 0f) - (bindings.KeyHeld(input, InputAction.SteerLeft) ? 1f : 0f);
        _keySteer = EaseKeySteer(_keySteer, keyTarget, bindings, Time.RealDelta);
        float steer = _keySteer + bindings.PadAmount(input, InputAction.SteerRight) - bindings.PadAmount(input, InputAction.SteerLeft);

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

    /// <summary>
    /// Keys are all or nothing; the wheel they give moves towards the held side at the turn-in rate (faster with a
    /// higher sensitivity) and back to the centre at the return speed, so a tap corrects gently. Real time, so a
    /// slowed game does not make the keys sluggish.
    /// </summary>
    static float EaseKeySteer(float current, float target, InputBindings bindings, float seconds)
    {
        bool returning = target == 0f || MathF.Sign(target) != MathF.Sign(current) && current != 0f;
        float rate = returning ? bindings.ReturnSpeed : KeyTurnInRate * bindings.Sensitivity;
        float step = rate * seconds;
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }
}
