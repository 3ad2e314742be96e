using System.Numerics;
using System.Runtime.CompilerServices;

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
    // World values are worked out when read, not pushed down the tree when something moves: a body the physics
    // writes five times a frame then touches only itself, however many wheels and parts hang below it. A cached
    // world pose is good while the local pose is unchanged and the parent's world is the one it was made from,
    // which the parent's version tells.
    bool _localChanged = true;
    int _worldVersion;
    int _parentVersion;
    List<ITransformWatcher>? _watchers;
    Action? _moved;
    // Watchers and move listeners at or below this transform: a move only looks for them where there are some.
    int _watchersBelow;
    int _listenersBelow;
    readonly MovedTransforms _movedList;

    internal Transform(SceneObject owner, MovedTransforms movedList)
    {
        Owner = owner;
        _movedList = movedList;
    }

    /// <summary>
    /// Called at once whenever this transform's world pose changes (itself or a parent moved), so that systems keeping
    /// copies of rarely moving poses, such as static colliders, look only at what moved. It may be called more than
    /// once before the pose is read again.
    /// </summary>
    internal event Action? Moved
    {
        add
        {
            if (value is null) return;
            _moved += value;
            for (var t = this; t is not null; t = t._parent) t._listenersBelow++;
        }
        remove
        {
            var before = _moved;
            _moved -= value;
            if (ReferenceEquals(before, _moved)) return;
            for (var t = this; t is not null; t = t._parent) t._listenersBelow--;
        }
    }

    /// <summary>Where this transform waits in its runtime's list of moved transforms; -1 when it is not there.</summary>
    internal int MovedSlot { get; set; } = -1;

    public SceneObject Owner { get; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>, in the order the children were attached.</summary>
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; LocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); LocalChanged(); }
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
        set { _localScale = value; LocalChanged(); }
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
        LocalChanged();
    }

    /// <summary>Sets the world position and rotation in one go.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            SetLocalPose(position, rotation);
            return;
        }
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

        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.CountBelow(-_watchersBelow, -_listenersBelow);
        }
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent.CountBelow(_watchersBelow, _listenersBelow);
        }
        LocalChanged();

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
    /// Told, before the culling grid next files anything, that the world pose changed (this transform or one above
    /// it moved), once however often it moved, so a cache of something derived from it, such as a renderer's place
    /// in the grid, is brought up to date only when it is stale.
    /// </summary>
    internal void AddWatcher(ITransformWatcher watcher)
    {
        (_watchers ??= []).Add(watcher);
        CountBelow(1, 0);
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        if (_watchers is not null && _watchers.Remove(watcher)) CountBelow(-1, 0);
    }

    internal void RemoveChildForDestroy(Transform child)
    {
        if (_children.Remove(child)) CountBelow(-child._watchersBelow, -child._listenersBelow);
    }

    internal void ClearParentForDestroy()
    {
        _parent = null;
        _movedList.Remove(this);
    }

    /// <summary>Tells the watchers of this transform and of those below it that their world pose changed.</summary>
    internal void TellWatchersBelow()
    {
        if (_watchers is not null)
        {
            for (int i = 0; i < _watchers.Count; i++) _watchers[i].WorldPoseChanged();
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._watchersBelow > 0) child.TellWatchersBelow();
        }
    }

    void LocalChanged()
    {
        _localChanged = true;
        if (_watchersBelow > 0 && MovedSlot < 0) _movedList.Add(this);
        if (_listenersBelow > 0) TellListenersBelow();
    }

    void TellListenersBelow()
    {
        _moved?.Invoke();
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._listenersBelow > 0) child.TellListenersBelow();
        }
    }

    void CountBelow(int watchers, int listeners)
    {
        if (watchers == 0 && listeners == 0) return;
        for (var t = this; t is not null; t = t._parent)
        {
            t._watchersBelow += watchers;
            t._listenersBelow += listeners;
        }
    }

    // Inlined where world values are read: a top-level transform that has not moved costs one test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (_parent is null)
        {
            if (_localChanged) Recompute(null);
        }
        else
        {
            RefreshUnderParent(_parent);
        }
    }

    void RefreshUnderParent(Transform parent)
    {
        parent.Refresh();
        if (_localChanged || _parentVersion != parent._worldVersion) Recompute(parent);
    }

    void Recompute(Transform? parent)
    {
        // Scale, then rotation, then translation, written straight into the rotation's rows rather than by two matrix
        // products: the same figures, and no work for scale on the bodies the physics moves every step.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        if (_localScale != Vector3.One)
        {
            Vector3 scale = _localScale;
            local.M11 *= scale.X;
            local.M12 *= scale.X;
            local.M13 *= scale.X;
            local.M21 *= scale.Y;
            local.M22 *= scale.Y;
            local.M23 *= scale.Y;
            local.M31 *= scale.Z;
            local.M32 *= scale.Z;
            local.M33 *= scale.Z;
        }
        local.Translation = _localPosition;
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent._world;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _parentVersion = parent._worldVersion;
        }
        _localChanged = false;
        _worldVersion++;
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
