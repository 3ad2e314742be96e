namespace Longhaul.Game.Platform;

/// <summary>The vehicle package's presence in a scene: the camera that is following the player now.</summary>
public interface IVehicleSceneManager
{
    IFollowCamera? ActiveCamera { get; }
}
