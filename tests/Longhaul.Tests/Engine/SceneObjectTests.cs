/*
 * Tests scene objects inside a headless host: shown flags along the hierarchy, destruction,
 * transforms under a parent, and lookup by tag or component type. Objects are created in the scene
 * callback and captured in locals, which are ready once TestHost.OneScene returns. Toggle records
 * its enable and disable callbacks and counts its frames, so tests can see both the order of state
 * changes and whether the behaviour really ran. Poses are compared through AssertNear, because
 * turning vectors in floats leaves small rounding errors.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine;

public class SceneObjectTests
{
    sealed class Toggle : Behaviour
    {
        public readonly List<string> Events = [];
        public int Frames;

        protected override void OnEnable() => Events.Add("enable");

        protected override void OnDisable() => Events.Add("disable");

        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void Showing_and_hiding_a_parent_enables_and_disables_the_behaviours_below_it()
    {
        Toggle toggle = null!;
        SceneObject root = null!;
        using var host = TestHost.OneScene(scene =>
        {
            root = scene.Create("Root");
            // Makes Root, Middle and Leaf, so hiding the root has to reach past an object that is
            // itself never hidden.
            toggle = scene.Create<Toggle>("Leaf", scene.Create("Middle", root));
        });
        root.Hide();
        // IsShownInHierarchy takes the parents into account, while IsShown is the object's own
        // flag, which hiding the root leaves alone.
        Assert.False(toggle.Owner.IsShownInHierarchy);
        Assert.True(toggle.Owner.IsShown);
        host.RunFrames(3);
        Assert.Equal(0, toggle.Frames);

        // The leaf is already inactive through its root, so this adds no second "disable" event.
        toggle.Owner.Hide();
        root.Show();                 // the leaf's own flag still hides it
        Assert.False(toggle.IsActive);
        toggle.Owner.Show();
        toggle.Enabled = false;
        toggle.Enabled = true;
        host.RunFrames(2);
        Assert.Equal(2, toggle.Frames);
        // The pairs come from creation, hiding the root, showing the leaf again, then switching
        // Enabled off and on. The leaf's own Hide and the root's Show change nothing in effect and
        // so leave no event.
        Assert.Equal(["enable", "disable", "enable", "disable", "enable"], toggle.Events);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_now_does_not()
    {
        Toggle a = null!, b = null!;
        using var host = TestHost.OneScene(scene =>
        {
            a = scene.Create<Toggle>("A");
            b = scene.Create<Toggle>("B");
            scene.Create("BChild", b.Owner);
        });
        a.Owner.Destroy();
        // Destroy only marks the object; it still exists until the running frame ends.
        Assert.True(a.Exists());
        host.RunFrame();
        Assert.False(a.Exists());
        Assert.Equal(1, a.Frames); // marked objects still run the rest of their frame
        host.RunFrame();
        Assert.Equal(1, a.Frames);

        // Fetched before the parent goes, so that its own destruction can be checked afterwards.
        var child = b.Owner.Find("BChild")!;
        b.Owner.DestroyNow();
        Assert.False(b.Exists());
        Assert.False(child.Exists());
        // A went with the earlier frame and B just now, so no Toggle is left to find.
        Assert.Null(host.Find<Toggle>());
        Assert.Equal(["enable", "disable"], b.Events);
    }

    [Fact]
    public void World_pose_follows_the_parent_chain_and_detach_keeps_it()
    {
        SceneObject parent = null!, child = null!;
        using var host = TestHost.OneScene(scene =>
        {
            parent = scene.Create("Parent");
            child = scene.Create("Child", parent);
        });
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The child sits 2 along the parent's forward axis, which the turn points to +X, so its
        // world position is 10 + 2 = 12 on X.
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        // Turning 90 degrees about Y takes the parent's forward (+Z) to +X.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        // Detaching rewrites the local pose so that the world pose stays: position (12, 0, 0) and
        // a turn of 90 degrees become the child's own.
        child.Transform.Detach();
        Assert.Null(child.Parent);
        Assert.Equal(0, parent.ChildCount);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);

        // SetParent without a second argument keeps the world pose as well, so the local position
        // comes back as (0, 0, 2).
        child.Transform.SetParent(parent.Transform);
        Assert.Same(child, parent.GetChild(0));
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 0, 2), child.Transform.LocalPosition);

        // A scale on the parent's own axes applies before its turn: (2, 1, 3) turned onto X, then moved along it.
        parent.Transform.LocalScale = new Vector3(2, 1, 3);
        // Scaling gives (2, 1, 3). The turn takes +Z to +X and +X to -Z, giving (3, 1, -2), and
        // adding the parent's (10, 0, 0) gives (13, 1, -2).
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        AssertNear(new Vector3(13, 1, -2), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 250, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The cases turn about one axis at a time and then about all three. An angle of 250 must
        // come back as 250, not as -110, although both mean the same turn.
        var angles = new Vector3(x, y, z);
        AssertNear(angles, Angles.ToEuler(Angles.FromEuler(angles)));
    }

    [Fact]
    public void Tags_and_components_are_looked_up_exactly()
    {
        Toggle toggle = null!;
        using var host = TestHost.OneScene(scene => toggle = scene.Create<Toggle>("Truck"));
        toggle.Owner.Tag = "Vehicle";
        Assert.True(toggle.Owner.HasTag("Vehicle"));
        Assert.False(toggle.Owner.HasTag("vehicle"));
        Assert.Same(toggle, toggle.Owner.Get<Toggle>());
        // A lookup by base class also finds the derived component.
        Assert.Same(toggle, toggle.Owner.Get<Behaviour>());

        // Destroying a component takes effect with the frame, like destroying an object, but
        // leaves its owner in place.
        toggle.Destroy();
        host.RunFrame();
        Assert.Null(toggle.Owner.Get<Toggle>());
        Assert.True(toggle.Owner.Exists());
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
