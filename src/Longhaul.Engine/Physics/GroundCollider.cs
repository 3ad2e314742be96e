using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Flat ground: a wide slab whose top face lies at the object's height (plus <see cref="Collider.Centre"/>), so
/// that the object's position is the surface.
/// </summary>
public sealed class GroundCollider : Collider
{
    Vector2 _extent = new(2000f, 2000f);
    float _thickness = 2f;

    /// <summary>Width along X and length along Z, in metres.</summary>
    public Vector2 Extent
    {
        get => _extent;
        set
        {
            if (!PhysicsChecks.IsPositive(value.X) || !PhysicsChecks.IsPositive(value.Y))
            {
                PhysicsChecks.Refuse(this, nameof(Extent), value);
                return;
            }
            _extent = value;
            Rebuild();
        }
    }

    public float Thickness
    {
        get => _thickness;
        set
        {
            if (!PhysicsChecks.IsPositive(value))
            {
                PhysicsChecks.Refuse(this, nameof(Thickness), value);
                return;
            }
            _thickness = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape() =>
        new TransformedShape(new BoxShape(_extent.X, _thickness, _extent.Y), new JVector(0f, -_thickness / 2f, 0f));
}
