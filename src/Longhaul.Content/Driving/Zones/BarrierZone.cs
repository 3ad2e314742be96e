using System.Numerics;
using Longhaul.Content.Models;
using Longhaul.Content.World;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// A barrier on a route: an arm across the way that "IsEnter" lifts while the truck is in its "barrier" trigger. The
/// trigger reaches far to both sides of the arm, so the arm is up before the cab arrives and stays up until a
/// trailer behind it is through; the arm itself pushes nothing, since the truck's zones never hear the trailer.
/// </summary>
internal static class BarrierZone
{
    /// <summary>How far the trigger reaches before and after the arm along the way.</summary>
    public const float Reach = 24f;

    const float Height = 6f;
    const float ArmHeight = 1.05f;
    const float OpenAngle = 85f;
    const float SwingSeconds = 0.9f;

    public static SceneObject Build(SceneBuilder b, SceneObject routeObject, MapBarrier barrier)
    {
        float width = barrier.Width;
        var (height, centre) = ZoneBox.Span(Height);
        var zone = ZoneBox.Create(b, routeObject, barrier.Name, "barrier", barrier.Position, barrier.HeadingDegrees,
            new Vector3(width + 2f, height, 2f * Reach), new Vector3(0f, centre, 0f));

        bool crossing = barrier.Kind == "LevelCrossing";
        float armLength = width + 0.3f;
        var pivot = b.Create("BarrierArm", zone);
        pivot.Transform.LocalPosition = new Vector3(-width / 2f - 0.3f, ArmHeight, 0f);
        var armColour = crossing ? ZoneArt.Red : ZoneArt.BayYellow;
        var bandColour = crossing ? ZoneArt.White : ZoneArt.HazardBlack;
        ZoneArt.Draw(b, "Arm", pivot, ZoneArt.Shared($"BarrierArm {barrier.Kind} {armLength:0.##}",
            m => m.StripedArm(armLength, 0.16f, armColour, bandColour)), Vector3.Zero);
        zone.Add<Animator>().AddRotation("IsEnter", pivot.Transform, Vector3.Zero, new Vector3(0f, 0f, OpenAngle), SwingSeconds);

        var post = crossing ? ZoneArt.Shared("CrossingPost", CrossingPost) : ZoneArt.Shared("GatePost", GatePost);
        ZoneArt.Draw(b, "Post", zone, post, new Vector3(-width / 2f - 0.9f, 0f, 0f));
        if (crossing) ZoneArt.Draw(b, "Far post", zone, post, new Vector3(width / 2f + 0.9f, 0f, 0f));
        else ZoneArt.Draw(b, "Gatehouse", zone, ZoneArt.Shared("Gatehouse", Gatehouse), new Vector3(-width / 2f - 3.2f, 0f, 2f));
        return zone;
    }

    // A mast with the crossed boards and the pair of red lamps of a railway crossing.
    static MeshBuilder CrossingPost(MeshBuilder m)
    {
        m.CylinderY(Vector3.Zero, 0.09f, 3.4f, ZoneArt.White);
        foreach (float turn in new[] { 0.6f, -0.6f })
        {
            m.Add(MeshBuilder.Box(new Vector3(1.3f, 0.22f, 0.04f)),
                Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(new Vector3(0f, 3.1f, 0.1f)), ZoneArt.White);
        }
        m.Box(new Vector3(0f, 2.3f, 0.1f), new Vector3(1.1f, 0.35f, 0.08f), ZoneArt.HazardBlack);
        m.Box(new Vector3(-0.35f, 2.3f, 0.16f), new Vector3(0.22f, 0.22f, 0.06f), ZoneArt.Red);
        m.Box(new Vector3(0.35f, 2.3f, 0.16f), new Vector3(0.22f, 0.22f, 0.06f), ZoneArt.Red);
        m.Box(new Vector3(0f, 1.05f, 0f), new Vector3(0.5f, 0.6f, 0.5f), ZoneArt.Steel);
        return m;
    }

    static MeshBuilder GatePost(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 0.5f), ZoneArt.BayYellow);
        m.Box(new Vector3(0f, 1.25f, 0f), new Vector3(0.55f, 0.1f, 0.55f), ZoneArt.HazardBlack);
        return m;
    }

    static MeshBuilder Gatehouse(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 2.6f, 2.4f), ZoneArt.Concrete);
        m.Box(new Vector3(1.21f, 1.6f, 0f), new Vector3(0.02f, 0.8f, 1.6f), ZoneArt.Glass);
        m.Box(new Vector3(0f, 2.7f, 0f), new Vector3(2.8f, 0.2f, 2.8f), ZoneArt.Steel);
        return m;
    }
}
