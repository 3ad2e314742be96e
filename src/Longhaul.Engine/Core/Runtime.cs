using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Platform;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.Scheduling;
using Longhaul.Engine.Storage;
using Longhaul.Engine.Timing;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Core;

/// <summary>
/// Everything a running game has: its objects and behaviours, time, input, scenes, saved preferences, the log
/// and the platform services. The <see cref="FrameLoop"/> drives it one frame at a time.
/// </summary>
public sealed class Runtime
{
    readonly List<SceneObject> _objects = [];
    readonly List<Behaviour> _behaviours = [];
    // One list per repeated callback (per frame, after the frame, per physics step), numbered by BehaviourHookTable.SlotOf.
    readonly List<Behaviour>[] _hooked = [[], [], []];
    readonly List<Behaviour> _awaitingFirstFrame = [];
    readonly List<Component> _awaitingCreate = [];
    readonly List<SceneObject> _objectsToDestroy = [];
    readonly List<Component> _componentsToDestroy = [];
    readonly HashSet<(Component, string)> _reportedFaults = [];
    Behaviour[] _behaviourBuffer = new Behaviour[256];
    int _buildDepth;
    bool _hasDestroyedEntries;
    bool _quitRequested;
    PhysicsWorld? _physics;
    InputBindings? _bindings;

    public Runtime(RuntimeOptions options)
    {
        Current = this;
        Log = options.Log;
        Notices = new Notices(Time);
        Prefs = new PreferenceStore(options.StoreFolder, Log, Notices);
        Random = new RandomSource(options.RandomSeed);
        Urls = options.UrlOpener ?? new SystemUrlOpener(Log);
        RethrowCallbackErrors = options.RethrowCallbackErrors;
        Scenes = new SceneManager(this);
        Sequences = new SequenceScheduler(this);
        Calls = new DelayedCallQueue(this);
        Ui = new UiSystem(this);
        Rendering = new RenderSettings(Log, MovedTransforms);
        Audio = new AudioSystem(Time, Log);
    }

    /// <summary>
    /// The runtime that is running: the one whose frame, scene load or construction came last. Game code with
    /// class-level entry points (a single-instance accessor that creates its own object) reaches the scene
    /// through it; there is one runtime per process outside tests.
    /// </summary>
    public static Runtime? Current { get; private set; }

    public GameTime Time { get; } = new();

    /// <summary>Transforms that moved since the culling grid last heard of it.</summary>
    internal MovedTransforms MovedTransforms { get; } = new();

    public InputState Input { get; } = new();

