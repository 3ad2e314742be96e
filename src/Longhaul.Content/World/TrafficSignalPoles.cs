/*
 * Build turns each signal of the map into scene objects in one pass. Junction and road names are
 * first resolved to indices in the road network, so that the controller's phases and the lamp
 * heads refer to roads by the same numbers. The outermost lane arriving on each road then gives
 * the place and facing of its pole. Poles share their meshes and materials, and the lamp renderers
 * are handed to the heads component together with their road's index.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Content.World;

/// <summary>
/// The map's traffic lights: a controller per signalled junction, and for each road into it a pole at the stop line,
/// on the kerb to the right of the arriving traffic, carrying a head of three lamps that faces that traffic.
/// </summary>
internal static class TrafficSignalPoles
{
    const float PoleHeight = 3.4f;
    /// <summary>
    /// Measured from the outer edge of the lane, not from its middle.
    /// </summary>
    const float KerbClearance = 1.2f;

    static readonly Material s_pole = new("SignalPole", new Colour(0.25f, 0.26f, 0.27f));
    static readonly Material s_housing = new("SignalHousing", new Colour(0.08f, 0.08f, 0.09f));

    public static void Build(SceneBuilder b, SceneObject parent, MapDefinition map)
    {
        if (map.Signals.Count == 0) return;
        var network = map.Network;
        var root = b.Create("TrafficSignals", parent);
        var poleMesh = MeshBuilder.Cylinder(0.09f, PoleHeight, 10, "SignalPole");
        var housingMesh = MeshBuilder.Box(new Vector3(0.5f, 1.3f, 0.3f), "SignalHousing");
        var lampMesh = MeshBuilder.Sphere(0.16f, 8, 12, "SignalLamp");
        foreach (var signal in map.Signals)
        {
            int junction = FindJunction(network, signal.Junction);
            var o = b.Create("Signal " + signal.Junction, root);
            var controller = o.Add<TrafficSignal>();
            controller.Network = network;
            controller.Junction = junction;
            controller.GreenSeconds = signal.GreenSeconds;
            controller.AmberSeconds = signal.AmberSeconds;
            controller.AllRedSeconds = signal.AllRedSeconds;
            controller.StartOffset = signal.OffsetSeconds;
            // Phases and the roads within them keep the map's order; a road name the network lacks
            // throws and ends the build.
            var phases = new int[signal.Phases.Count][];
            for (int p = 0; p < phases.Length; p++)
            {
                phases[p] = new int[signal.Phases[p].Count];
                for (int r = 0; r < phases[p].Length; r++) phases[p][r] = FindRoad(network, signal.Phases[p][r]);
            }
            controller.Phases = phases;

            var heads = o.Add<TrafficSignalHeads>();
            heads.Signal = controller;
            foreach (int road in network.Junctions[junction].Roads)
            {
                int lane = OuterLaneInto(network, road, junction);
                // A road with no lane ending here, such as a one-way street leading away, gets no
                // pole.
                if (lane < 0) continue;
                // Backs off from the lane's end by the junction's radius: a 200 m lane into a
                // radius of 12 m gives 188 m.
                var at = network.PointAt(lane, network.Lanes[lane].Length - network.Junctions[junction].Radius);
                var r = network.Roads[road];
                // A two-way road 8 m wide with one lane each way gives 4 m.
                float laneWidth = r.Width / (r.LanesEachWay * (r.OneWay ? 1 : 2));
                // Travel towards -Z gives +X. Normalising keeps the offset below in whole metres
                // on a slope, where the flattened direction is shorter than one.
                var right = Vector3.Normalize(Vector3.Cross(new Vector3(at.Direction.X, 0f, at.Direction.Z), Vector3.UnitY));
                // For a 4 m lane this is 2 + 1.2 = 3.2 m from the lane's point.
                var foot = at.Position + right * (laneWidth * 0.5f + KerbClearance);
                var pole = b.Create($"Signal pole {r.Name}", o);
                // The head faces the traffic that comes along the lane towards it.
                pole.Transform.SetPose(foot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-at.Direction.X, -at.Direction.Z)));
                Draw(b, pole, "Pole", poleMesh, s_pole, new Vector3(0f, PoleHeight * 0.5f, 0f));
                Draw(b, pole, "Housing", housingMesh, s_housing, new Vector3(0f, PoleHeight + 0.5f, 0f));
                // The pole's turn points its local +Z at the arriving traffic, so a positive Z
                // brings the lamps to the front. Their centres sit 0.4 m apart, which leaves 0.08
                // m between spheres of radius 0.16.
                var red = Draw(b, pole, "Red", lampMesh, s_housing, new Vector3(0f, PoleHeight + 0.9f, 0.14f));
                var amber = Draw(b, pole, "Amber", lampMesh, s_housing, new Vector3(0f, PoleHeight + 0.5f, 0.14f));
                var green = Draw(b, pole, "Green", lampMesh, s_housing, new Vector3(0f, PoleHeight + 0.1f, 0.14f));
                heads.Heads.Add((road, red, amber, green));
            }
        }
    }

    /// <summary>The lane of <paramref name="road"/> arriving at <paramref name="junction"/> nearest the kerb.</summary>
    static int OuterLaneInto(RoadNetwork network, int road, int junction)
    {
        // Stays -1 when no lane arrives, which Build checks for. Otherwise the highest lane number
        // wins: of 0 and 1, lane 1.
        int best = -1;
        foreach (int lane in network.LanesOf(road))
        {
            var l = network.Lanes[lane];
            if (l.EndJunctionIndex != junction) continue;
            if (best < 0 || l.Number > network.Lanes[best].Number) best = lane;
        }
        return best;
    }

    static int FindJunction(RoadNetwork network, string name)
    {
        // The match is exact, including case.
        foreach (var j in network.Junctions) if (j.Name == name) return j.Index;
        throw new InvalidOperationException($"The road network has no junction '{name}'.");
    }

    static int FindRoad(RoadNetwork network, string name)
    {
        foreach (var r in network.Roads) if (r.Name == name) return r.Index;
        throw new InvalidOperationException($"The road network has no road '{name}'.");
    }

    static MeshRenderer Draw(SceneBuilder b, SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = b.Create(name, parent);
        // Local to the parent, so the pole's pose carries its parts along.
        o.Transform.LocalPosition = at;
        var renderer = o.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
