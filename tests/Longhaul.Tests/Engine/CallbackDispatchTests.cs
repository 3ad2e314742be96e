using Longhaul.Engine.Core;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine;

/// <summary>The runtime's one loop for the repeated callbacks: who is called, in which order, and who is left out.</summary>
public class CallbackDispatchTests
{
    static readonly List<string> s_calls = [];

    class FrameOnly : Behaviour
    {
        public Behaviour? DestroysAtOnce;

        protected override void OnFrame()
        {
            s_calls.Add($"{Owner.Name}.frame");
            DestroysAtOnce?.Owner.DestroyNow();
        }
    }

    sealed class AfterOnly : Behaviour
    {
        protected override void OnAfterFrame() => s_calls.Add($"{Owner.Name}.after");
    }

    sealed class PhysicsOnly : Behaviour
    {
        protected override void OnPhysicsStep() => s_calls.Add($"{Owner.Name}.physics");
    }

    sealed class Every : Behaviour
    {
        protected override void OnFrame() => s_calls.Add($"{Owner.Name}.frame");

        protected override void OnAfterFrame() => s_calls.Add($"{Owner.Name}.after");

        protected override void OnPhysicsStep() => s_calls.Add($"{Owner.Name}.physics");
    }

    // Overrides through a base class still count as overrides.
    sealed class DerivedFrame : FrameOnly;

    [Fact]
    public void Each_pass_reaches_only_the_active_behaviours_that_override_it_in_creation_order()
    {
        s_calls.Clear();
        FrameOnly first = null!, victim = null!;
        Every disabled = null!, hidden = null!;
        using var host = TestHost.OneScene(scene =>
        {
            first = scene.Create<FrameOnly>("A");
            scene.Create<PhysicsOnly>("B");
            scene.Create<AfterOnly>("C");
            disabled = scene.Create<Every>("D");
            hidden = scene.Create<Every>("E");
            victim = scene.Create<DerivedFrame>("F");
            scene.Create<Every>("G");
        });
        host.RunFrame(0.02f);   // first frames; no physics step before them
        s_calls.Clear();

        host.RunFrame(0.02f);
        Assert.Equal(
            ["B.physics", "D.physics", "E.physics", "G.physics",
             "A.frame", "D.frame", "E.frame", "F.frame", "G.frame",
             "C.after", "D.after", "E.after", "G.after"], s_calls);

        disabled.Enabled = false;
        hidden.Owner.Hide();
        first.DestroysAtOnce = victim;   // destroyed by an earlier callback of the same pass: never called again
        s_calls.Clear();
        host.RunFrame(0.02f);
        Assert.Equal(["B.physics", "G.physics", "A.frame", "G.frame", "C.after", "G.after"], s_calls);
    }
}