    public SceneManager Scenes { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>
    /// The player's controls: which keys and gamepad controls do what, and the steering settings. Read from the
    /// preferences on first use, after the window's first picture.
    /// </summary>
    public InputBindings Bindings => _bindings ??= new InputBindings(Prefs, Log);

    public Logger Log { get; }

    public RandomSource Random { get; }

    /// <summary>Made on first use: a desktop start draws its first picture before the physics engine is loaded at all.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(Log);

    public IUrlOpener Urls { get; }

    public UiSystem Ui { get; }

    /// <summary>Short messages to the player that the host draws over the UI, whatever the scene.</summary>
    public Notices Notices { get; }

    public RenderSettings Rendering { get; }

    public AudioSystem Audio { get; }

    /// <summary>When true a failing callback throws out of the frame (tests); otherwise it is logged once and the game goes on.</summary>
    public bool RethrowCallbackErrors { get; }

    /// <summary>The game ends after this frame; asked for by game code, or by a quit signal from another thread.</summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested);

    /// <summary>Number of live scene objects, including those kept across loads.</summary>
    public int ObjectCount
    {
        get
        {
            int count = 0;
            foreach (var o in _objects) if (!o.IsDestroyed) count++;
            return count;
        }
    }

    internal SequenceScheduler Sequences { get; }

    internal DelayedCallQueue Calls { get; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit() => Volatile.Write(ref _quitRequested, true);

    /// <summary>Opens a web address with the platform's opener.</summary>
    public bool OpenUrl(string address) => Urls.Open(address);

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var sceneObject = new SceneObject(this, name, parent);
        _objects.Add(sceneObject);
        return sceneObject;
    }

    /// <summary>Creates a named top-level object carrying one new component, which is created before this returns.</summary>
    public T CreateObject<T>(string name) where T : Component, new() => CreateObject(name).Add<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on an object shown in the hierarchy, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var sceneObject in _objects)
        {
            if (sceneObject.IsDestroyed || !sceneObject.IsShownInHierarchy) continue;
            var found = sceneObject.Get<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live object, in creation order (for hosts, renderers and tests; not for per-frame game code).</summary>
    public IEnumerable<SceneObject> Objects
    {
        get
        {
            foreach (var o in _objects) if (!o.IsDestroyed) yield return o;
        }
    }

    internal void MakeCurrent() => Current = this;

    internal void Register(Component component)
    {
        if (component is Behaviour behaviour)
        {
            _behaviours.Add(behaviour);
            _awaitingFirstFrame.Add(behaviour);
            BehaviourHookTable.NoteAdded();
            var hooks = BehaviourHookTable.For(behaviour.GetType());
            for (int slot = 0; slot < BehaviourHookTable.Count; slot++)
            {
                if ((hooks & BehaviourHookTable.AtSlot(slot)) != 0) _hooked[slot].Add(behaviour);
            }
        }
        if (_buildDepth > 0) _awaitingCreate.Add(component);
        else component.RunCreate();
    }

    internal void BuildScene(SceneBuilder builder, Action<SceneBuilder> build)
    {
        _buildDepth++;
        try
        {
            build(builder);
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth > 0) return;
        // Creation callbacks run in creation order, once every reference of the scene is assigned.
        for (int i = 0; i < _awaitingCreate.Count; i++) _awaitingCreate[i].RunCreate();
        _awaitingCreate.Clear();
    }

    internal void MarkForDestroy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.IsMarkedForDestroy) return;
        sceneObject.IsMarkedForDestroy = true;
        _objectsToDestroy.Add(sceneObject);
    }

    internal void MarkForDestroy(Component component)
    {
        if (!component.IsDestroyed) _componentsToDestroy.Add(component);
    }

    internal void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed) return;
        sceneObject.MarkDestroyed();
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++) components[i].RunDestroy();
        var transform = sceneObject.Transform;
        while (transform.ChildCount > 0)
        {
            var child = transform.GetChild(transform.ChildCount - 1);
            DestroyNow(child.Owner);
            transform.RemoveChildForDestroy(child);
        }
        transform.Parent?.RemoveChildForDestroy(transform);
        transform.ClearParentForDestroy();
        _hasDestroyedEntries = true;
    }

    internal void DestroyNow(Component component)
    {
        if (component.IsDestroyed) return;
        component.RunDestroy();
        component.Owner.RemoveComponent(component);
        _hasDestroyedEntries = true;
    }

    /// <summary>Destroys every object of the loaded scene, keeping those marked to survive loads.</summary>
    internal void DestroySceneObjects()
    {
        _awaitingCreate.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var sceneObject = _objects[i];
            if (sceneObject.IsDestroyed || sceneObject.Parent is not null || sceneObject.KeptAcrossLoads) continue;
            DestroyNow(sceneObject);
        }
        RemoveDestroyedEntries();
    }

    /// <summary>Frame step 7: the objects and components marked for destruction during the frame.</summary>
    internal void DestroyMarked()
    {
        for (int i = 0; i < _componentsToDestroy.Count; i++) DestroyNow(_componentsToDestroy[i]);
        _componentsToDestroy.Clear();
        for (int i = 0; i < _objectsToDestroy.Count; i++) DestroyNow(_objectsToDestroy[i]);
        _objectsToDestroy.Clear();
        RemoveDestroyedEntries();
    }

    internal void RunFirstFrameCallbacks()
    {
        if (_awaitingFirstFrame.Count == 0) return;
        int count = Snapshot(_awaitingFirstFrame);
        bool anyStarted = false;
        for (int i = 0; i < count; i++)
        {
            var behaviour = _behaviourBuffer[i];
            if (behaviour.IsDestroyed) { anyStarted = true; continue; }
            if (!behaviour.IsActive || behaviour.HasHadFirstFrame) continue;
            behaviour.HasHadFirstFrame = true;
            anyStarted = true;
            behaviour.RunFirstFrame();
        }
        ClearBuffer(count);
        if (anyStarted) _awaitingFirstFrame.RemoveAll(static b => b.HasHadFirstFrame || b.IsDestroyed);
    }

    /// <summary>
    /// The one dispatch loop of the repeated callbacks: <paramref name="hook"/> (per frame, after the frame or per
    /// physics step) of every active behaviour that has had its first frame, in creation order. Behaviours created
    /// meanwhile wait for the next pass, destroyed ones are skipped.
    /// </summary>
    internal void RunCallbacks(BehaviourHooks hook)
    {
        int count = Snapshot(_hooked[BehaviourHookTable.SlotOf(hook)]);
        for (int i = 0; i < count; i++)
        {
            var behaviour = _behaviourBuffer[i];
            if (behaviour.IsActive && behaviour.HasHadFirstFrame) BehaviourHookTable.Call(behaviour, hook);
        }
        ClearBuffer(count);
    }

    /// <summary>Runs a callback of a component; a failure is rethrown in tests, otherwise logged once per component and callback.</summary>
    internal void Invoke(Component component, Action<Component> callback, string what)
    {
        try
        {
            callback(component);
        }
        catch (Exception e) when (!RethrowCallbackErrors)
        {
            ReportFault(component, what, e);
        }
    }

    /// <summary>A callback with one argument, handed through so that a static lambda needs no closure.</summary>
    internal void Invoke<TArg>(Component component, TArg argument, Action<Component, TArg> callback, string what)
    {
        try
        {
            callback(component, argument);
        }
        catch (Exception e) when (!RethrowCallbackErrors)
        {
            ReportFault(component, what, e);
        }
    }

    internal void Invoke(Component component, Action callback, string what)
    {
        try
        {
            callback();
        }
        catch (Exception e) when (!RethrowCallbackErrors)
        {
            ReportFault(component, what, e);
        }
    }

    void ReportFault(Component component, string what, Exception e)
    {
        if (!_reportedFaults.Add((component, what))) return;
        string on = component.IsDestroyed ? "a destroyed object" : $"'{component.Owner.Name}'";
        Log.Error($"{component.GetType().Name}.{what} on {on} failed (further failures of it are not logged)", e);
    }

    int Snapshot(List<Behaviour> list)
    {
        int count = list.Count;
        if (_behaviourBuffer.Length < count) _behaviourBuffer = new Behaviour[Math.Max(count, _behaviourBuffer.Length * 2)];
        list.CopyTo(_behaviourBuffer);
        return count;
    }

    // Dropped references let destroyed objects be collected.
    void ClearBuffer(int count) => Array.Clear(_behaviourBuffer, 0, count);

    void RemoveDestroyedEntries()
    {
        if (!_hasDestroyedEntries) return;
        _hasDestroyedEntries = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        foreach (var hooked in _hooked) hooked.RemoveAll(static b => b.IsDestroyed);
        _awaitingFirstFrame.RemoveAll(static b => b.IsDestroyed);
    }
}
