using System.Numerics;
using Longhaul.Engine.Core;

namespace Longhaul.Game.Platform;

/// <summary>
/// A drivable vehicle as the game sees it: what the dashboard shows and the driver's controls. Inputs are held
/// until changed; whatever feeds them (keys, a gamepad, on-screen controls) writes them every frame.
/// </summary>
public interface IVehicleController
{
    /// <summary>Where the vehicle is; its forward is +Z.</summary>
    Transform Transform { get; }

    /// <summary>Road speed in km/h, never negative (also while reversing).</summary>
    float SpeedKmh { get; }

    /// <summary>Engine speed in revolutions per minute.</summary>
    float Rpm { get; }

    /// <summary>The engaged gear: -1 reverse, 0 neutral, 1 and up forward.</summary>
    int Gear { get; }

    /// <summary>Accelerator, 0 to 1.</summary>
    float Throttle { get; set; }

    /// <summary>Brake pedal, 0 to 1; held at a standstill it selects reverse and then drives backwards.</summary>
    float Brake { get; set; }

    /// <summary>Steering, -1 full left to 1 full right.</summary>
    float Steer { get; set; }

    bool Handbrake { get; set; }

    /// <summary>
    /// Puts the vehicle somewhere new, at rest in first gear, with a coupled trailer straight behind it and its loose
    /// cargo back in place: nothing it was doing before the move carries over.
    /// </summary>
    void Teleport(Vector3 position, Quaternion rotation);
}
