using Longhaul.Engine.Input;
using Longhaul.Engine.Timing;

namespace Longhaul.Engine.Core;

/// <summary>
/// One frame of the engine, in the order the game's timed sequences rely on. Hosts call <see cref="RunFrame"/>
/// in a loop: the desktop host once per displayed frame, the headless host whenever a test says so.
/// </summary>
public sealed class FrameLoop(Runtime runtime, IClock clock, IInputBackend? input = null, IFrameRenderer? renderer = null)
{
    double _lastClock = clock.Seconds;

    public Runtime Runtime => runtime;

    /// <summary>Told of the frame's parts as they end; null (the default) for a game that is not being profiled.</summary>
    public IFrameWatch? Watch { get; set; }

    public void RunFrame()
    {
        var watch = Watch;
        watch?.FrameStarted();
        runtime.MakeCurrent();
        double now = clock.Seconds;
        runtime.Time.Advance(now - _lastClock);
        _lastClock = now;

        // 1. Input.
        runtime.Input.BeginFrame();
        input?.Poll(runtime.Input);
        runtime.Bindings.Update(runtime.Input);
        runtime.Ui.DeliverPointer();
        watch?.PartEnded(FramePart.Input);

        // 2. Physics: fixed steps of game time.
        int steps = runtime.Physics.TakeSteps(runtime.Time.Delta);
        for (int i = 0; i < steps; i++)
        {
            runtime.RunCallbacks(BehaviourHooks.PhysicsStep);
            watch?.PartEnded(FramePart.PhysicsCallbacks);
            runtime.Physics.Step();
            watch?.PartEnded(FramePart.PhysicsWorld);
            runtime.Physics.DispatchContacts();
            watch?.PartEnded(FramePart.Contacts);
        }

        // 3. First-frame callbacks, then per-frame callbacks.
        runtime.RunFirstFrameCallbacks();
        watch?.PartEnded(FramePart.FirstFrame);
        runtime.RunCallbacks(BehaviourHooks.Frame);
        watch?.PartEnded(FramePart.Frame);

        // 4. Timed sequences whose wait is over, then delayed calls that are due.
        runtime.Sequences.ResumeDue();
        runtime.Calls.RunDue();
        watch?.PartEnded(FramePart.Sequences);

        // 5. After-update callbacks.
        runtime.RunCallbacks(BehaviourHooks.AfterFrame);
        watch?.PartEnded(FramePart.AfterFrame);

        // 6. Render, with the notices whose time is over taken down first.
        runtime.Notices.DropExpired();
        renderer?.Render(runtime);
        watch?.PartEnded(FramePart.Render);

        // 7. End of frame.
        runtime.Sequences.ResumeAtEndOfFrame();
        runtime.DestroyMarked();
        runtime.Scenes.ApplyPendingLoad();
        runtime.Prefs.SaveIfDue(runtime.Time.RealSinceStart);
        watch?.PartEnded(FramePart.EndOfFrame);
    }
}
