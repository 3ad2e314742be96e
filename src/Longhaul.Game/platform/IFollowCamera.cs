namespace Longhaul.Game.Platform;

/// <summary>The chase camera behind the player's vehicle, set up in third-person terms.</summary>
public interface IFollowCamera
{
    /// <summary>The vehicle followed; null leaves the camera where it is.</summary>
    IVehicleController? PlayerCar { get; set; }

    /// <summary>Height of the camera above the vehicle, in metres.</summary>
    float Height { get; set; }

    /// <summary>Distance behind the vehicle, in metres.</summary>
    float Distance { get; set; }

    /// <summary>How far the camera looks down, in degrees.</summary>
    float PitchAngle { get; set; }
}
