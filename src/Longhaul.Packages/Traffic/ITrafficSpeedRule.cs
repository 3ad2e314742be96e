namespace Longhaul.Packages.Traffic;

/// <summary>
/// Something on an AI vehicle besides its driver that may hold it back: the car mover asks it once a physics step
/// while the vehicle is live, and takes the lower of its limit and the driver's wish. Asked by the mover, it does
/// nothing at all while the vehicle is dormant.
/// </summary>
public interface ITrafficSpeedRule
{
    /// <summary>The most acceleration (metres per second squared, negative to brake) the rule allows this step.</summary>
    float AccelerationLimit(float forwardSpeed);
}
