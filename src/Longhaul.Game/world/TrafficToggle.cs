using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Game.World;

/// <summary>
/// Switches an AI vehicle (or trailer) between its cheap dormant form, a kinematic body with one capsule and its parts
/// hidden, and its live form, simulated and driven. A traffic zone wakes it; leaving one destroys it, so traffic far
/// from the player costs almost nothing and does not pile up.
/// </summary>
public sealed class TrafficToggle : Behaviour
{
    const string ZoneTag = "TToggle";

    /// <summary>The parts shown while live (body, lights); their colliders go with them.</summary>
    public SceneObject[] Childs = [];

    /// <summary>Set by the traffic package once it has made the new vehicle dormant; only then may a zone wake it.</summary>
    public bool IsSetuped;

    CapsuleCollider? capsuleCollider;
    RigidBody? _rigidbody;
    ITrafficWheels? wheels;
    ITrafficPathFollower? pathFollower;
    ITrafficCarMover? mover;
    ITrafficDriver? aiDriver;
    ITrafficTrailerAdder? trailerAdder;
    ITrafficTrailerLink? trailerLink;

    // Once the vehicle is on its way out, a zone met again in a later step of the same frame must not wake it.
    bool isLeaving;

    public void OnOrOff(bool status)
    {
        for (int i = 0; i < Childs.Length; i++) Childs[i].SetShown(status);

        if (IsMissing(capsuleCollider)) capsuleCollider = Get<CapsuleCollider>();
        if (IsMissing(_rigidbody)) _rigidbody = Get<RigidBody>();
        if (IsMissing(wheels)) wheels = Get<ITrafficWheels>();
        if (IsMissing(pathFollower)) pathFollower = Get<ITrafficPathFollower>();
        if (IsMissing(mover)) mover = Get<ITrafficCarMover>();
        if (IsMissing(aiDriver)) aiDriver = Get<ITrafficDriver>();
        if (IsMissing(trailerAdder) && Get<ITrafficTrailerAdder>() is { } adder) trailerAdder = adder;
        if (IsMissing(trailerLink) && Get<ITrafficTrailerLink>() is { } link) trailerLink = link;

        if (capsuleCollider is not null) capsuleCollider.Enabled = !status;
        if (_rigidbody is not null) _rigidbody.IsKinematic = !status;
        if (wheels is not null) wheels.Enabled = status;
        if (pathFollower is not null) pathFollower.Enabled = status;
        if (mover is not null) mover.Enabled = status;
        if (aiDriver is not null) aiDriver.Enabled = status;
        if (trailerAdder is not null) trailerAdder.Enabled = status;
        if (trailerLink is not null) trailerLink.Enabled = status;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isLeaving || !other.Owner.HasTag(ZoneTag) || !IsSetuped) return;
        OnOrOff(true);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (!other.Owner.HasTag(ZoneTag)) return;
        isLeaving = true;
        // The trailer goes with its vehicle: left behind it would stand on the road with nothing to pull it.
        var adder = IsMissing(trailerAdder) ? Get<ITrafficTrailerAdder>() : trailerAdder;
        if (adder?.Trailer is { IsDestroyed: false } trailer) trailer.Destroy();
        Owner.Destroy();
    }

    static bool IsMissing(Component? component) => component is null || component.IsDestroyed;

    static bool IsMissing(ITrafficComponent? component) => component is null || component.IsDestroyed;
}
