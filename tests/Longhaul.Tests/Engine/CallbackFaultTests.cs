/*
 * Checks what a throwing behaviour does to the frame under both settings of the host. With
 * rethrowCallbackErrors false the exception ends as a log entry and the frame goes on; with the
 * setting left at its default it comes out of RunFrame.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Xunit;

namespace Longhaul.Tests.Engine;

public class CallbackFaultTests
{
    sealed class Faulty : Behaviour
    {
        public int Frames;

        protected override void OnFrame()
        {
            // Counted before the throw, so Frames shows how often the callback was entered,
            // although it never finishes.
            Frames++;
            throw new InvalidOperationException("bad frame");
        }
    }

    sealed class Healthy : Behaviour
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void In_the_game_a_failing_callback_is_logged_once_and_the_others_keep_running()
    {
        Faulty faulty = null!;
        Healthy healthy = null!;
        using var host = new HeadlessHost(s => s.Register("Test", scene =>
        {
            faulty = scene.Create<Faulty>("F");
            healthy = scene.Create<Healthy>("H");
        }), rethrowCallbackErrors: false);
        host.Start();
        host.RunFrames(10);
        Assert.Equal(10, faulty.Frames);
        Assert.Equal(10, healthy.Frames);
        // Ten throws leave one error entry, yet the callback is still called every frame.
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void In_tests_a_failing_callback_fails_the_frame()
    {
        using var host = new HeadlessHost(s => s.Register("Test", scene => scene.Create<Faulty>("F")));
        host.Start();
        Assert.Throws<InvalidOperationException>(() => host.RunFrame());
    }
}
