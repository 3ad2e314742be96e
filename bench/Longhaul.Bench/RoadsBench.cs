/*
 * Measures one loaded map's road network in three stages that run in turn, each printing its own
 * results. The lookup and path stages prepare 509 inputs from fixed seeds, and their timed
 * closures cycle through them with a counter, so every run asks the same questions. The lookup
 * stage also compares the answers of its two methods, outside the timing. The last stage builds
 * two separate RouteDrive scenes that differ only in whether the route is hidden, and takes the
 * difference of their medians as the route's cost.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.UI;
using Longhaul.Packages.Minimap;
using Longhaul.Packages.Roads;

namespace Longhaul.Bench;

/// <summary>
/// The road network of the real "Playground" map: the nearest lane point through the grid beside a walk over every
/// lane segment for the same positions; shortest paths between road points; and a headless frame with the
/// minimap route following a truck that drives the map's longest route at 20 m/s, beside the same frame with the
/// route switched off.
/// </summary>
public static class RoadsBench
{
    const int Queries = 509;

    public static void Run()
    {
        var map = MapLoader.LoadPlayground();
        var network = map.Network;
        // A lane of n points has n - 1 segments.
        int segments = network.Lanes.Sum(l => l.Points.Count - 1);
        Console.WriteLine($"roads: map '{map.Name}', {network.Roads.Count} roads, {network.Lanes.Count} lanes, {segments} lane segments");

        Nearest(network, map.HalfSize);
        Paths(network, map.HalfSize);
        RouteFrames(map);
    }

    static void Nearest(RoadNetwork network, float half)
    {
        var random = new Random(7);
        var positions = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            // Near the roads, where the game asks: a lane point moved up to 30 m off.
            var lane = network.Lanes[random.Next(network.Lanes.Count)];
            var at = network.PointAt(lane.Index, random.NextSingle() * lane.Length).Position;
            positions[i] = at + new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 4f, random.NextSingle() * 60f - 30f);
        }

        // Each side has its own counter, so both go through the same positions in the same order
        // however their blocks alternate.
        int next = 0, nextWalk = 0;
        // Summing the results, and keeping the sum alive below, stops the compiler from dropping
        // calls whose answers nobody reads.
        float sink = 0f;
        var results = Measure.Compare(
        [
            () => sink += network.NearestLanePoint(positions[next++ % Queries]).Offset,
            () => sink += WalkNearest(network, positions[nextWalk++ % Queries]),
        ]);
        Measure.PrintPair("nearest lane point: grid", results[0], "nearest lane point: walk over every segment", results[1]);
        // Compares distances, not the points found, since two lanes can be equally near. A
        // difference above a millimetre is printed and the run goes on.
        for (int i = 0; i < Queries; i++)
        {
            if (MathF.Abs(network.NearestLanePoint(positions[i]).Offset - WalkNearest(network, positions[i])) > 1e-3f)
                Console.WriteLine($"  mismatch at {positions[i]}");
        }

        GC.KeepAlive(sink);
        _ = half;
    }

    /// <summary>
    /// Projects the position on each segment, clamps to its ends and keeps the smallest squared
    /// distance, with one square root at the end. For a segment from (0,0,0) to (10,0,0) and a
    /// position of (13,0,4), t is 130 / 100, clamped to 1, so the nearest point is the end and the
    /// distance 5. A segment of zero length counts as its first point.
    /// </summary>
    static float WalkNearest(RoadNetwork network, Vector3 position)
    {
        float best = float.MaxValue;
        var lanes = network.Lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            var points = lanes[l].Points;
            for (int i = 0; i < points.Count - 1; i++)
            {
                var a = points[i];
                var ab = points[i + 1] - a;
                float lengthSquared = ab.LengthSquared();
                float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / lengthSquared, 0f, 1f) : 0f;
                best = MathF.Min(best, Vector3.DistanceSquared(a + ab * t, position));
            }
        }

        return MathF.Sqrt(best);
    }

    static void Paths(RoadNetwork network, float half)
    {
        var random = new Random(3);
        var pairs = new (Vector3 From, Vector3 To)[Queries];
        for (int i = 0; i < Queries; i++) pairs[i] = (RoadPoint(network, random), RoadPoint(network, random));
        // One path object is handed to every search, so the timing does not include making a new
        // one each time.
        var path = new RoadPath();
        int next = 0;
        int found = 0;
        var result = Measure.Run(() =>
        {
            var (from, to) = pairs[next++ % Queries];
            if (network.FindPath(from, to, path)) found++;
        }, warmup: Queries);
        Measure.Print("shortest path between two road points (A*)", result);
        // A second, untimed pass takes each pair once; the counter in the timed closure counts
        // repeats as well. Pairs with no road between them are left out of the longest drive.
        int reachable = 0;
        float longest = 0f;
        foreach (var (from, to) in pairs)
        {
            if (!network.FindPath(from, to, path)) continue;
            reachable++;
            longest = MathF.Max(longest, path.Length);
        }

        Console.WriteLine($"{"",-52} {reachable} of {Queries} pairs joined by road, longest drive {longest:F0} m");
        _ = half;
    }

    /// <summary>
    /// Lanes are picked with equal chance whatever their length, so short lanes get more points per
    /// metre.
    /// </summary>
    static Vector3 RoadPoint(RoadNetwork network, Random random)
    {
        var lane = network.Lanes[random.Next(network.Lanes.Count)];
        return network.PointAt(lane.Index, random.NextSingle() * lane.Length).Position;
    }

    static void RouteFrames(MapDefinition map)
    {
        // The map needs at least one route: MaxBy returns null for an empty sequence, and the next
        // line would fail.
        var route = map.Locations.SelectMany(l => l.Routes).MaxBy(r => r.LengthMetres)!;
        Console.WriteLine($"{"",-52} route '{route.Name}': {route.LengthMetres:F0} m, {route.Path.Count} points, {route.Via.Count} via points");
        var withRoute = new RouteDrive(map, route, routeOn: true);
        var without = new RouteDrive(map, route, routeOn: false);
        var results = Measure.Compare([withRoute.Frame, without.Frame], samples: 6000);
        Measure.PrintPair("frame: truck driving, minimap route on", results[0], "frame: truck driving, minimap route off", results[1]);
        Console.WriteLine($"{"",-52} route found again {withRoute.Recomputes} times over {withRoute.Frames} frames " +
                          $"({withRoute.Frames / Math.Max(1, withRoute.Recomputes)} frames apart); route cost {results[0].MedianMs - results[1].MedianMs:F4} ms a frame");
    }

    /// <summary>A headless scene with the map's network, a truck moved along a route's line, and the minimap pieces.</summary>
    sealed class RouteDrive
    {
        const float Speed = 20f;
        readonly HeadlessHost _host;
        readonly IReadOnlyList<Vector3> _line;
        /// <summary>
        /// Distance from the start to each point of the line, never decreasing: legs of 3 m and 4 m
        /// give 0, 3, 7.
        /// </summary>
        readonly float[] _along;
        SceneObject _truck = null!;
        MinimapRoute _route = null!;
        float _distance;
        /// <summary>
        /// Index of the segment the truck is on. It only moves forward, until a new lap sets it
        /// back to 0 together with the distance.
        /// </summary>
        int _segment;

        public RouteDrive(MapDefinition map, MapRoute mapRoute, bool routeOn)
        {
            _line = mapRoute.Path;
            _along = new float[_line.Count];
            for (int i = 1; i < _line.Count; i++) _along[i] = _along[i - 1] + Vector3.Distance(_line[i - 1], _line[i]);
            _host = new HeadlessHost(scenes => scenes.Register("Route", b =>
            {
                _truck = b.Create("Truck");
                var camera = _truck.Add<MinimapCamera>();
                var hud = b.Create("Hud");
                hud.Add<UiCanvas>();
                var view = MinimapHud.BuildView(b.Runtime, hud, UiAnchor.TopLeft);
                view.DisplayedCamera = camera;
                var destination = b.Create("Bay");
                destination.Transform.Position = mapRoute.Bay.Position;
                _route = b.Create<MinimapRoute>("Route");
                _route.Network = map.Network;
                _route.ViaPoints.AddRange(mapRoute.Via);
                MinimapHud.BuildTurnHint(b.Runtime, hud, UiAnchor.Top, new Vector2(0f, 24f), _route);
                _route.StartPoint = _truck.Transform;
                _route.Destination = destination.Transform;
                // Hidden, not left out, so both scenes hold the same objects and the difference in
                // time comes from the route's own work.
                if (!routeOn) _route.Owner.Hide();
            }));
            _host.Start();
            _host.Runtime.Rendering.QualityLevel = 4;
        }

        public int Frames { get; private set; }

        public int Recomputes => _route.RecomputeCount;

        public void Frame()
        {
            // A fixed step per frame, independent of the time the frame really took, so both
            // scenes drive the same way at any speed of the machine.
            _distance += Speed / HeadlessHost.DefaultFps;
            if (_distance >= _along[^1])
            {
                // Back to the yard: the via points count again from the start.
                _distance = 0f;
                _segment = 0;
                _route.Recompute();
                _route.StartPoint = _truck.Transform;
            }

            while (_segment < _line.Count - 2 && _along[_segment + 1] < _distance) _segment++;
            float span = _along[_segment + 1] - _along[_segment];
            // The share of the segment already driven: between 3 and 7 at distance 4 it is 0.25.
            // Two points in the same place have no span and no heading, so t is then 0 and the
            // rotation the identity.
            float t = span > 0f ? (_distance - _along[_segment]) / span : 0f;
            var heading = _line[_segment + 1] - _line[_segment];
            var rotation = heading.LengthSquared() > 1e-6f ? Transform.LookRotation(heading, Vector3.UnitY) : Quaternion.Identity;
            _truck.Transform.SetPose(Vector3.Lerp(_line[_segment], _line[_segment + 1], t), rotation);
            _host.RunFrame();
            Frames++;
        }
    }
}
