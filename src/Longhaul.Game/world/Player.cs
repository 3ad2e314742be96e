using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>The behaviour on the player's truck that reacts to the world's zones.</summary>
public sealed class Player : Behaviour
{
    /// <summary>A toll has just been paid; the truck opens the gate on its next frame and clears this.</summary>
    public static bool IsParkingTicketPaid;
}
