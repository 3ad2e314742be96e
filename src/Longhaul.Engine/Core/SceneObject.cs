namespace Longhaul.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a transform in the parent-child tree, a shown flag, and components.
/// It is shown in the hierarchy when it and all of its parents are shown.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = [];
    bool _shown = true;
    bool _shownInHierarchy = true;

    internal SceneObject(Runtime runtime, string name, SceneObject? parent)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this, runtime.MovedTransforms);
        if (parent is not null) Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>The object's tag, matched exactly, letter case included. Empty when untagged.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Survives scene loads (and so do its children).</summary>
    public bool KeptAcrossLoads { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool IsMarkedForDestroy { get; set; }

    /// <summary>This object's own shown flag, whatever its parents say.</summary>
    public bool IsShown => _shown;

    /// <summary>Shown, and every parent shown too: what is visible and runs.</summary>
    public bool IsShownInHierarchy => _shownInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        if (_shown == shown) return;
        _shown = shown;
        RefreshShownInHierarchy();
    }

    /// <summary>Adds a component. Outside a scene build its creation callback runs before this returns.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        Runtime.Register(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeHidden = true) where T : class
    {
        if (!includeHidden && !_shownInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetInChildren<T>(includeHidden);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent of it.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.Get<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject GetChild(int index) => Transform.GetChild(index).Owner;

    public int ChildCount => Transform.ChildCount;

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject? Find(string name) => Transform.Find(name)?.Owner;

    /// <summary>Keeps this object and its children when another scene loads. Only top-level objects can be kept.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null) Transform.Detach();
        KeptAcrossLoads = true;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Runtime.MarkForDestroy(this);

    /// <summary>Destroys this object and its children at once.</summary>
    public void DestroyNow() => Runtime.DestroyNow(this);

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        RefreshShownInHierarchy();
        NotifyHierarchyChanged();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    // Colliders hear of it so that they join the rigid body now above them.
    void NotifyHierarchyChanged()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].RunHierarchyChanged();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.NotifyHierarchyChanged();
    }

    void RefreshShownInHierarchy()
    {
        bool parentShown = Parent?.IsShownInHierarchy ?? true;
        bool now = _shown && parentShown;
        if (now == _shownInHierarchy) return;
        _shownInHierarchy = now;
        // Components first, then children, so a parent's behaviours hear of the change before its children's.
        for (int i = 0; i < _components.Count; i++) _components[i].UpdateActive();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshShownInHierarchy();
    }
}
