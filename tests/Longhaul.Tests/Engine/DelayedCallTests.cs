/*
 * Checks delayed calls made by name: Caller ties "Ring" to a counter when it is created, and the
 * tests schedule that name, run the host and read the counter.
 */
using Longhaul.Engine.Core;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine;

public class DelayedCallTests
{
    sealed class Caller : Behaviour
    {
        public int Rings;

        protected override void OnCreate() => Calls.Define("Ring", () => Rings++);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_game_time_delay()
    {
        Caller caller = null!;
        using var host = TestHost.OneScene(scene => caller = scene.Create<Caller>("C"));
        host.Runtime.Time.Scale = 0.5f;
        caller.Calls.Schedule("Ring", 1f);
        Assert.True(caller.Calls.IsPending("Ring"));

        // At scale 0.5 the 1 s delay takes 2 s of real time: 1.9 s gives 0.95 s of game time, and
        // 0.2 s more passes 1 s.
        host.RunFor(1.9f);
        Assert.Equal(0, caller.Rings);
        host.RunFor(0.2f);
        Assert.Equal(1, caller.Rings);
        Assert.False(caller.Calls.IsPending("Ring"));
        host.RunFor(3f);
        Assert.Equal(1, caller.Rings);
    }

    [Fact]
    public void Cancel_removes_pending_calls_and_destroying_the_owner_cancels_them()
    {
        Caller caller = null!;
        using var host = TestHost.OneScene(scene => caller = scene.Create<Caller>("C"));
        caller.Calls.Schedule("Ring", 0.5f);
        caller.Calls.Schedule("Ring", 0.7f);
        // One Cancel drops both pending calls of that name.
        caller.Calls.Cancel("Ring");
        Assert.False(caller.Calls.IsPending("Ring"));
        // A name never defined is turned down with false, not an exception.
        Assert.False(caller.Calls.Schedule("Unknown", 0f));

        caller.Calls.Schedule("Ring", 0.5f);
        caller.Owner.Destroy();
        host.RunFor(1f);
        Assert.Equal(0, caller.Rings);
    }
}
