using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Traffic;

/// <summary>On an AI trailer: the ball joint at its front that couples it to the vehicle pulling it, held while live.</summary>
public sealed class TrafficTrailerLink : Behaviour, ITrafficTrailerLink
{
    BallSocketJoint? _joint;

    /// <summary>The vehicle's body the trailer hangs on, or null before coupling or once that vehicle is gone.</summary>
    public RigidBody? Puller => _joint?.ConnectedBody is { IsDestroyed: false } body ? body : null;

    /// <summary>Couples to <paramref name="puller"/> at <paramref name="anchor"/>, a point in the trailer's own space.</summary>
    public void Couple(RigidBody puller, Vector3 anchor)
    {
        ArgumentNullException.ThrowIfNull(puller);
        _joint ??= Owner.Get<BallSocketJoint>() ?? Owner.Add<BallSocketJoint>();
        // The hitch holds the two together; in a tight turn the trailer's nose swings where the truck's tail is, and
        // a contact there would shove the rig apart.
        _joint.BodiesCollide = false;
        _joint.Anchor = anchor;
        _joint.ConnectedBody = puller;
        _joint.Enabled = Enabled;
    }

    protected override void OnEnable()
    {
        if (_joint is not null) _joint.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_joint is not null) _joint.Enabled = false;
    }
}
