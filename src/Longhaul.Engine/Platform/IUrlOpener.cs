namespace Longhaul.Engine.Platform;

/// <summary>Opens a web address with whatever the player's system uses for that.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or nothing could open it.</summary>
    bool Open(string address);
}
