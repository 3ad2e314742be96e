namespace Longhaul.Game.Platform;

/// <summary>A drag area of the driving screen that orbits a camera around its target.</summary>
public interface IOrbitTouchPad
{
    /// <summary>The camera the pad turns; null leaves the pad idle.</summary>
    IOrbitCamera? Controlled { get; set; }
}
