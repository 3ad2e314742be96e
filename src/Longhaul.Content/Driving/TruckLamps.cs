using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving;

/// <summary>
/// A truck's lights at night: glowing head and tail lamps (drawn unlit, so they read bright in the dark) and two
/// headlight beams that light the road ahead.
/// </summary>
internal static class TruckLamps
{
    static readonly Material Lamp = new("HeadLamp", Colour.FromBytes(255, 250, 225)) { Unlit = true };
    static readonly Material Tail = new("TailLamp", Colour.FromBytes(255, 40, 30)) { Unlit = true };

    public static void Build(SceneBuilder b, SceneObject truck, TruckSpec spec, bool night)
    {
        var lamps = b.Create("NightLights", truck);
        float half = spec.LengthM / 2f;
        float lampY = HandlingSheet.FrameHeight + 0.12f;
        for (int side = -1; side <= 1; side += 2)
        {
            Add(b, lamps, "HeadLamp", MeshBuilder.Box(new Vector3(0.36f, 0.18f, 0.06f)), new Vector3(side * spec.WidthM * 0.38f, lampY, half + 0.05f), Lamp);
            Add(b, lamps, "TailLamp", MeshBuilder.Box(new Vector3(0.27f, 0.14f, 0.06f)), new Vector3(side * spec.WidthM * 0.4f, 0.75f, -half - 0.01f), Tail);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var beam = b.Create("HeadlightBeam", lamps);
            beam.Transform.LocalPosition = new Vector3(side * spec.WidthM * 0.38f, lampY, half + 0.1f);
            // Dipped: down a few degrees, so the beams reach the road some 40 m ahead.
            beam.Transform.LocalEulerAngles = new Vector3(7f, 0f, 0f);
            var light = beam.Add<SpotLight>();
            light.Range = 55f;
            light.OuterAngle = 32f;
            light.InnerAngle = 18f;
            light.Intensity = 1.6f;
        }
        lamps.SetShown(night);
    }

    /// <summary>A trailer's tail lamps, glowing at night: behind a trailer the truck's own are out of sight.</summary>
    public static void BuildTrailer(SceneBuilder b, SceneObject trailer, TrailerSpec spec, bool night)
    {
        var lamps = b.Create("NightLights", trailer);
        for (int side = -1; side <= 1; side += 2)
        {
            Add(b, lamps, "TailLamp", MeshBuilder.Box(new Vector3(0.3f, 0.14f, 0.06f)), new Vector3(side * 1.0f, 1.18f, -spec.LengthM / 2f - 0.05f), Tail);
        }
        lamps.SetShown(night);
    }

    static void Add(SceneBuilder b, SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = b.Create(name, parent);
        o.Transform.LocalPosition = at;
        var renderer = o.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
