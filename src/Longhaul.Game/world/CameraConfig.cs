using Longhaul.Engine.Core;
using Longhaul.Game.Driving;
using Longhaul.Game.Platform;

namespace Longhaul.Game.World;

/// <summary>
/// The driving scene's chase-camera framing. It is applied half a second of game time after the first frame, once
/// the vehicle package has picked its camera and the truck is in place, and the zoom slider is then fitted to it.
/// </summary>
public sealed class CameraConfig : Behaviour
{
    const float ApplyDelay = 0.5f;

    /// <summary>How far the zoom slider lets the player pull the camera back beyond the framing's own distance.</summary>
    const float ZoomSpan = 10f;

    public float Hight;
    public float Distance;
    public float TpsPitchAngle;

    PlayHandler? _playHandler;

    protected override void OnCreate() => Calls.Define(nameof(CamHandler), CamHandler);

    protected override void OnFirstFrame()
    {
        Calls.Schedule(nameof(CamHandler), ApplyDelay);
        _playHandler = Runtime.FindFirst<PlayHandler>();
    }

    /// <summary>Applies the framing to the active follow camera and fits the zoom slider to its distance.</summary>
    public void CamHandler()
    {
        var camera = Runtime.FindFirst<IVehicleSceneManager>()?.ActiveCamera;
        if (camera is null)
        {
            Log.Warn($"CameraConfig on '{Owner.Name}': no active follow camera to frame.");
            return;
        }
        camera.Height = Hight;
        camera.Distance = Distance;
        camera.PitchAngle = TpsPitchAngle;
        if (!_playHandler.Exists() || _playHandler.CameraZoomSlider is null) return;
        float distance = camera.Distance;
        _playHandler.CameraZoomSlider.Min = distance;
        _playHandler.CameraZoomSlider.Max = distance + ZoomSpan;
    }
}
