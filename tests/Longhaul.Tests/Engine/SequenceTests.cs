/*
 * Tests sequences: iterator methods that a behaviour defines under a name, starts by that name,
 * and that pause by yielding a Wait. Scripted defines one per kind of wait and writes each stage
 * it reaches to Steps; Holder counts the ticks of an endless one. Tests start a sequence, advance
 * the host by frames or seconds, and read how far it came. Names exist only after OnCreate has
 * run, so the host must be set up before anything is started.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scheduling;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine;

public class SequenceTests
{
    sealed class Scripted : Behaviour
    {
        public readonly List<string> Steps = [];
        public bool Gate;

        protected override void OnCreate()
        {
            Sequences.Define<float>("GameWait", GameWait);
            Sequences.Define<float>("RealWait", RealWait);
            Sequences.Define("GateWait", GateWait);
            Sequences.Define("Forever", Forever);
            Sequences.Define<string>("Named", Named);
        }

        IEnumerator<Wait> GameWait(float seconds)
        {
            Steps.Add("before");
            yield return Wait.Seconds(seconds);
            Steps.Add("after");
        }

        IEnumerator<Wait> RealWait(float seconds)
        {
            Steps.Add("before");
            yield return Wait.RealSeconds(seconds);
            Steps.Add("after");
        }

        IEnumerator<Wait> GateWait()
        {
            // The lambda reads the field each time it is tested, so a test can open the gate while
            // the sequence is waiting.
            yield return Wait.Until(() => Gate);
            Steps.Add("through");
        }

        IEnumerator<Wait> Forever()
        {
            // An iterator paused at a yield runs its finally block when it is disposed. As the
            // loop never ends by itself, "ended" shows that stopping did that.
            try
            {
                while (true)
                {
                    Steps.Add("tick");
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                Steps.Add("ended");
            }
        }

        IEnumerator<Wait> Named(string text)
        {
            Steps.Add(text);
            // Makes the method an iterator that finishes without waiting, so its whole body runs
            // inside Start.
            yield break;
        }
    }

    /// <summary>
    /// The caller takes over the host and must dispose it.
    /// </summary>
    static (HeadlessHost Host, Scripted Behaviour) Start()
    {
        Scripted scripted = null!;
        var host = TestHost.OneScene(scene => scripted = scene.Create<Scripted>("S"));
        return (host, scripted);
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_inside_the_call()
    {
        var (host, s) = Start();
        using var _ = host;
        s.Sequences.Start("GameWait", 1f);
        Assert.Equal(["before"], s.Steps);
        s.Sequences.Start("Named", "hello");
        Assert.Equal(["before", "hello"], s.Steps);
    }

    // Time scale, wait kind, seconds to run at 60 fps, and whether the wait is over by then.
    [Theory]
    [InlineData(1f, "GameWait", 0.95f, false)]
    [InlineData(1f, "GameWait", 1.05f, true)]
    [InlineData(0.5f, "GameWait", 1.5f, false)]   // a slowed game stretches game waits...
    [InlineData(0.5f, "GameWait", 2.05f, true)]
    [InlineData(0.0001f, "RealWait", 1.05f, true)] // ...but not real waits, even when paused
    [InlineData(0.0001f, "GameWait", 5f, false)]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not(float scale, string sequence, float run, bool over)
    {
        var (host, s) = Start();
        using var _ = host;
        // A game wait of 1 second lasts 1 / scale real seconds. At 0.5 that is 2 seconds, so 1.5
        // is too short and 2.05 is enough; at 0.0001 a run of 5 seconds advances the game by only
        // 0.0005.
        host.Runtime.Time.Scale = scale;
        s.Sequences.Start(sequence, 1f);
        host.RunFor(run);
        Assert.Equal(over, s.Steps.Contains("after"));
    }

    [Fact]
    public void Condition_waits_are_tested_each_frame_and_resume_once_true()
    {
        var (host, s) = Start();
        using var _ = host;
        // The gate is open before the start, which shows that Until gives up the rest of the call
        // even when its condition already holds.
        s.Gate = true;
        s.Sequences.Start("GateWait");
        Assert.Empty(s.Steps); // the condition is first tested on the next frame
        host.RunFrame();
        Assert.Equal(["through"], s.Steps);

        s.Steps.Clear();
        s.Gate = false;
        s.Sequences.Start("GateWait");
        host.RunFrames(10);
        Assert.Empty(s.Steps);
        // Opening the gate after ten fruitless frames shows that the test is repeated, not made
        // once.
        s.Gate = true;
        host.RunFrame();
        Assert.Equal(["through"], s.Steps);
    }

    [Fact]
    public void Stop_by_name_and_stop_all_end_sequences_and_run_their_cleanup()
    {
        var (host, s) = Start();
        using var _ = host;
        s.Sequences.Start("Forever");
        s.Sequences.Start("GameWait", 0.5f);
        host.RunFrames(2);
        s.Sequences.Stop("Forever");
        // No frame runs between Stop and this check, so the cleanup has to happen inside the call.
        Assert.Contains("ended", s.Steps);
        Assert.False(s.Sequences.IsRunning("Forever"));
        Assert.True(s.Sequences.IsRunning("GameWait"));

        // A stopped sequence can be started again under the same name.
        s.Sequences.Start("Forever");
        s.Sequences.StopAll();
        Assert.False(s.Sequences.IsRunning("GameWait"));
        // Counted after StopAll, so its cleanup is included. The second that follows is longer
        // than the 0.5 second game wait, which would add "after" if it were still alive.
        int count = s.Steps.Count;
        host.RunFor(1f);
        Assert.Equal(count, s.Steps.Count);
    }

    [Fact]
    public void Unknown_names_and_wrong_arguments_start_nothing_and_are_logged()
    {
        var (host, s) = Start();
        using var _ = host;
        // Each failure is reported by a false result and one warning, not by an exception, and no
        // step of the sequence runs.
        Assert.False(s.Sequences.Start("NoSuchSequence"));
        Assert.False(s.Sequences.Start("GameWait"));          // needs a float
        Assert.False(s.Sequences.Start("GameWait", "text"));  // not a float
        Assert.Empty(s.Steps);
        Assert.Equal(3, host.Log.Count(Longhaul.Engine.Logging.LogLevel.Warning));
    }

    sealed class Holder : Behaviour
    {
        public int Ticks;

        protected override void OnCreate() => Sequences.Define("Tick", Tick);

        IEnumerator<Wait> Tick()
        {
            // Never finishes by itself, so Ticks stops rising only when something else ends the
            // sequence.
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Loading_a_scene_ends_its_sequences_but_not_those_of_kept_objects()
    {
        Holder inScene = null!, kept = null!;
        using var host = TestHost.TwoScenes(scene =>
        {
            inScene = scene.Create<Holder>("Scene");
            kept = scene.Create<Holder>("Kept");
            kept.Owner.KeepAcrossLoads();
        }, scene => scene.Create("Other"));
        inScene.Sequences.Start("Tick");
        kept.Sequences.Start("Tick");

        host.Scenes.Load("Second");
        host.RunFrame();
        // Read after the frame that carried out the load, because the old scene's sequence may
        // still tick during it. From here five frames must add 0 to one counter and 5 to the
        // other.
        int sceneTicks = inScene.Ticks, keptTicks = kept.Ticks;
        host.RunFrames(5);
        Assert.Equal(sceneTicks, inScene.Ticks);
        Assert.Equal(keptTicks + 5, kept.Ticks);
    }
}
