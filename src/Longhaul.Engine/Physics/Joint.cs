using Jitter2;
using Longhaul.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Holds the rigid body of this object (or of a parent) to <see cref="ConnectedBody"/>, or to the world when that is
/// unset, at <see cref="Anchor"/>. The joint is made at the next physics step once both bodies are in the world, and
/// again whenever one of them comes back after being switched off.
/// </summary>
public abstract class Joint : Component
{
    RigidBody? _connectedBody;
    Vector3 _anchor;
    Vector3 _axis;

    private protected Joint(Vector3 defaultAxis) => _axis = defaultAxis;

    /// <summary>The other body; null holds this one to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Invalidate();
        }
    }

    /// <summary>The joint point in this object's own space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!PhysicsChecks.IsFinite(value))
            {
                PhysicsChecks.Refuse(this, nameof(Anchor), value);
                return;
            }
            _anchor = value;
            Invalidate();
        }
    }

    /// <summary>The joint's axis in this object's own space: what a hinge turns about, what a swing limit bounds.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!PhysicsChecks.IsFinite(value) || value.LengthSquared() < 1e-8f)
            {
                PhysicsChecks.Refuse(this, nameof(Axis), value);
                return;
            }
            _axis = Vector3.Normalize(value);
            Invalidate();
        }
    }

    /// <summary>
    /// Whether the two joined bodies' colliders push each other; true by default. Off for a trailer on its hitch,
    /// whose nose swings through where the truck's tail is in a tight turn: the joint, not a contact, keeps them
    /// together. Holding a body to the world, the flag changes nothing.
    /// </summary>
    public bool BodiesCollide
    {
        get => _bodiesCollide;
        set
        {
            if (_bodiesCollide == value) return;
            _bodiesCollide = value;
            Invalidate();
        }
    }

    bool _bodiesCollide = true;
    (JBody A, JBody B)? _keptApart;

    /// <summary>True while the joint holds in the simulation.</summary>
    public bool IsHolding => IsBuilt;

    internal bool IsBuilt { get; private set; }

    internal RigidBody? OwnBody { get; private set; }

    /// <summary>Index in the world's joint list, or -1.</summary>
    internal int Slot = -1;

    internal bool NeedsBuild => !IsBuilt;

    /// <summary>Makes the Jitter2 constraints; false (logged) when the bodies do not allow it yet.</summary>
    internal bool TryBuild(World world)
    {
        OwnBody = Owner.GetInParents<RigidBody>();
        if (OwnBody?.Handle is null) return false;
        JBody? other = _connectedBody is null ? world.NullBody : _connectedBody.Handle;
        if (other is null || _connectedBody?.IsDestroyed == true) return false;
        if (other == OwnBody.Handle)
        {
            Runtime.Log.Warn($"Physics: {GetType().Name} on '{Owner.Name}' joins a body to itself; it holds nothing.");
            return false;
        }
        Build(world, OwnBody.Handle, other, Transform.TransformPoint(_anchor));
        if (!_bodiesCollide && _connectedBody is not null)
        {
            Runtime.Physics.Joined.Add(OwnBody.Handle, other);
            _keptApart = (OwnBody.Handle, other);
        }
        IsBuilt = true;
        return true;
    }

    internal void TearDown(World world)
    {
        if (!IsBuilt) return;
        IsBuilt = false;
        if (_keptApart is { } pair) Runtime.Physics.Joined.Remove(pair.A, pair.B);
        _keptApart = null;
        Remove(world);
    }

    internal bool Involves(RigidBody body) => OwnBody == body || _connectedBody == body;

    private protected abstract void Build(World world, JBody own, JBody other, Vector3 worldAnchor);

    private protected abstract void Remove(World world);

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => Runtime.Physics.Remove(this);

    /// <summary>A setting changed: the joint is made again at the next step.</summary>
    protected void Invalidate()
    {
        if (IsActive) Runtime.Physics.Rebuild(this);
    }
}
