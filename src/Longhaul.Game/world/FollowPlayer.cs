using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>
/// Makes its object take the pose of a target (the player's truck) after every frame's updates, exactly: things that
/// hang off it (the minimap camera, the traffic population's centre) see where the truck is this frame.
/// </summary>
public sealed class FollowPlayer : Behaviour
{
    Transform? Target;

    /// <summary>Copying is on; with no target set there is nothing to copy yet.</summary>
    public bool IsStartFollowing;

    public void SetTarget(Transform _Target)
    {
        Target = _Target;
        IsStartFollowing = true;
    }

    protected override void OnAfterFrame()
    {
        if (!IsStartFollowing || Target is null || Target.Owner.IsDestroyed) return;
        Transform.Position = Target.Position;
        Transform.Rotation = Target.Rotation;
    }
}
