using Jitter2.Collision.Shapes;
using Longhaul.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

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
            if (!JitterMath.IsFinite(value))
            {
                LogBadValue(nameof(Centre), value.ToString());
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
                LogBadValue(nameof(Layer), value.ToString());
                return;
            }
            _layer = value;
        }
    }

    /// <summary>The rigid body this collider is part of, or null while it is static or switched off.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    internal int Id { get; }

    /// <summary>The shape in the physics world while the collider takes part in it.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>The static Jitter2 body of a collider without a rigid body.</summary>
    internal JBody? StaticBody { get; set; }

    /// <summary>The last world pose a static collider was placed at, to notice when its transform moves.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>Index in the world's trigger list, or -1.</summary>
    internal int TriggerSlot = -1;

    /// <summary>Index in the world's static collider list, or -1.</summary>
    internal int StaticSlot = -1;

    internal bool IsInWorld => Shape is not null || this is SurfaceCollider { IsRegistered: true };

    /// <summary>The Jitter2 body carrying the shape: the rigid body's, or this collider's own static one.</summary>
    internal JBody? CarrierBody => AttachedBody?.Handle ?? StaticBody;

    /// <summary>The bare shape around the local origin, in metres; the world places it at <see cref="Centre"/>.</summary>
    internal abstract RigidBodyShape CreateShape();

    protected sealed override void OnEnable() => Runtime.Physics.Attach(this);

    protected sealed override void OnDisable() => Runtime.Physics.Detach(this);

    private protected override void HierarchyChanged()
    {
        if (IsActive) Runtime.Physics.Reattach(this);
    }

    /// <summary>A size changed: the shape is made again if the collider is in the world.</summary>
    protected void Rebuild()
    {
        if (IsActive && IsCreated) Runtime.Physics.Reattach(this, force: true);
    }

    protected void LogBadValue(string property, string value)
    {
        if (HasOwner) Runtime.Log.Warn($"Physics: {GetType().Name} on '{Owner.Name}' cannot take {property} = {value}; the old value stays.");
    }

    protected static bool IsPositive(float value) => float.IsFinite(value) && value > 0f;
}
