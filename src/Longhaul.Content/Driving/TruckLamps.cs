using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving;

/// <summary>
/// A truck's lights at night: glowing head and tail lamps, and a pool of light on the road ahead, drawn unlit
/// so they read bright in the dark whatever the scene's lighting.
/// </summary>
internal static class TruckLamps
{
    static readonly Material Lamp = new("HeadLamp", Colour.FromBytes(255, 250, 225)) { Unlit = true };
    static readonly Material Tail = new("TailLamp", Colour.FromBytes(255, 40, 30)) { Unlit = true };
    static readonly Material Pool = new("HeadLightPool", Colour.FromBytes(255, 240, 190, 70)) { Unlit = true };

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
        // Two overlapping pools, brighter near the truck, fading out 30 m ahead.
        Add(b, lamps, "LightPoolNear", MeshBuilder.Plane(spec.WidthM + 2f, 14f), new Vector3(0f, 0.06f, half + 8f), Pool);
        Add(b, lamps, "LightPoolFar", MeshBuilder.Plane(spec.WidthM + 5f, 22f), new Vector3(0f, 0.05f, half + 20f), Pool);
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
