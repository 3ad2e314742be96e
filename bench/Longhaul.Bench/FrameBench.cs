/*
 * Times a single headless frame whose behaviours do no work of their own, so the result is mostly
 * the engine's cost of visiting 10,000 empty callbacks and keeping 1,000 sequences suspended.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scheduling;

namespace Longhaul.Bench;

/// <summary>One headless frame with 10,000 behaviours (empty per-frame callbacks) and 1,000 waiting sequences.</summary>
public static class FrameBench
{
    sealed class Idle : Behaviour
    {
        protected override void OnFrame() { }
    }

    sealed class Waiter : Behaviour
    {
        protected override void OnCreate() => Sequences.Define("Wait", WaitLong);

        protected override void OnFirstFrame() => Sequences.Start("Wait");

        /// <summary>
        /// Each wait lasts 1,000,000 s, about 11.6 days of frame time, so the sequences stay
        /// suspended while measured instead of resuming.
        /// </summary>
        static IEnumerator<Wait> WaitLong()
        {
            while (true) yield return Wait.Seconds(1_000_000f);
        }
    }

    public static void Run()
    {
        using var host = new HeadlessHost(scenes => scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < 10_000; i++) scene.Create<Idle>($"Idle{i}");
            for (int i = 0; i < 1_000; i++) scene.Create<Waiter>($"Waiter{i}");
        }));
        host.Start();
        // Lets the waiters' first-frame callbacks start their sequences before anything is timed.
        host.RunFrames(2);
        var result = Measure.Run(() => host.RunFrame(), warmup: 500, samples: 3000);
        Measure.Print("frame: 10k behaviours + 1k waiting sequences", result);
    }
}
