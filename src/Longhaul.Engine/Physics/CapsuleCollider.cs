using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A capsule: a cylinder with rounded ends, <see cref="Height"/> metres from tip to tip along <see cref="Axis"/>.
/// A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!PhysicsChecks.IsPositive(value))
            {
                PhysicsChecks.Refuse(this, nameof(Radius), value);
                return;
            }
            _radius = value;
            Rebuild();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!PhysicsChecks.IsPositive(value))
            {
                PhysicsChecks.Refuse(this, nameof(Height), value);
                return;
            }
            _height = value;
            Rebuild();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (!Enum.IsDefined(value))
            {
                PhysicsChecks.Refuse(this, nameof(Axis), value);
                return;
            }
            _axis = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape()
    {
        var capsule = new CapsuleShape(_radius, MathF.Max(0f, _height - 2f * _radius));
        if (_axis == CapsuleAxis.Y) return capsule;
        // Jitter2's capsule runs along Y; turn it onto the chosen axis.
        var turn = _axis == CapsuleAxis.X
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, turn.ToJitterMatrix());
    }
}
