using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Xunit;
using Body = Longhaul.Engine.Physics.RigidBody;

namespace Longhaul.Tests.Engine.Physics;

public class SceneLoadTests
{
    /// <summary>
    /// A scene load gives the new scene a world of its own: a body kept across the load goes on in it, sliding as it
    /// slid and landing on the new scene's ground, and the fixed steps count from the load, not from a fraction of a
    /// step the old scene left over.
    /// </summary>
    [Fact]
    public void A_body_kept_across_a_load_carries_on_in_the_new_world_and_steps_count_from_the_load()
    {
        SceneObject? kept = null;
        using var host = new HeadlessHost(scenes => scenes.Register("Yard", b =>
        {
            PhysicsSceneKit.Ground(b);
            if (kept is not null) return;
            kept = PhysicsSceneKit.Box(b, "Kept", new Vector3(0f, 3f, 0f));
            kept.KeepAcrossLoads();
        }));
        host.Start();
        var body = kept!.Get<Body>()!;
        host.RunFor(1f);
        body.Velocity = new Vector3(2f, 0f, 0f);
        host.RunFrame(0.03f);

        var sliding = body.Velocity;
        float x = kept.Transform.Position.X;
        host.Runtime.Scenes.LoadNow("Yard");
        Assert.Equal(sliding, body.Velocity);
        long before = host.Runtime.Physics.StepCount;
        host.RunFrame(0.015f);
        Assert.Equal(before, host.Runtime.Physics.StepCount);

        host.RunFor(1f);
        Assert.True(kept.Transform.Position.Y is > 0.4f and < 0.6f, $"the kept box is at {kept.Transform.Position}, not on the new ground");
        Assert.True(kept.Transform.Position.X > x + 0.2f, $"the kept box stopped sliding at the load: {kept.Transform.Position}");
    }
}
