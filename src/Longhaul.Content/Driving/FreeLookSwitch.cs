using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Driving;

/// <summary>
/// Dragging on the driving screen's drag area (or pushing the right stick) looks around the rig with the
/// free-look camera; a few seconds after the last drag the view goes back to the chase camera. The free look
/// starts from the chase camera's pose, so the hand-over does not jump.
/// </summary>
public sealed class FreeLookSwitch : Behaviour
{
    const float StickRest = 0.2f;

    public SceneObject FreeLookCamera = null!;
    public Transform ChaseCamera = null!;

    /// <summary>Seconds of real time without a drag before the chase camera takes over again.</summary>
    public float ReturnSeconds = 3f;

    UiDragArea? _area;
    Action<UiPointer>? _onDrag;
    double _lastUse = double.NegativeInfinity;

    protected override void OnCreate()
    {
        _area = Get<UiDragArea>();
        _onDrag = _ => Use();
        if (_area is null) Log.Warn($"FreeLookSwitch on '{Owner.Name}' has no drag area to listen to.");
        else
        {
            _area.DragStarted += _onDrag;
            _area.Dragged += _onDrag;
        }
    }

    protected override void OnDestroy()
    {
        if (_area is null || _onDrag is null) return;
        _area.DragStarted -= _onDrag;
        _area.Dragged -= _onDrag;
    }

    protected override void OnDisable() => FreeLookCamera.Hide();

    protected override void OnFrame()
    {
        var input = Input;
        if (input.GamepadConnected && (MathF.Abs(input.Axis(GamepadAxis.RightX)) > StickRest || MathF.Abs(input.Axis(GamepadAxis.RightY)) > StickRest)) Use();
        if (FreeLookCamera.IsShown && Time.RealSinceStart - _lastUse > ReturnSeconds && _area is not { IsDragging: true }) FreeLookCamera.Hide();
    }

    void Use()
    {
        _lastUse = Time.RealSinceStart;
        if (FreeLookCamera.IsShown) return;
        FreeLookCamera.Transform.SetPose(ChaseCamera.Position, ChaseCamera.Rotation);
        FreeLookCamera.Show();
    }
}
