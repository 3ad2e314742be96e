using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// On an AI trailer: the ball joint at its front that couples it to the vehicle pulling it, held while live. The joint
/// takes hold where the two stand when it comes on, so a trailer that wakes after its vehicle has already driven off
/// (the vehicle's end of the rig met the traffic zone first) is first brought back onto the hitch: coupled where it
/// stood, it would hang on a bar tens of metres long and pin the vehicle across the road.
/// </summary>
public sealed class TrafficTrailerLink : Behaviour, ITrafficTrailerLink
{
    /// <summary>Metres between the trailer's pin and the vehicle's hitch beyond which the trailer is put back on the hitch.</summary>
    public const float ReseatBeyond = 1f;

    BallSocketJoint? _joint;

    /// <summary>The hitch in the pulling vehicle's own space: where the trailer's pin met it at coupling.</summary>
    Vector3 _hitch;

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
        _hitch = puller.Transform.InverseTransformPoint(Transform.TransformPoint(anchor));
        _joint.Enabled = Enabled;
    }

    protected override void OnEnable()
    {
        if (_joint is null) return;
        Reseat(_joint);
        _joint.Enabled = true;
    }

    void Reseat(BallSocketJoint joint)
    {
        if (Puller is not { } puller || Get<RigidBody>() is not { } body) return;
        var hitch = puller.Transform.TransformPoint(_hitch);
        if (Vector3.DistanceSquared(hitch, Transform.TransformPoint(joint.Anchor)) < ReseatBeyond * ReseatBeyond) return;
        // Straight behind the vehicle, as the trailer adder first put it, and moving with it.
        var rotation = puller.Transform.Rotation;
        body.Teleport(hitch - Vector3.Transform(joint.Anchor, rotation), rotation);
        body.Velocity = puller.Velocity;
    }

    protected override void OnDisable()
    {
        if (_joint is not null) _joint.Enabled = false;
    }
}
