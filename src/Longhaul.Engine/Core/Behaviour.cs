using Longhaul.Engine.Input;
using Longhaul.Engine.Logging;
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
