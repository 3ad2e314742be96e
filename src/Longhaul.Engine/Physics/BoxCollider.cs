using Jitter2.Collision.Shapes;

namespace Longhaul.Engine.Physics;

/// <summary>A box, <see cref="Size"/> metres along the object's own axes, around <see cref="Collider.Centre"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!PhysicsChecks.IsPositive(value))
            {
                PhysicsChecks.Refuse(this, nameof(Size), value);
                return;
            }
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape() => new BoxShape(_size.X, _size.Y, _size.Z);
}
