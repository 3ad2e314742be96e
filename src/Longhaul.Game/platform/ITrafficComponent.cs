namespace Longhaul.Game.Platform;

/// <summary>
/// A driving component of an AI traffic vehicle as the game switches it: on while the vehicle is live, off while it
/// is dormant. Off, it does no per-frame or physics-step work. A destroyed component counts as missing.
/// </summary>
public interface ITrafficComponent
{
    bool Enabled { get; set; }

    bool IsDestroyed { get; }
}
