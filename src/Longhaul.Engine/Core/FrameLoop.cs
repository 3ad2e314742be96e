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

    public void RunFrame()
    {
        runtime.MakeCurrent();
        double now = clock.Seconds;
        runtime.Time.Advance(now - _lastClock);
        _lastClock = now;

        // 1. Input.
        runtime.Input.BeginFrame();
        input?.Poll(runtime.Input);
        runtime.Bindings.Update(runtime.Input);
        runtime.Ui.DeliverPointer();

        // 2. Physics: fixed steps of game time.
        int steps = runtime.Physics.TakeSteps(runtime.Time.Delta);
        for (int i = 0; i < steps; i++)
        {
            runtime.RunCallbacks(BehaviourHooks.PhysicsStep);
            runtime.Physics.Step();
            runtime.Physics.DispatchContacts();
        }

        // 3. First-frame callbacks, then per-frame callbacks.
        runtime.RunFirstFrameCallbacks();
        runtime.RunCallbacks(BehaviourHooks.Frame);

        // 4. Timed sequences whose wait is over, then delayed calls that are due.
        runtime.Sequences.ResumeDue();
        runtime.Calls.RunDue();

        // 5. After-update callbacks.
        runtime.RunCallbacks(BehaviourHooks.AfterFrame);

        // 6. Render, with the notices whose time is over taken down first.
        runtime.Notices.DropExpired();
        renderer?.Render(runtime);

        // 7. End of frame.
        runtime.Sequences.ResumeAtEndOfFrame();
        runtime.DestroyMarked();
        runtime.Scenes.ApplyPendingLoad();
        runtime.Prefs.SaveIfDue(runtime.Time.RealSinceStart);
    }
}
