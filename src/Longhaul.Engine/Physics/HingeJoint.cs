using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Longhaul.Engine.Physics;

/// <summary>Two bodies share a point and turn about one <see cref="Axis"/>, within limits when they are set.</summary>
public sealed class HingeJoint : Joint
{
    bool _useLimits;
    float _minAngle = -45f;
    float _maxAngle = 45f;
    JHinge? _hinge;

    public HingeJoint() : base(Vector3.UnitX) { }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Invalidate();
        }
    }

    /// <summary>Lowest angle in degrees from the pose the joint was made in.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            if (!float.IsFinite(value) || value < -180f || value > 180f) return;
            _minAngle = value;
            Invalidate();
        }
    }

    /// <summary>Highest angle in degrees from the pose the joint was made in.</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            if (!float.IsFinite(value) || value < -180f || value > 180f) return;
            _maxAngle = value;
            Invalidate();
        }
    }

    /// <summary>The angle in degrees from the pose the joint was made in; 0 while it does not hold.</summary>
    public float Angle => _hinge is null ? 0f : (float)_hinge.HingeAngle.Angle.Degree;

    private protected override void Build(World world, JBody own, JBody other, Vector3 worldAnchor)
    {
        var limit = _useLimits ? AngularLimit.FromDegree(MathF.Min(_minAngle, _maxAngle), MathF.Max(_minAngle, _maxAngle)) : AngularLimit.Full;
        _hinge = new JHinge(world, own, other, worldAnchor.ToJitter(), Transform.TransformDirection(Axis).ToJitter(), limit, JointDrive.None);
        // Jitter2's default limit gives way by tens of degrees under a heavy arm's weight.
        _hinge.HingeAngle.LimitSoftness = 0.00001f;
    }

    private protected override void Remove(World world)
    {
        _hinge?.Remove();
        _hinge = null;
    }
}
