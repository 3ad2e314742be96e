using Longhaul.Engine.Core;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// The vehicle package in a scene: which follow camera is live. The game reaches the camera through it, to hand
/// it the player's truck and to set its height, distance and pitch.
/// </summary>
public sealed class VehicleSceneManager : Behaviour, IVehicleSceneManager
{
    FollowCamera? _active;

    public FollowCamera? ActiveCamera
    {
        get
        {
            if (_active is { IsDestroyed: true }) _active = null;
            return _active;
        }
        set => _active = value;
    }

    IFollowCamera? IVehicleSceneManager.ActiveCamera => ActiveCamera;

    protected override void OnCreate()
    {
        if (_active is not null) return;
        _active = Runtime.FindFirst<FollowCamera>();
        if (_active is null) Log.Warn($"VehicleSceneManager on '{Owner.Name}' has no follow camera in its scene.");
    }
}
