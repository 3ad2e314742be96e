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
            if (!IsPositive(value.X) || !IsPositive(value.Y) || !IsPositive(value.Z))
            {
                LogBadValue(nameof(Size), value.ToString());
                return;
            }
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape() => new BoxShape(_size.X, _size.Y, _size.Z);
}
