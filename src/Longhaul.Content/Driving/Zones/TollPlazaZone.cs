using System.Numerics;
using Longhaul.Content.Models;
using Longhaul.Content.World;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// A toll plaza: a booth beside the road and a pair of solid arms across it. The "ToolPlaza" trigger reaches well out ahead of
/// the arm against the direction of travel, so the toll pop-up is on screen before the truck meets the arm; paying
/// switches the trigger off and "IsOpen" swings the arms, colliders and all, up out of the way.
/// </summary>
internal static class TollPlazaZone
{
    /// <summary>How far ahead of the arm the pop-up shows: a truck at town speed stops comfortably in it.</summary>
    public const float ApproachLength = 35f;

    const float Height = 6f;
    const float ArmHeight = 1.1f;
    const float ArmThickness = 0.22f;
    const float OpenAngle = 82f;
    const float SwingSeconds = 1.2f;

    /// <param name="travelHeading">The heading the route's truck comes through in: the approach lies behind it.</param>
    public static SceneObject Build(SceneBuilder b, SceneObject routeObject, MapTollPlaza plaza, float travelHeading)
    {
        float width = plaza.Width;
        // From a metre past the arm back along the approach, a little wider than the road it closes.
        var (height, centre) = ZoneBox.Span(Height);
        var zone = ZoneBox.Create(b, routeObject, plaza.Name, "ToolPlaza", plaza.Position, travelHeading,
            new Vector3(width + 2f, height, ApproachLength + 1f), new Vector3(0f, centre, 1f - (ApproachLength + 1f) / 2f));

        // Two arms meeting in the middle, one from each side: raised, they stand at the road's edges, out of the way
        // of a truck in any lane, where one boom across a wide road would be a pole in the sky.
        float armLength = width / 2f - 0.1f;
        var armMesh = ZoneArt.Shared($"TollArm {armLength:0.##}", m => m.StripedArm(armLength, ArmThickness, ZoneArt.Red, ZoneArt.White));
        var postMesh = ZoneArt.Shared("TollArmPost", m => m.CylinderY(Vector3.Zero, 0.25f, ArmHeight + 0.15f, ZoneArt.BayYellow));
        var animator = zone.Add<Animator>();
        foreach (float side in new[] { -1f, 1f })
        {
            float edge = side * (width / 2f + 0.1f);
            ZoneArt.Draw(b, side < 0f ? "Post right" : "Post left", zone, postMesh, new Vector3(edge + side * 0.2f, 0f, 0f));
            var pivot = b.Create(side < 0f ? "GateArm right" : "GateArm left", zone);
            pivot.Transform.LocalPosition = new Vector3(edge, ArmHeight, 0f);
            // The arm runs along its pivot's +X; the far side's pivot is turned round to point back across the road.
            float yaw = side < 0f ? 0f : 180f;
            var arm = ZoneArt.Draw(b, "Arm", pivot, armMesh, Vector3.Zero);
            // Tall enough that no bumper slips under it or a cab over it.
            ZoneBox.Solid(arm, new Vector3(armLength, 1.2f, 0.3f), new Vector3(armLength / 2f, -0.3f, 0f));
            animator.AddTween("IsOpen", pivot.Transform, pivot.Transform.LocalPosition, new Vector3(0f, yaw, 0f),
                pivot.Transform.LocalPosition, new Vector3(0f, yaw, OpenAngle), SwingSeconds);
        }

        var booth = ZoneArt.Draw(b, "Booth", zone, ZoneArt.Shared("TollBooth", Booth), new Vector3(-width / 2f - 2.2f, 0f, 0f));
        ZoneBox.Solid(booth, new Vector3(2.6f, 2.8f, 3.4f), new Vector3(0f, 1.4f, 0f));
        ZoneArt.Draw(b, "Stop line", zone, ZoneArt.Shared($"TollStopLine {width:0.##}", m => m.Box(new Vector3(0f, 0.03f, -1.5f),
            new Vector3(width, 0.02f, 0.4f), ZoneArt.Paint)), Vector3.Zero);
        return zone;
    }

    static MeshBuilder Booth(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.15f, 0f), new Vector3(2.8f, 0.3f, 3.6f), ZoneArt.Concrete);
        m.Box(new Vector3(0f, 1.4f, 0f), new Vector3(2.2f, 2.2f, 3f), ZoneArt.BoothWall);
        m.Box(new Vector3(1.11f, 1.7f, 0f), new Vector3(0.02f, 0.9f, 2.4f), ZoneArt.Glass);
        m.Box(new Vector3(0f, 2.65f, 0f), new Vector3(2.8f, 0.3f, 3.8f), ZoneArt.White);
        return m;
    }
}
