using Jitter2.Collision.Shapes;
using Longhaul.Engine.Core;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. It belongs to the nearest <see cref="RigidBody"/> on its object or a
/// parent (several colliders make one compound body); without one it is static and follows its transform when moved.
/// A trigger pushes nothing and reports enter, stay and leave to the behaviours of both sides.
/// </summary>
public abstract class Collider : Component
{
    static int s_nextId;

    Vector3 _centre;
    bool _isTrigger;
    int _layer;

    protected Collider() => Id = ++s_nextId;

    /// <summary>The centre of the volume in the object's own space.</summary>
    public Vector3 Centre
    {
        get => _centre;
        set
        {
            if (!PhysicsChecks.IsFinite(value))
            {
                PhysicsChecks.Refuse(this, nameof(Centre), value);
                return;
            }
            _centre = value;
            Rebuild();
        }
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            if (value && this is SurfaceCollider)
            {
                PhysicsChecks.Refuse(this, nameof(IsTrigger), value, "a surface stays solid ground");
                return;
            }
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The collision layer, 0 to 31; <see cref="PhysicsWorld.Layers"/> says which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (!LayerMatrix.IsValid(value))
            {
                PhysicsChecks.Refuse(this, nameof(Layer), value);
                return;
            }
            if (_layer == value) return;
            _layer = value;
            if (IsInWorld) Runtime.Physics.LayerChanged(this);
        }
    }

    /// <summary>The rigid body this collider is part of, or null while it is static or switched off.</summary>
    public RigidBody? AttachedBody => Entry?.Body?.Body;

    internal int Id { get; }

    /// <summary>The world's entry for this collider while it takes part in the simulation.</summary>
    internal ColliderEntry? Entry { get; set; }

    /// <summary>The shape in the physics world while the collider takes part in it.</summary>
    internal ColliderShape? Shape => Entry?.Shape;

    internal bool IsInWorld => Entry is not null;

    /// <summary>The entry of the last time in the world, with its shape, kept while the collider is switched off.</summary>
    internal ColliderEntry? Kept { get; set; }

    /// <summary>The bare shape around the local origin, in metres; the world places it at <see cref="Centre"/>.</summary>
    internal abstract RigidBodyShape CreateShape();

    protected sealed override void OnEnable() => Runtime.Physics.Attach(this);

    protected sealed override void OnDisable() => Runtime.Physics.Detach(this);

    private protected override void HierarchyChanged()
    {
        if (IsActive) Runtime.Physics.Reattach(this);
    }

    private protected override void ReleaseResources()
    {
        if (Kept is not null) Runtime.Physics.Forget(this);
    }

    /// <summary>A size changed: the shape is made again if the collider is in the world, or when it next comes in.</summary>
    protected void Rebuild()
    {
        if (IsActive && IsCreated) Runtime.Physics.Reattach(this, force: true);
        else if (Kept is not null) Runtime.Physics.Forget(this);
    }
}
