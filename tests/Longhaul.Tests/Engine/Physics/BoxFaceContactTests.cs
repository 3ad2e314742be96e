using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Xunit;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>
/// A load on a deck: two boxes face on face, whose contact the world works out itself. The load must rest on the
/// deck's top at its height, at every turn of the deck, and come off it where its weight is past the edge.
/// </summary>
public class BoxFaceContactTests
{
    // Deck 2.5 m wide, 0.4 m thick, top at 1.2 m; the load 1.2 x 0.8 x 2 m.
    const float DeckTop = 1.2f;
    static readonly Vector3 DeckSize = new(2.5f, 0.4f, 6f);
    static readonly Vector3 LoadSize = new(1.2f, 0.8f, 2f);

    /// <summary>Deck yaw and roll in degrees, and how far the load's centre sits off the deck's middle across it.</summary>
    public static TheoryData<float, float, float, bool> Cases => new()
    {
        { 0f, 0f, 0f, true },       // level, in the middle
        { 30f, 4f, 0f, true },      // turned and leaning a little: friction holds it
        { 0f, 0f, 1.0f, true },     // a third of it over the edge, its weight still over the deck
        { 45f, 0f, 1.5f, false },   // its weight past the edge: it tips off
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_load_rests_flat_on_the_deck_and_tips_off_only_with_its_weight_past_the_edge(float yaw, float roll, float across, bool staysOn)
    {
        var deckTurn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, roll * MathF.PI / 180f);
        var deckUp = Vector3.Transform(Vector3.UnitY, deckTurn);
        var deckCentre = new Vector3(0f, DeckTop - DeckSize.Y / 2f, 0f);
        var start = deckCentre + deckUp * (DeckSize.Y / 2f + LoadSize.Y / 2f + 0.01f) + Vector3.Transform(Vector3.UnitX * across, deckTurn);
        SceneObject load = null!;
        using var host = PhysicsScene.Start(b =>
        {
            PhysicsScene.Ground(b);
            var deck = b.Create("Deck");
            deck.Transform.SetPose(deckCentre, deckTurn);
            deck.Add<BoxCollider>().Size = DeckSize;
            load = PhysicsSceneKit.Box(b, "Load", start, mass: 4000f, size: LoadSize, friction: 0.4f);
            load.Transform.Rotation = deckTurn;
        });
        host.RunFor(3f);

        var body = load.Get<RigidBody>()!;
        if (!staysOn)
        {
            Assert.True(body.WorldCentreOfMass.Y < 1f, $"the load is still up at {body.WorldCentreOfMass.Y:F2} m");
            return;
        }
        // On the deck's top, not sunk into it nor floating, flat on it, and where it was put.
        float height = Vector3.Dot(body.WorldCentreOfMass - deckCentre, deckUp) - DeckSize.Y / 2f - LoadSize.Y / 2f;
        Assert.InRange(height, -0.02f, 0.01f);
        Assert.True(Vector3.Dot(load.Transform.Up, deckUp) > 0.9995f, $"the load leans: up {load.Transform.Up}");
        Assert.True(Vector3.Distance(body.WorldCentreOfMass, start) < 0.05f, $"the load moved from {start} to {body.WorldCentreOfMass}");
        Assert.True(body.Velocity.Length() < 0.01f, $"the load still moves at {body.Velocity}");
    }
}
