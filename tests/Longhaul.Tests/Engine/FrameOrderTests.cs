/*
 * Pins down what happens in a frame and in which order. Recorder writes a line into one list from
 * each callback, from a sequence and from a delayed call, and the tests compare that list after
 * frames of a chosen length. The other tests check how frame time becomes physics steps, how time
 * scale affects the clocks, and when a behaviour made in mid-frame starts to run.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Scheduling;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = [];

        protected override void OnCreate()
        {
            Events.Add("create");
            Sequences.Define("Seq", Steps);
            Calls.Define("Call", () => Events.Add("call"));
        }

        protected override void OnEnable() => Events.Add("enable");

        protected override void OnFirstFrame()
        {
            Events.Add("first");
            Sequences.Start("Seq");
            // A zero delay does not run the call here and now: it comes later in the same frame,
            // after OnFrame and before OnAfterFrame.
            Calls.Schedule("Call", 0f);
        }

        protected override void OnFrame() => Events.Add("frame");

        protected override void OnAfterFrame() => Events.Add("after");

        protected override void OnPhysicsStep() => Events.Add("physics");

        IEnumerator<Wait> Steps()
        {
            Events.Add("seq-start");
            // Resumes in the same frame, once OnAfterFrame has run.
            yield return Wait.EndOfFrame;
            Events.Add("seq-end-of-frame");
            // Resumes in the following frame between OnFrame and OnAfterFrame, not at that frame's
            // start.
            yield return Wait.NextFrame;
            Events.Add("seq-next-frame");
        }
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        Recorder recorder = null!;
        using var host = TestHost.OneScene(scene => recorder = scene.Create<Recorder>("R"));
        Assert.Equal(["create", "enable"], recorder.Events);

        recorder.Events.Clear();
        host.RunFrame(0.02f);
        // No physics step before the first frame; the sequence runs to its first wait inside Start.
        Assert.Equal(["first", "seq-start", "frame", "call", "after", "seq-end-of-frame"], recorder.Events);

        recorder.Events.Clear();
        host.RunFrame(0.02f);
        // The frame of 0.02 s buys one physics step, which comes before OnFrame. The first-frame
        // callback and the delayed call have had their one run and do not return.
        Assert.Equal(["physics", "frame", "seq-next-frame", "after"], recorder.Events);
    }

    /// <summary>
    /// Writes into the recorder's own list, so that part ends and callbacks interleave in the order
    /// they happened.
    /// </summary>
    sealed class PartWatch(List<string> events) : IFrameWatch
    {
        public void FrameStarted() => events.Add("start");

        public void PartEnded(FramePart part) => events.Add(part.ToString());
    }

    [Fact]
    public void A_frame_watch_hears_each_part_end_after_its_callbacks_and_the_physics_parts_once_a_step()
    {
        Recorder recorder = null!;
        using var host = TestHost.OneScene(scene => recorder = scene.Create<Recorder>("R"));
        // Two frames use up the first-frame callback, the delayed call and the whole sequence,
        // which leaves just the repeated callbacks to be heard below.
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);
        host.Loop.Watch = new PartWatch(recorder.Events);
        recorder.Events.Clear();

        // 0.04 s is two steps of 0.02 s, so the four physics lines come twice. FirstFrame and
        // Sequences are reported even though the recorder has nothing left to run in them.
        host.RunFrame(0.04f);
        Assert.Equal(
        [
            "start", "Input",
            "physics", "PhysicsCallbacks", "PhysicsWorld", "Contacts",
            "physics", "PhysicsCallbacks", "PhysicsWorld", "Contacts",
            "FirstFrame", "frame", "Frame", "Sequences", "after", "AfterFrame", "Render", "EndOfFrame",
        ], recorder.Events);

        host.Loop.Watch = null;
        recorder.Events.Clear();
        host.RunFrame(0.02f);
        Assert.Equal(["physics", "frame", "after"], recorder.Events);
    }

    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 2, 1)]
    [InlineData(0.05f, 1, 2)]     // 0.05 s buys two steps and carries 0.01 s
    [InlineData(0.1f, 1, 5)]      // game time is clamped to 0.1 s a frame: five steps, the cap
    [InlineData(1.0f, 1, 5)]      // a stall: still five, the rest is dropped
    public void Physics_steps_are_fixed_and_capped(float frameSeconds, int frames, int expectedSteps)
    {
        using var host = TestHost.OneScene(scene => scene.Create("Empty"));
        long before = host.Runtime.Physics.StepCount;
        // Time too short for a step is carried over: of two frames of 0.01 s the first buys none
        // and the second completes one. The world steps in the very first frame too, although a
        // behaviour still waiting for its first frame does not hear that step.
        for (int i = 0; i < frames; i++) host.RunFrame(frameSeconds);
        Assert.Equal(expectedSteps, host.Runtime.Physics.StepCount - before);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_real_time()
    {
        using var host = TestHost.OneScene(scene => scene.Create("Empty"));
        host.Runtime.Time.Scale = 0.5f;
        host.RunFor(2f);
        // 2 s of real time at scale 0.5 is 1 s of game time. The tolerance of 0.02 leaves room for
        // one frame of 1/60 s, about 0.017.
        Assert.Equal(1f, host.Runtime.Time.SinceStart, 0.02f);
        Assert.Equal(2.0, host.Runtime.Time.RealSinceStart, 0.02);
        Assert.Equal(0.5f / 60f, host.Runtime.Time.Delta, 1e-5f);
        Assert.Equal(1f / 60f, host.Runtime.Time.RealDelta, 1e-5f);
    }

    sealed class Spawner : Behaviour
    {
        public int Spawned;

        protected override void OnFrame()
        {
            // The count goes up each frame, but only the first one, where it was still 0, creates
            // the object.
            if (Spawned++ == 0) Runtime.CreateObject<Counter>("Late");
        }
    }

    sealed class Counter : Behaviour
    {
        public int Frames;
        public bool Created;

        protected override void OnCreate() => Created = true;

        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_behaviour_created_during_a_frame_is_created_at_once_and_runs_from_the_next_frame()
    {
        using var host = TestHost.OneScene(scene => scene.Create<Spawner>("Spawner"));
        host.RunFrame();
        var late = host.Find<Counter>()!;
        Assert.True(late.Created);
        // The frame that created it does not call its OnFrame, even though that pass was still
        // running.
        Assert.Equal(0, late.Frames);
        host.RunFrame();
        Assert.Equal(1, late.Frames);
    }
}
