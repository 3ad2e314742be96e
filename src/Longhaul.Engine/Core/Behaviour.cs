using Longhaul.Engine.Input;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.Scheduling;
using Longhaul.Engine.Storage;
using Longhaul.Engine.Timing;

namespace Longhaul.Engine.Core;

/// <summary>
/// Game code attached to a scene object. The frame loop calls its callbacks in a fixed order (see
/// <see cref="FrameLoop"/>); each behaviour owns its timed sequences and named delayed calls.
/// Callbacks run only while the behaviour is active, except <see cref="Component.OnCreate"/>.
/// </summary>
public abstract class Behaviour : Component
{
    SequenceRunner? _sequences;
    DelayedCalls? _calls;

    /// <summary>This behaviour's timed sequences: defined once by name, started and stopped by name.</summary>
    public SequenceRunner Sequences => _sequences ??= new SequenceRunner(this);

    /// <summary>This behaviour's named delayed calls.</summary>
    public DelayedCalls Calls => _calls ??= new DelayedCalls(this);

    internal bool HasHadFirstFrame { get; set; }

    protected GameTime Time => Runtime.Time;

    protected InputState Input => Runtime.Input;

    protected SceneManager Scenes => Runtime.Scenes;

    protected PreferenceStore Prefs => Runtime.Prefs;

    protected Logger Log => Runtime.Log;

    /// <summary>Once, at the first frame the behaviour is active, before its first <see cref="OnFrame"/>.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Every frame while active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every frame while active, after all per-frame callbacks, sequences and delayed calls.</summary>
    protected virtual void OnAfterFrame() { }

    /// <summary>Before every fixed physics step while active.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>A collider of this object (or of the rigid body on it) started to overlap a trigger, or this trigger was entered.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while the overlap lasts, starting with the step of the enter.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended because the colliders moved apart.</summary>
    protected virtual void OnTriggerLeave(Collider other) { }

    /// <summary>Once, when a collider of this object (or of the rigid body on it) first touches another solid collider.</summary>
    protected virtual void OnCollisionStart(Collision collision) { }

    internal void RunTriggerEnter(Collider other) =>
        Runtime.Invoke(this, other, static (b, o) => ((Behaviour)b).OnTriggerEnter(o), nameof(OnTriggerEnter));

    internal void RunTriggerStay(Collider other) =>
        Runtime.Invoke(this, other, static (b, o) => ((Behaviour)b).OnTriggerStay(o), nameof(OnTriggerStay));

    internal void RunTriggerLeave(Collider other) =>
        Runtime.Invoke(this, other, static (b, o) => ((Behaviour)b).OnTriggerLeave(o), nameof(OnTriggerLeave));

    internal void RunCollisionStart(Collision collision) =>
        Runtime.Invoke(this, collision, static (b, c) => ((Behaviour)b).OnCollisionStart(c), nameof(OnCollisionStart));

    internal void RunFirstFrame() => Runtime.Invoke(this, static b => ((Behaviour)b).OnFirstFrame(), nameof(OnFirstFrame));

    internal void RunFrame() => Runtime.Invoke(this, static b => ((Behaviour)b).OnFrame(), nameof(OnFrame));

    internal void RunAfterFrame() => Runtime.Invoke(this, static b => ((Behaviour)b).OnAfterFrame(), nameof(OnAfterFrame));

    internal void RunPhysicsStep() => Runtime.Invoke(this, static b => ((Behaviour)b).OnPhysicsStep(), nameof(OnPhysicsStep));

    private protected override void ReleaseResources()
    {
        _sequences?.StopAll();
        _calls?.CancelAll();
    }
}
