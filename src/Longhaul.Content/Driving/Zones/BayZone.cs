using System.Numerics;
using Longhaul.Content.Models;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// The parking bay at a route's end: a "FinalStop" trigger the size of the bay, painted lines on the ground, and a
/// glowing outline with corner posts so the driver can line the truck up from the cab.
/// </summary>
internal static class BayZone
{
    const float Height = 5f;
    const float Line = 0.25f;

    public static SceneObject Build(SceneBuilder b, SceneObject routeObject, MapBay bay)
    {
        var (height, centre) = ZoneBox.Span(Height);
        var zone = ZoneBox.Create(b, routeObject, "FinalStop", "FinalStop", bay.Position, bay.HeadingDegrees,
            new Vector3(bay.Width, height, bay.Length), new Vector3(0f, centre, 0f));
        string size = $"{bay.Width:0.##}x{bay.Length:0.##}";
        ZoneArt.Draw(b, "Markings", zone, ZoneArt.Shared("BayMarkings " + size, m => Markings(m, bay.Width, bay.Length)), Vector3.Zero);
        ZoneArt.Draw(b, "Outline", zone, ZoneArt.Shared("BayOutline " + size, m => Outline(m, bay.Width, bay.Length)), Vector3.Zero, ZoneArt.Outline);
        ZoneArt.Draw(b, "Posts", zone, ZoneArt.Shared("BayPosts " + size, m => Posts(m, bay.Width, bay.Length)), Vector3.Zero);
        return zone;
    }

    // Lines just above the surface, so the road does not hide them.
    static MeshBuilder Markings(MeshBuilder m, float width, float length)
    {
        float y = 0.03f;
        float x = width / 2f, z = length / 2f;
        m.Box(new Vector3(-x, y, 0f), new Vector3(Line, 0.02f, length), ZoneArt.Paint);
        m.Box(new Vector3(x, y, 0f), new Vector3(Line, 0.02f, length), ZoneArt.Paint);
        m.Box(new Vector3(0f, y, z), new Vector3(width + Line, 0.02f, Line), ZoneArt.BayYellow);
        // Hatching at the head of the bay, where the cab stops.
        for (float s = -x + 0.6f; s < x - 0.3f; s += 0.9f)
        {
            m.Add(MeshBuilder.Box(new Vector3(Line, 0.02f, 1.6f)),
                Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(new Vector3(s, y, z - 1.2f)), ZoneArt.BayYellow);
        }
        return m;
    }

    static MeshBuilder Outline(MeshBuilder m, float width, float length)
    {
        float y = 0.05f, x = width / 2f + 0.15f, z = length / 2f + 0.15f, t = 0.12f;
        m.Box(new Vector3(-x, y, 0f), new Vector3(t, 0.03f, 2f * z), Colour.White);
        m.Box(new Vector3(x, y, 0f), new Vector3(t, 0.03f, 2f * z), Colour.White);
        m.Box(new Vector3(0f, y, z), new Vector3(2f * x, 0.03f, t), Colour.White);
        m.Box(new Vector3(0f, y, -z), new Vector3(2f * x, 0.03f, t), Colour.White);
        return m;
    }

    static MeshBuilder Posts(MeshBuilder m, float width, float length)
    {
        float x = width / 2f + 0.6f, z = length / 2f;
        foreach (var (px, pz) in new[] { (-x, -z), (x, -z), (-x, z), (x, z) })
        {
            m.CylinderY(new Vector3(px, 0f, pz), 0.12f, 1.1f, ZoneArt.BayYellow);
            m.CylinderY(new Vector3(px, 0.75f, pz), 0.13f, 0.2f, ZoneArt.HazardBlack);
        }
        return m;
    }
}
