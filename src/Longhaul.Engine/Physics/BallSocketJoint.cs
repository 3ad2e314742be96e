using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Two bodies share a point and turn freely about it, as a trailer's king pin in a fifth wheel; with
/// <see cref="SwingLimit"/> set, the connected body's <see cref="Axis"/> leans at most that far from this one's.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    float _swingLimit;
    BallSocket? _socket;
    ConeLimit? _cone;

    public BallSocketJoint() : base(Vector3.UnitY) { }

    /// <summary>Largest lean between the two bodies' axes in degrees; 0 leaves the lean free.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value >= 180f) return;
            _swingLimit = value;
            Invalidate();
        }
    }

    private protected override void Build(World world, JBody own, JBody other, Vector3 worldAnchor)
    {
        _socket = world.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(worldAnchor.ToJitter());
        if (_swingLimit <= 0f) return;
        _cone = world.CreateConstraint<ConeLimit>(own, other);
        _cone.Initialize(Transform.TransformDirection(Axis).ToJitter(), AngularLimit.FromDegree(0f, _swingLimit));
    }

    private protected override void Remove(World world)
    {
        if (_socket is not null) world.Remove(_socket);
        if (_cone is not null) world.Remove(_cone);
        _socket = null;
        _cone = null;
    }
}
