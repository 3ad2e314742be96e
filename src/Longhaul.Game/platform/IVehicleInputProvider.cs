namespace Longhaul.Game.Platform;

/// <summary>The driving controls: keyboard and gamepad always, plus one on-screen steering source at a time.</summary>
public interface IVehicleInputProvider
{
    /// <summary>True takes on-screen steering from the left and right buttons, false from the steering wheel.</summary>
    void OnControlClick(bool WhichControl);

    /// <summary>True while the left and right buttons steer, false while the wheel does.</summary>
    bool SteersWithButtons { get; }
}
