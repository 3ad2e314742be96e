using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>A slot for a parking gate's animator that the scene may fill; the toll gate is opened by the truck's zones.</summary>
public sealed class ParkingGateAnimationH : Behaviour
{
    public Animator? GateAnimator;
}
