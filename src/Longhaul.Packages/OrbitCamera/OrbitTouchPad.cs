using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.OrbitCamera;

/// <summary>
/// A drag area of the HUD that turns an orbit camera: dragging sideways swings it round the target (the scene
/// follows the pointer), dragging down raises it. While the camera it controls is in use, the gamepad's right
/// stick turns it too and the mouse wheel moves it closer or further.
/// </summary>
public sealed class OrbitTouchPad : Behaviour, IOrbitTouchPad
{
    UiDragArea? _area;
    Action<UiPointer>? _onDragged;

    /// <summary>The camera the pad turns; null leaves the pad idle.</summary>
    public IOrbitCamera? Controlled { get; set; }

    /// <summary>Degrees of turn per reference unit dragged (the UI's 1920 x 1080 units, so any window turns alike).</summary>
    public float DegreesPerUnit { get; set; } = 0.25f;

    /// <summary>Degrees per second with the right stick pushed all the way.</summary>
    public float StickDegreesPerSecond { get; set; } = 150f;

    /// <summary>Stick travel below this counts as resting, so a worn stick does not drift the view.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>The drag area the pad listens to: the one on its own object (added when the scene gave none).</summary>
    public UiDragArea Area => _area ??= Get<UiDragArea>() ?? Owner.Add<UiDragArea>();

    protected override void OnCreate()
    {
        _onDragged = OnDragged;
        Area.Dragged += _onDragged;
    }

    protected override void OnDestroy()
    {
        if (_area is not null && _onDragged is not null) _area.Dragged -= _onDragged;
    }

    protected override void OnFrame()
    {
        var camera = ActiveCamera();
        if (camera is null) return;
        float x = DeadZone(Input.Axis(GamepadAxis.RightX));
        float y = DeadZone(Input.Axis(GamepadAxis.RightY));
        float dt = Time.RealDelta;
        if (x != 0f || y != 0f) camera.Orbit(-x * StickDegreesPerSecond * dt, y * StickDegreesPerSecond * dt);
        if (Input.Scroll != 0f) camera.Zoom(Input.Scroll);
    }

    void OnDragged(UiPointer pointer)
    {
        var camera = ActiveCamera();
        if (camera is null) return;
        float scale = Runtime.Ui.Scale;
        var units = pointer.Delta / (scale > 0f ? scale : 1f);
        camera.Orbit(-units.X * DegreesPerUnit, units.Y * DegreesPerUnit);
    }

    /// <summary>The orbit camera to turn, only while it is in use (shown and running).</summary>
    OrbitingCamera? ActiveCamera() => Controlled is OrbitingCamera { IsActive: true } camera ? camera : null;

    float DeadZone(float value)
    {
        float zone = Math.Clamp(StickDeadZone, 0f, 0.95f);
        float size = MathF.Abs(value);
        if (size <= zone) return 0f;
        return MathF.Sign(value) * (size - zone) / (1f - zone);
    }
}
