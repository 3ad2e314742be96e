/*
 * Checks that a trigger zone with objectsToggle shows its child object when a collider tagged
 * Player enters and hides it when one leaves. Each test builds its scene with StreetLight and
 * Player, gives a truck's StepScript the positions to take, one per physics step, and then reads
 * the lamp after whole frames. Frame lengths are multiples of the fixed step, so the tests decide
 * how many moves fall within one frame.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Game.World;
using Longhaul.Tests.Support;
using Xunit;
using static Longhaul.Tests.Game.Traffic.TrafficYard;

namespace Longhaul.Tests.Game.Traffic;

public class ObjectsToggleTests
{
    /// <summary>
    /// The zone's box is 30 long on each side, so its faces lie 15 from its centre. The truck's box
    /// is 8 long: at z = 0 it reaches from -4 to 4, well inside, and at z = 60 it begins at 56,
    /// well clear.
    /// </summary>
    static readonly Vector3 Inside = Vector3.Zero;
    static readonly Vector3 Outside = new(0f, 0f, 60f);

    [Fact]
    public void Scenery_shows_while_the_player_is_near_and_hides_at_the_end_of_the_frame_it_leaves()
    {
        SceneObject lamp = null!, player = null!;
        using var host = TestHost.OneScene(b =>
        {
            lamp = StreetLight(b);
            player = Player(b, Outside);
        });
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.False(lamp.IsShown);

        player.Get<StepScript>()!.Positions = [Inside, Outside];
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.True(lamp.IsShown);
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.False(lamp.IsShown);
    }

    [Fact]
    public void Leaving_and_coming_back_within_one_frame_leaves_it_shown()
    {
        SceneObject lamp = null!, player = null!;
        using var host = TestHost.OneScene(b =>
        {
            lamp = StreetLight(b);
            player = Player(b, Inside);
        });
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.True(lamp.IsShown);

        // Three steps in one frame: out in the second, back in the third.
        player.Get<StepScript>()!.Positions = [Inside, Outside, Inside];
        host.RunFrame(3 * PhysicsWorld.FixedStep);
        // The positions are used up by now, so this extra frame would reveal a hide carried over
        // from the exit in the second step.
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.True(lamp.IsShown);
    }

    [Fact]
    public void The_first_player_collider_to_leave_hides_it_and_other_tags_are_ignored()
    {
        SceneObject lamp = null!, first = null!, other = null!;
        using var host = TestHost.OneScene(b =>
        {
            lamp = StreetLight(b);
            first = Player(b, Inside);
            // This truck stays in the zone to the end, so the lamp going dark below shows that a
            // single exit is enough: the players still inside are not counted.
            Player(b, new Vector3(2f, 0f, 0f));
            other = Player(b, Outside, tag: "Vehicle");
        });
        other.Get<StepScript>()!.Positions = [Inside];
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.True(lamp.IsShown);

        first.Get<StepScript>()!.Positions = [Outside];
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.False(lamp.IsShown);
    }

    /// <summary>A scenery zone with its lamp, hidden as the scene builds it.</summary>
    static SceneObject StreetLight(SceneBuilder b)
    {
        var zone = b.Create("LampZone");
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(30f, 30f, 30f);
        zone.Add<objectsToggle>();
        var lamp = b.Create("Lamp", zone);
        // Starting hidden means that a lamp seen shown in a test was shown by the toggle.
        lamp.Hide();
        return lamp;
    }

    static SceneObject Player(SceneBuilder b, Vector3 position, string tag = "Player")
    {
        var player = b.Create("Truck");
        player.Transform.Position = position;
        player.Add<RigidBody>().IsKinematic = true;
        var collider = b.Create("TraficCollider", player);
        // The tag goes on the child that holds the collider, while the body and the script that
        // moves it sit on the parent.
        collider.Tag = tag;
        var box = collider.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 3f, 8f);
        player.Add<StepScript>();
        return player;
    }
}
