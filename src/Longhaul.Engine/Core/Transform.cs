using System.Numerics;

namespace Longhaul.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived from the
/// chain of parents and cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = [];
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _worldDirty = true;
    List<ITransformWatcher>? _watchers;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>
    /// Called when this transform's world pose may have changed since it was last read (itself or a parent moved), so
    /// that systems keeping copies of rarely moving poses, such as static colliders, look only at what moved.
    /// </summary>
    internal Action? Moved;

    public SceneObject Owner { get; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>, in the order the children were attached.</summary>
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>The local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>The world position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, Inverse(_parent.WorldMatrix));
    }

    /// <summary>The world rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Sets the world position and rotation in one go.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(direction, up ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 side = Vector3.Cross(up, f);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(Vector3.UnitZ, f);
        if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        Vector3 u = Vector3.Cross(f, side);
        var basis = new Matrix4x4(
            side.X, side.Y, side.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the top of the scene).</summary>
    /// <param name="keepWorldPose">Keep the world position and rotation; otherwise keep the local ones.</param>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot be parented under its own descendant.");
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkDirty();

        if (keepWorldPose)
        {
            Rotation = worldRotation;
            Position = worldPosition;
        }
        Owner.OnParentChanged();
    }

    /// <summary>Detaches from the parent, keeping the world pose.</summary>
    public void Detach() => SetParent(null, keepWorldPose: true);

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name) return child;
            var found = child.Find(name);
            if (found is not null) return found;
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Inverse(WorldMatrix));

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Told when the world pose changes after it was last read (this transform or one above it moved), so a cache
    /// of something derived from it, such as a renderer's place in the culling grid, is brought up to date only
    /// when it is stale.
    /// </summary>
    internal void AddWatcher(ITransformWatcher watcher) => (_watchers ??= []).Add(watcher);

    internal void RemoveWatcher(ITransformWatcher watcher) => _watchers?.Remove(watcher);

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    internal void ClearParentForDestroy() => _parent = null;

    void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        Moved?.Invoke();
        if (_watchers is not null)
        {
            foreach (var watcher in _watchers) watcher.WorldPoseChanged();
        }
        foreach (var child in _children) child.MarkDirty();
    }

    void Refresh()
    {
        if (!_worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
