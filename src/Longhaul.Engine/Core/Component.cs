namespace Longhaul.Engine.Core;

/// <summary>
/// A part attached to a scene object: a behaviour of the game, a renderer, a collider, a UI element.
/// A component is active while it is enabled, created, not destroyed, and its object is shown in the hierarchy;
/// <see cref="OnEnable"/> and <see cref="OnDisable"/> mark the edges of that.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    bool _active;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Owner.Transform;

    public Runtime Runtime => Owner.Runtime;

    /// <summary>True once the component or its object was destroyed; a destroyed component counts as missing.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }

    internal bool HasOwner => _owner is not null;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UpdateActive();
        }
    }

    /// <summary>Enabled, created, and on an object shown in the hierarchy.</summary>
    public bool IsActive => _active;

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Owner.Runtime.MarkForDestroy(this);

    /// <summary>Another component on the same object.</summary>
    public T? Get<T>() where T : class => Owner.Get<T>();

    /// <summary>Runs once, right after the component and its scene are assembled.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Runs once when the component or its object is destroyed, after <see cref="OnDisable"/>.</summary>
    protected virtual void OnDestroy() { }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void RunCreate()
    {
        if (IsCreated || IsDestroyed) return;
        IsCreated = true;
        Runtime.Invoke(this, static c => c.OnCreate(), nameof(OnCreate));
        UpdateActive();
    }

    internal void UpdateActive()
    {
        bool shouldBeActive = _enabled && IsCreated && !IsDestroyed && _owner is not null && _owner.IsShownInHierarchy;
        if (shouldBeActive == _active) return;
        _active = shouldBeActive;
        if (shouldBeActive) Runtime.Invoke(this, static c => c.OnEnable(), nameof(OnEnable));
        else Runtime.Invoke(this, static c => c.OnDisable(), nameof(OnDisable));
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        bool wasCreated = IsCreated;
        IsDestroyed = true;
        UpdateActive();
        if (wasCreated) Runtime.Invoke(this, static c => c.OnDestroy(), nameof(OnDestroy));
        ReleaseResources();
    }

    /// <summary>For engine subsystems: release what the component holds once it is gone.</summary>
    private protected virtual void ReleaseResources() { }
    /// <summary>For engine subsystems: the object or one of its parents moved to another parent.</summary>
    private protected virtual void HierarchyChanged() { }

    internal void RunHierarchyChanged() => HierarchyChanged();
}
