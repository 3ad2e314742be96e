/*
 * Tests loading scenes by name and number, when creation callbacks run, and how lookup treats
 * hidden objects. TestHost.TwoScenes starts in "First", number 0, with "Second" as number 1. A
 * load is only a request until the frame ends, so tests call Load, run a frame and then look at
 * the result. Marker records what its callbacks saw, which lets a test check their timing after
 * the fact.
 */
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Engine;

public class SceneTests
{
    sealed class Marker : Behaviour
    {
        public static int s_loadsSeen;   // class-level state must outlive scene loads
        public SceneObject? Assigned;
        public bool SawAssignedAtCreate;
        public bool Destroyed;

        protected override void OnCreate()
        {
            s_loadsSeen++;
            // Notes the state at the moment of the callback; reading Assigned later could not tell
            // whether it was set in time.
            SawAssignedAtCreate = Assigned is not null;
        }

        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_replaces_the_old_objects()
    {
        Marker old = null!, kept = null!;
        using var host = TestHost.TwoScenes(scene =>
        {
            old = scene.Create<Marker>("Old");
            kept = scene.Create<Marker>("Kept");
            kept.Owner.KeepAcrossLoads();
            scene.Create("Child", kept.Owner);
        }, scene => scene.Create<Marker>("New"));
        // The counter is static and carries over from other tests, so only the difference counts.
        // The markers of the first scene are already included.
        int before = Marker.s_loadsSeen;

        host.Scenes.Load("Second");
        Assert.Equal("First", host.Scenes.ActiveName);
        Assert.False(old.IsDestroyed);

        host.RunFrame();
        Assert.Equal("Second", host.Scenes.ActiveName);
        Assert.True(old.IsDestroyed && old.Destroyed);
        Assert.False(old.Exists());
        Assert.True(kept.Exists());
        Assert.NotNull(kept.Owner.Find("Child"));
        // Only "New" adds to the count; the kept marker is carried over without a second OnCreate.
        Assert.Equal(before + 1, Marker.s_loadsSeen);
        // Kept objects come first with their children, followed by those of the new scene.
        Assert.Equal(["Kept", "Child", "New"], host.Runtime.Objects.Select(o => o.Name));
    }

    [Fact]
    public void Scenes_load_by_number_and_unknown_scenes_are_logged_and_ignored()
    {
        using var host = TestHost.TwoScenes(scene => scene.Create("A"), scene => scene.Create("B"));
        host.Scenes.Load(1);
        host.RunFrame();
        Assert.Equal("Second", host.Scenes.ActiveName);

        host.Scenes.Load("second");   // names are matched exactly
        host.Scenes.Load(7);
        host.RunFrame();
        Assert.Equal("Second", host.Scenes.ActiveName);
        // One error for the wrong case and one for number 7. Neither request disturbs the active
        // scene or blocks the valid load that follows.
        Assert.Equal(2, host.Log.Count(LogLevel.Error));

        host.Scenes.Load(0);
        host.RunFrame();
        Assert.Equal("First", host.Scenes.ActiveName);
    }

    [Fact]
    public void Creation_callbacks_run_after_the_builder_has_assigned_references()
    {
        Marker marker = null!;
        using var host = TestHost.OneScene(scene =>
        {
            marker = scene.Create<Marker>("M");
            // Set after Create has returned, so OnCreate can only see it if callbacks wait until
            // the builder is done.
            marker.Assigned = scene.Create("Target");
        });
        Assert.True(marker.SawAssignedAtCreate);
    }

    [Fact]
    public void Find_first_skips_objects_that_are_not_shown_in_the_hierarchy()
    {
        Marker hiddenByParent = null!, shown = null!;
        using var host = TestHost.OneScene(scene =>
        {
            var panel = scene.Create("Panel");
            hiddenByParent = scene.Create<Marker>("InHidden", panel);
            shown = scene.Create<Marker>("Shown");
            panel.Hide();
        });
        // "InHidden" was created first and has its own flag on; only its hidden parent makes the
        // search pass it over.
        Assert.Same(shown, host.Find<Marker>());
        shown.Owner.Hide();
        Assert.Null(host.Find<Marker>());
        // Showing the panel is enough to make its child findable, since the child was never hidden
        // itself.
        hiddenByParent.Owner.Parent!.Show();
        Assert.Same(hiddenByParent, host.Find<Marker>());
    }
}
