using Longhaul.Engine.Core;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Carries the traffic activation zone along with the player's truck after each frame's updates. The zone stays a
/// static trigger, moved rather than carried by a body, so that only vehicles look it up and the ground never does.
/// </summary>
public sealed class TrafficZoneFollower : Behaviour
{
    public Transform? Target;

    protected override void OnAfterFrame()
    {
        if (Target is null || Target.Owner.IsDestroyed) return;
        Transform.Position = Target.Position;
    }
}
