using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Packages.VehicleInput;

/// <summary>
/// An on-screen steering wheel on a drag area: the pointer turns it round its centre, up to
/// <see cref="MaxAngle"/> either way, and let go it springs back to the centre. Its picture shows the steering
/// the truck gets, whatever it comes from (keys, a gamepad, the steering buttons or this wheel): while the
/// pointer holds it, its own turn; otherwise it follows what the input provider reports, at the wheel's pace.
/// </summary>
public sealed class SteeringWheel : Behaviour
{
    UiDragArea? _area;
    Action<UiPointer>? _onDrag;
    Action? _onDown, _onUp;
    bool _held;
    float _angle;
    float _display;
    float _shownSteer;
    bool _hasShownSteer;

    /// <summary>The area dragged; by default the one on this object.</summary>
    public UiDragArea? Area
    {
        get => _area;
        set
        {
            if (value == _area) return;
            Unhook();
            _area = value;
            if (IsActive) Hook();
        }
    }

    /// <summary>The wheel's picture, turned with it; optional.</summary>
    public UiImage? Picture { get; set; }

    /// <summary>Wheel turn at full lock, degrees either way.</summary>
    public float MaxAngle { get; set; } = 270f;

    /// <summary>How fast the wheel turns back to the centre when let go, degrees per second.</summary>
    public float ReturnSpeed { get; set; } = 600f;

    /// <summary>The wheel's turn, degrees, clockwise (right) positive; for drawing it turned.</summary>
    public float Angle => _angle;

    /// <summary>-1 full left to 1 full right.</summary>
    public float Steer => MaxAngle > 0f ? Math.Clamp(_angle / MaxAngle, -1f, 1f) : 0f;

    public bool IsHeld => _held;

    /// <summary>The turn the picture shows, degrees, clockwise positive.</summary>
    public float DisplayAngle => _display;

    /// <summary>The steering fed to the truck this frame, -1 to 1, from every source; the picture turns to it.</summary>
    public void ShowSteering(float steer)
    {
        _shownSteer = float.IsFinite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        _hasShownSteer = true;
    }

    protected override void OnCreate()
    {
        _onDrag = OnDrag;
        _onDown = () => _held = true;
        _onUp = () => _held = false;
        _area ??= Get<UiDragArea>();
        if (_area is null) Log.Warn($"SteeringWheel on '{Owner.Name}' has no drag area to turn it; it stays centred.");
    }

    protected override void OnEnable() => Hook();

    protected override void OnDisable()
    {
        Unhook();
        _held = false;
        _angle = 0f;
        _display = 0f;
    }

    protected override void OnFrame()
    {
        if (!_held && _angle != 0f)
        {
            // Real time: the wheel springs back at the same pace when the game is slowed.
            float step = ReturnSpeed * Time.RealDelta;
            _angle = MathF.Abs(_angle) <= step ? 0f : _angle - MathF.Sign(_angle) * step;
        }
        if (_held)
        {
            _display = _angle;
        }
        else
        {
            // Keys steer all or nothing; the picture turns there at the wheel's own pace rather than jumping.
            float target = _hasShownSteer ? _shownSteer * MaxAngle : _angle;
            float step = ReturnSpeed * Time.RealDelta;
            _display = MathF.Abs(target - _display) <= step ? target : _display + MathF.Sign(target - _display) * step;
        }
        _hasShownSteer = false;
        if (Picture is not null) Picture.Rotation = _display;
    }

    void OnDrag(UiPointer pointer)
    {
        if (_area is null) return;
        var rect = _area.ScreenRect;
        var centre = rect.Center;
        var now = pointer.Position - centre;
        var before = now - pointer.Delta;
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        float turn;
        if (now.Length() < radius * 0.15f || before.Length() < radius * 0.15f)
        {
            // Too near the hub to read an angle: a sideways drag turns it.
            turn = pointer.Delta.X / MathF.Max(1f, radius) * 90f;
        }
        else
        {
            // Screen Y grows downward, so this angle grows clockwise, the way a wheel turns right.
            turn = MathF.Atan2(Cross(before, now), Vector2.Dot(before, now)) * (180f / MathF.PI);
        }
        _angle = Math.Clamp(_angle + turn, -MaxAngle, MaxAngle);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    void Hook()
    {
        if (_area is null || _onDrag is null) return;
        _area.Dragged += _onDrag;
        _area.PointerDown += _onDown;
        _area.PointerUp += _onUp;
    }

    void Unhook()
    {
        if (_area is null || _onDrag is null) return;
        _area.Dragged -= _onDrag;
        _area.PointerDown -= _onDown;
        _area.PointerUp -= _onUp;
        _held = false;
    }
}
