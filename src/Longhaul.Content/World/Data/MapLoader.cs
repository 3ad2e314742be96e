using System.Numerics;
using System.Text.Json;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// Reads the map's data file and checks it whole: every fault found is listed with the entry it is in, and a file
/// with any fault is refused with a <see cref="MapDataException"/> before anything is built from it.
/// </summary>
public static class MapLoader
{
    /// <summary>
    /// Must match the embedded resource's name exactly, because the lookup is case-sensitive and a
    /// miss gives a null stream.
    /// </summary>
    public const string PlaygroundResource = "Longhaul.World.Playground.map.json";

    /// <summary>
    /// Grades are rise over run, so 0.08 lets a road climb 8 m in 100 m.
    /// </summary>
    const float MaxAsphaltGrade = 0.08f;
    const float MaxDirtGrade = 0.12f;
    /// <summary>
    /// Limits one scatter rule, not the whole map's total.
    /// </summary>
    const int MaxScatterCount = 20000;

    /// <summary>
    /// Keys are matched in camel case, so "cellSize" fills CellSize. Disallowing unmapped members
    /// turns a misspelt key into a JsonException instead of a value that quietly goes missing. Such
    /// an error stops the load at once, before any other fault can be gathered.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Set only after a load succeeds, so a load that throws is tried again on the next call. Later
    /// callers share the same instance.
    /// </summary>
    static MapDefinition? s_playground;

    /// <summary>The map shipped with the game, read once per run (it cannot change while the game runs).</summary>
    public static MapDefinition LoadPlayground()
    {
        if (s_playground is not null) return s_playground;
        using var stream = typeof(MapLoader).Assembly.GetManifestResourceStream(PlaygroundResource)
            ?? throw new InvalidOperationException($"The map '{PlaygroundResource}' is missing from the game's content.");
        using var reader = new StreamReader(stream);
        return s_playground = Load(reader.ReadToEnd());
    }

    /// <summary>Reads and checks a map; throws <see cref="MapDataException"/> naming every fault.</summary>
    public static MapDefinition Load(string json)
    {
        MapFile? file;
        try
        {
            file = JsonSerializer.Deserialize<MapFile>(json, Options);
        }
        catch (JsonException e)
        {
            // The map's name isn't known yet when the text can't be parsed, hence the "?".
            throw new MapDataException("?", [$"file: {e.Message}"]);
        }
        // The JSON text "null" is valid and deserializes to null, so it needs its own refusal.
        if (file is null) throw new MapDataException("?", ["file: it holds no map"]);
        return new Reader(file).Read();
    }

    /// <summary>One pass over a file, gathering problems as it goes.</summary>
    sealed class Reader(MapFile file)
    {
        readonly List<string> _problems = [];
        readonly string _mapName = string.IsNullOrWhiteSpace(file.Name) ? "?" : file.Name;
        /// <summary>
        /// Half the map's side, set early in Read because the road and scenery checks compare
        /// coordinates with it. If the size is faulty this is 0, and nearly every road and scenery
        /// item is then reported as off the map too.
        /// </summary>
        float _half;

        public MapDefinition Read()
        {
            if (string.IsNullOrWhiteSpace(file.Name)) Problem("map", "has no name");
            float size = Positive("map", "size", file.Size);
            _half = size / 2f;
            var terrain = ReadTerrain(file.Terrain);
            var junctions = new List<MapJunction>();
            var junctionNames = new Dictionary<string, MapJunction>(StringComparer.Ordinal);
            // Shared by junctions, roundabouts and the junctions made on their rings, so one name
            // can't stand for two of them.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (j, i) in Indexed(file.Junctions))
            {
                string entry = Entry("junction", j.Name, i);
                if (!Unique(names, j.Name, entry)) continue;
                // An entry with a bad position or radius is still added, so that roads naming this
                // junction don't also report it as missing.
                var junction = new MapJunction(j.Name!, Point3(entry, "position", j.Position), Positive(entry, "radius", j.Radius ?? 14f));
                junctions.Add(junction);
                junctionNames[junction.Name] = junction;
            }

            var roads = new List<MapRoad>();
            var roadNames = new HashSet<string>(StringComparer.Ordinal);
            // Runs before the file's own roads are read: it adds the ring junctions those roads
            // may join, and reserves the ring roads' names.
            var roundabouts = ReadRoundabouts(names, junctions, junctionNames, roads, roadNames);
            foreach (var (r, i) in Indexed(file.Roads)) ReadRoad(r, i, junctionNames, roads, roadNames);
            // Needs the full road list, rings included, to know which roads meet at each signal.
            var signals = ReadSignals(junctionNames, roads);

            var yards = new List<MapYard>();
            var yardNames = new Dictionary<string, MapYard>(StringComparer.Ordinal);
            foreach (var (y, i) in Indexed(file.Yards))
            {
                string entry = Entry("yard", y.Name, i);
                // Unique can't add to a dictionary's key view, so the name only counts as taken
                // once the yard is stored under it below.
                if (!Unique(yardNames.Keys, y.Name, entry)) continue;
                var size2 = Point2(entry, "size", y.Size);
                // A missing size reads as zero by zero, so it is reported here as well as by
                // Point2.
                if (size2.X < 8f || size2.Y < 8f) Problem(entry, "is smaller than 8 by 8 m");
                var yard = new MapYard(y.Name!, Point3(entry, "centre", y.Centre), Finite(entry, "headingDegrees", y.HeadingDegrees ?? 0f), size2)
                {
                    Fence = y.Fence is null ? null : Kind(entry, y.Fence, MapFence.Kinds),
                };
                yards.Add(yard);
                yardNames[yard.Name] = yard;
            }

            var plazas = ReadNamed(file.TollPlazas, "toll plaza", (p, entry) =>
                new MapTollPlaza(p.Name!, Point3(entry, "position", p.Position), Finite(entry, "headingDegrees", p.HeadingDegrees), Positive(entry, "width", p.Width)),
                p => p.Name);
            var barriers = ReadNamed(file.Barriers, "barrier", (p, entry) =>
                new MapBarrier(p.Name!, Kind(entry, p.Kind, MapBarrier.Kinds), Point3(entry, "position", p.Position),
                    Finite(entry, "headingDegrees", p.HeadingDegrees), Positive(entry, "width", p.Width)),
                p => p.Name);
            var zones = ReadNamed(file.FailureZones, "failure zone", (p, entry) =>
                new MapFailureZone(p.Name!, Kind(entry, p.Kind, MapFailureZone.Kinds), Point3(entry, "position", p.Position),
                    Finite(entry, "headingDegrees", p.HeadingDegrees), Size3(entry, p.Size)),
                p => p.Name);

            // Takes the dictionaries filled above, as locations and routes name their yards,
            // plazas, barriers and zones.
            var locations = ReadLocations(yardNames, plazas, barriers, zones);
            var fences = ReadFences();
            var (items, rules) = ReadScenery(file.Scenery);
            // Hands over the Problem method, so faults found by the town reader join the same
            // list.
            var (pavements, busStops) = MapTownReader.Read(file, roads, junctionNames, Problem);
            // First gate: up to here the lists may hold zero positions, empty kinds or a location
            // with a null yard. Each of those came with a problem, so throwing here keeps them
            // from the checks below, which work on a complete map.
            if (_problems.Count > 0) throw new MapDataException(_mapName, _problems);

            var map = new MapDefinition
            {
                Name = file.Name!,
                Size = size,
                Terrain = terrain,
                Junctions = junctions,
                Roads = roads,
                Roundabouts = roundabouts,
                Signals = signals,
                Yards = yards,
                Locations = locations,
                TollPlazas = [.. plazas.Values],
                Barriers = [.. barriers.Values],
                FailureZones = [.. zones.Values],
                Fences = fences,
                SceneryItems = items,
                ScatterRules = rules,
                PavementRoads = pavements,
                BusStops = busStops,
            };
            // These checks compare entries with one another and add to the same list, so faults
            // from both are reported together.
            MapPlacementCheck.Check(map, _problems);
            MapRouteCheck.Check(map, _problems);
            // Fences are checked against the routes' ways, which the route check has just worked out.
            if (_problems.Count == 0) MapPlacementCheck.CheckFences(map, _problems);
            if (_problems.Count > 0) throw new MapDataException(_mapName, _problems);
            return map;
        }

        MapTerrain ReadTerrain(TerrainFile? t)
        {
            if (t is null)
            {
                Problem("terrain", "is missing");
                // Placeholder that lets the rest of the file be read; the problem just added means
                // it won't reach a finished map.
                return new MapTerrain(5f, 0f, 0f, 1f, [], null);
            }
            float cell = Positive("terrain", "cellSize", t.CellSize);
            // Testing for above 0 first avoids a second message when Positive has already refused
            // the value and returned 0.
            if (cell > 0f && (cell < 1f || cell > 20f)) Problem("terrain", $"cellSize {cell} is outside 1 to 20 m");
            var hills = new List<MapHill>();
            foreach (var (h, i) in Indexed(t.Hills))
            {
                string entry = Entry("hill", h.Name, i);
                // The height only has to be finite, so zero and negative heights pass.
                hills.Add(new MapHill(h.Name ?? $"hill {i}", Point2(entry, "centre", h.Centre), Positive(entry, "radius", h.Radius), Finite(entry, "height", h.Height)));
            }
            MapRiver? river = null;
            if (t.River is { } r)
            {
                string entry = Entry("river", r.Name, 0);
                var points = new List<Vector2>();
                // The point's index is already in the entry text, so the empty second argument
                // keeps the message to "point 3: must be two numbers [x, z]".
                foreach (var (p, i) in Indexed(r.Points)) points.Add(Point2($"{entry} point {i}", "", p));
                if (points.Count < 2) Problem(entry, "needs at least two points");
                river = new MapRiver(r.Name ?? "river", Positive(entry, "width", r.Width), Positive(entry, "depth", r.Depth), Finite(entry, "waterLevel", r.WaterLevel), points);
            }
            return new MapTerrain(cell, Finite("terrain", "baseHeight", t.BaseHeight ?? 0f), t.EdgeRise ?? 0f, t.EdgeWidth ?? 100f, hills, river);
        }

        /// <summary>
        /// Expands each roundabout into ordinary junctions and one-way roads, added to the same
        /// lists the file's own entries go into. Later steps can then treat a ring like other
        /// roads, with IsRing to tell it apart.
        /// </summary>
        List<MapRoundabout> ReadRoundabouts(HashSet<string> names, List<MapJunction> junctions, Dictionary<string, MapJunction> junctionNames,
            List<MapRoad> roads, HashSet<string> roadNames)
        {
            var result = new List<MapRoundabout>();
            foreach (var (r, i) in Indexed(file.Roundabouts))
            {
                string entry = Entry("roundabout", r.Name, i);
                if (!Unique(names, r.Name, entry)) continue;
                var centre = Point3(entry, "centre", r.Centre);
                float radius = Positive(entry, "radius", r.Radius);
                float width = Positive(entry, "width", r.Width);
                float speed = Positive(entry, "speedLimitKmh", r.SpeedLimitKmh ?? 30f);
                // An 8 m wide ring needs a radius of at least 16 m. The check is skipped when
                // either value has already been refused.
                if (radius > 0f && width > 0f && radius < width + 8f) Problem(entry, $"radius {radius} m leaves no island inside a {width} m ring");
                var arms = new List<MapRoundaboutArm>();
                foreach (var (a, k) in Indexed(r.Arms))
                {
                    string armEntry = $"{entry} arm {k}";
                    if (string.IsNullOrWhiteSpace(a.Name)) Problem(armEntry, "has no name");
                    arms.Add(new MapRoundaboutArm(a.Name ?? "", Finite(armEntry, "headingDegrees", a.HeadingDegrees)));
                }
                // Each ring piece runs between two different arms, so with fewer than two there is
                // nothing to build and the roundabout is left out.
                if (arms.Count < 2)
                {
                    Problem(entry, "needs at least two arms");
                    continue;
                }
                // Neighbours in the list must be neighbours on the ring, because the pieces below
                // join each arm to the next. Wrapping first puts a heading of -90 at 270, after
                // 180.
                arms.Sort((x, y) => Wrap(x.HeadingDegrees).CompareTo(Wrap(y.HeadingDegrees)));
                var roundabout = new MapRoundabout(r.Name!, centre, radius, width, speed, arms);
                result.Add(roundabout);

                // A junction on the ring per arm, and one-way ring roads between them in the direction traffic circles.
                foreach (var arm in arms)
                {
                    string name = RoundaboutJunctionName(roundabout, arm);
                    if (!Unique(names, name, $"{entry} arm '{arm.Name}'")) continue;
                    // Sits on the ring's centre line, with a disc 1 m wider than half the ring: 5
                    // m for an 8 m ring.
                    var junction = new MapJunction(name, centre + MapMath.Direction(arm.HeadingDegrees) * radius, width * 0.5f + 1f);
                    junctions.Add(junction);
                    junctionNames[name] = junction;
                }
                for (int k = 0; k < arms.Count; k++)
                {
                    var from = arms[k];
                    // The remainder brings the last arm back to the first, which closes the ring.
                    var to = arms[(k + 1) % arms.Count];
                    float start = Wrap(from.HeadingDegrees), end = Wrap(to.HeadingDegrees);
                    // Keeps the sweep going forward past north: from 270 to 0, the end becomes 360
                    // and the piece covers 90 degrees instead of running backwards through 270.
                    if (end <= start) end += 360f;
                    var line = new List<Vector3>();
                    // Arc length divided by the curve spacing, rounded up, so points lie no
                    // further apart than that spacing. A quarter turn at 20 m radius is about 31.4
                    // m long. At least two steps keep a short piece from becoming one straight
                    // line.
                    int steps = Math.Max(2, (int)MathF.Ceiling((end - start) * MapMath.DegToRad * radius / RoadCurve.Spacing));
                    // Counts up to and including the last step, so the line ends exactly at the
                    // heading of the next arm's junction.
                    for (int s = 0; s <= steps; s++) line.Add(centre + MapMath.Direction(start + (end - start) * s / steps) * radius);
                    string ringName = $"{roundabout.Name} ring {from.Name}-{to.Name}";
                    // Reserves the name, so a road in the file that uses it is refused as a
                    // duplicate.
                    roadNames.Add(ringName);
                    roads.Add(new MapRoad
                    {
                        Name = ringName,
                        From = RoundaboutJunctionName(roundabout, from),
                        To = RoundaboutJunctionName(roundabout, to),
                        Kind = RoadKind.Asphalt,
                        Width = width,
                        LanesEachWay = 1,
                        SpeedLimitKmh = speed,
                        OneWay = true,
                        BendRadius = radius,
                        IsRing = true,
                        CentreLine = line,
                        Length = RoadCurve.Length(line),
                    });
                }
            }
            return result;
        }

        /// <summary>
        /// The one rule for these names: "Oak" with arm "East" gives "Oak East". The ring's
        /// junctions and its roads' ends both use it, and a road in the file must spell it the same
        /// way to connect.
        /// </summary>
        public static string RoundaboutJunctionName(MapRoundabout r, MapRoundaboutArm arm) => $"{r.Name} {arm.Name}";

        /// <summary>
        /// Checks one road and adds it only if a centre line can be built. Most checks record a
        /// problem and go on, so several faults in a road show up at once. A road that is dropped
        /// stays out of the list, so a signal that names it reports a problem of its own.
        /// </summary>
        void ReadRoad(RoadFile r, int i, Dictionary<string, MapJunction> junctions, List<MapRoad> roads, HashSet<string> roadNames)
        {
            string entry = Entry("road", r.Name, i);
            if (!Unique(roadNames, r.Name, entry)) return;
            MapJunction? from = JunctionRef(entry, "from", r.From, junctions);
            MapJunction? to = JunctionRef(entry, "to", r.To, junctions);
            // An unknown kind is reported but then treated as asphalt, so the later checks still
            // have a default bend and a grade limit to use.
            RoadKind kind = RoadKind.Asphalt;
            if (r.Kind == "Dirt") kind = RoadKind.Dirt;
            else if (r.Kind != "Asphalt") Problem(entry, $"kind '{r.Kind}' is neither \"Asphalt\" nor \"Dirt\"");
            float width = Positive(entry, "width", r.Width);
            // A missing lane count becomes 0 and fails the range check below, so it can't pass
            // unnoticed.
            int lanes = r.LanesEachWay ?? 0;
            if (lanes < 1 || lanes > 3) Problem(entry, $"lanesEachWay {lanes} is outside 1 to 3");
            bool oneWay = r.OneWay ?? false;
            // Each lane needs 2.8 m, and a two-way road has twice the lanes: with one lane each
            // way it needs 5.6 m, while a one-way road with one lane needs 2.8 m. The guards keep
            // out refused widths and a division by zero.
            if (width > 0f && lanes >= 1 && width / (lanes * (oneWay ? 1 : 2)) < 2.8f)
                Problem(entry, $"{width} m is too narrow for {lanes} lane(s) each way");
            float speed = Positive(entry, "speedLimitKmh", r.SpeedLimitKmh);
            if (speed > 130f) Problem(entry, $"speedLimitKmh {speed} is above 130");
            // Without a bendRadius, dirt roads get 25 m and asphalt roads 60 m.
            float bend = Positive(entry, "bendRadius", r.BendRadius ?? (kind == RoadKind.Dirt ? 25f : 60f));
            if (bend > 0f && bend < 15f) Problem(entry, $"bendRadius {bend} m is tighter than a truck can take (15 m)");
            var corners = new List<Vector3>();
            // The corner list begins and ends at the junctions' own positions, heights included,
            // so roads that share a junction meet at one point.
            if (from is not null) corners.Add(from.Position);
            // Points are numbered from 1 in messages here, while fence, river and via points are
            // numbered from 0.
            foreach (var (p, k) in Indexed(r.Points)) corners.Add(PointWithOptionalHeight($"{entry} point {k + 1}", p));
            if (to is not null) corners.Add(to.Position);
            // Only X is tested, because a NaN height is allowed and means it has yet to be worked
            // out. A malformed point has NaN in X as well. The faults behind this exit are already
            // recorded, so it adds no message.
            if (from is null || to is null || corners.Exists(c => !float.IsFinite(c.X))) return;
            // A loop needs the junction, at least two points and the junction again, which makes
            // four corners; with fewer, the road would go out and come back along the same line.
            if (from == to && corners.Count < 4)
            {
                Problem(entry, "starts and ends at the same junction with too few points to make a loop");
                return;
            }
            // Gives no line when the corners can't be joined, and the reason then goes into the
            // message.
            var line = RoadCurve.Build(corners, bend, from.Radius, to.Radius, out string? why);
            if (line is null)
            {
                Problem(entry, why!);
                return;
            }
            // Measured on the built line, so heights worked out between the given points are
            // checked too.
            float grade = RoadCurve.SteepestGrade(line);
            float maxGrade = kind == RoadKind.Dirt ? MaxDirtGrade : MaxAsphaltGrade;
            if (grade > maxGrade) Problem(entry, $"climbs {grade * 100f:0.#} %; a {kind.ToString().ToLowerInvariant()} road may climb at most {maxGrade * 100f:0} %");
            // Tests the curve itself and not just the corners, and stops at the first point
            // outside so that one road gives one message.
            foreach (var p in line)
            {
                if (MathF.Abs(p.X) > _half || MathF.Abs(p.Z) > _half)
                {
                    Problem(entry, $"runs off the map at ({p.X:0}, {p.Z:0})");
                    break;
                }
            }
            roads.Add(new MapRoad
            {
                Name = r.Name!,
                From = from.Name,
                To = to.Name,
                Kind = kind,
                Width = width,
                LanesEachWay = lanes,
                SpeedLimitKmh = speed,
                OneWay = oneWay,
                BendRadius = bend,
                CentreLine = line,
                Length = RoadCurve.Length(line),
            });
        }

        /// <summary>
        /// Checks that each signal stands at a known junction and that its phases cover the roads
        /// meeting there, each exactly once. Signals without a usable junction are skipped, since
        /// their phases couldn't be checked.
        /// </summary>
        List<MapSignal> ReadSignals(Dictionary<string, MapJunction> junctions, List<MapRoad> roads)
        {
            var result = new List<MapSignal>();
            var lit = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (s, i) in Indexed(file.Signals))
            {
                string entry = string.IsNullOrWhiteSpace(s.Junction) ? $"signal {i}" : $"signal at '{s.Junction}'";
                if (string.IsNullOrWhiteSpace(s.Junction))
                {
                    Problem(entry, "names no junction");
                    continue;
                }
                if (!junctions.ContainsKey(s.Junction))
                {
                    Problem(entry, $"stands at junction '{s.Junction}', which is not in the map");
                    continue;
                }
                // Adding fails when the junction already has a signal, so the first one is kept
                // and the second reported.
                if (!lit.Add(s.Junction))
                {
                    Problem(entry, "is the second signal at that junction");
                    continue;
                }
                var meeting = new List<string>();
                // Ring roads are in this list too, so a signal on a roundabout's junction must
                // give them a phase as well.
                foreach (var road in roads)
                {
                    if (road.From == s.Junction || road.To == s.Junction) meeting.Add(road.Name);
                }
                var phases = new List<IReadOnlyList<string>>();
                // Kept across all phases of the signal, which is how a road named in two phases is
                // caught.
                var placed = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (phase, k) in Indexed(s.Phases))
                {
                    if (phase.Count == 0) Problem(entry, $"phase {k} lets no road go");
                    foreach (var name in phase)
                    {
                        if (!meeting.Contains(name)) Problem(entry, $"phase {k} names road '{name}', which does not meet the junction");
                        else if (!placed.Add(name)) Problem(entry, $"phase {k} names road '{name}' again: a road gets green in one phase only");
                    }
                    phases.Add([.. phase]);
                }
                if (phases.Count == 0) Problem(entry, "has no phases");
                // The reverse check: the loop above finds names that don't belong, this one finds
                // roads that were left out.
                foreach (var name in meeting)
                {
                    if (!placed.Contains(name)) Problem(entry, $"road '{name}' meets the junction but is in no phase, so its traffic would never get green");
                }
                // Times left out become 12, 3 and 3 seconds. A zero is refused, so neither amber
                // nor all-red can be switched off from the file. The offset only has to be finite
                // and may be negative.
                float green = Positive(entry, "greenSeconds", s.GreenSeconds ?? 12f);
                float amber = Positive(entry, "amberSeconds", s.AmberSeconds ?? 3f);
                float allRed = Positive(entry, "allRedSeconds", s.AllRedSeconds ?? 3f);
                result.Add(new MapSignal(s.Junction, phases, green, amber, allRed, Finite(entry, "offsetSeconds", s.OffsetSeconds ?? 0f)));
            }
            return result;
        }

        /// <summary>
        /// Looks up one end of a road. The "from" or "to" given only picks the wording, and null
        /// tells the caller that the problem is already recorded.
        /// </summary>
        MapJunction? JunctionRef(string entry, string end, string? name, Dictionary<string, MapJunction> junctions)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                Problem(entry, end == "from" ? "names no junction to start from" : "names no junction to end at");
                return null;
            }
            if (junctions.TryGetValue(name, out var junction)) return junction;
            Problem(entry, $"{(end == "from" ? "starts" : "ends")} at junction '{name}', which is not in the map");
            return null;
        }

        /// <summary>
        /// Shared by plazas, barriers and failure zones. The maker runs only once the name has been
        /// accepted, which is why callers may treat the name as present. The key view is live, so
        /// each stored entry counts as taken for the next one.
        /// </summary>
        Dictionary<string, T> ReadNamed<TFile, T>(List<TFile>? list, string what, Func<TFile, string, T> make, Func<TFile, string?> nameOf)
        {
            var result = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var (item, i) in Indexed(list))
            {
                string entry = Entry(what, nameOf(item), i);
                if (!Unique(result.Keys, nameOf(item), entry)) continue;
                result[nameOf(item)!] = make(item, entry);
            }
            return result;
        }

        List<MapFence> ReadFences()
        {
            var result = new List<MapFence>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (f, i) in Indexed(file.Fences))
            {
                string entry = Entry("fence", f.Name, i);
                if (!Unique(names, f.Name, entry)) continue;
                var points = new List<Vector2>();
                foreach (var (p, k) in Indexed(f.Points)) points.Add(Point2($"{entry} point {k}", "", p));
                if (points.Count < 2) Problem(entry, "needs at least two points");
                result.Add(new MapFence(f.Name!, Kind(entry, f.Kind, MapFence.Kinds), points));
            }
            return result;
        }

        /// <summary>
        /// Builds the locations with their routes, replacing names with the objects read earlier.
        /// Faulty locations are kept in the list while reading, so their routes are checked in the
        /// same run.
        /// </summary>
        List<MapLocation> ReadLocations(Dictionary<string, MapYard> yards, Dictionary<string, MapTollPlaza> plazas,
            Dictionary<string, MapBarrier> barriers, Dictionary<string, MapFailureZone> zones)
        {
            var result = new List<MapLocation>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (l, i) in Indexed(file.Locations))
            {
                string entry = Entry("location", l.Name, i);
                if (!Unique(names, l.Name, entry)) continue;
                MapYard? yard = null;
                if (string.IsNullOrWhiteSpace(l.Yard)) Problem(entry, "names no yard");
                else if (!yards.TryGetValue(l.Yard, out yard)) Problem(entry, $"starts in yard '{l.Yard}', which is not in the map");
                var truck = Pose($"{entry} truckStart", l.TruckStart);
                var trailer = Pose($"{entry} trailerStart", l.TrailerStart);
                // Without a known yard there is nothing to measure against, and that fault has its
                // own message. A missing pose sits at the origin, so it may be reported here a
                // second time.
                if (yard is not null)
                {
                    // Room all round for the cab, and for a long trailer behind it.
                    if (!yard.Contains(truck.Position, 3f)) Problem(entry, "truckStart is not inside its yard with 3 m to spare");
                    if (!yard.Contains(trailer.Position, 3f)) Problem(entry, "trailerStart is not inside its yard with 3 m to spare");
                }
                var routes = new List<MapRoute>();
                var routeNames = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (r, k) in Indexed(l.Routes))
                {
                    string routeEntry = $"{entry} {Entry("route", r.Name, k)}";
                    if (!Unique(routeNames, r.Name, routeEntry)) continue;
                    // The match is exact, so "easy" is refused, and so is a missing difficulty.
                    if (r.Difficulty is not ("Easy" or "Medium" or "Hard")) Problem(routeEntry, $"difficulty '{r.Difficulty}' is not \"Easy\", \"Medium\" or \"Hard\"");
                    var via = new List<Vector3>();
                    foreach (var (p, v) in Indexed(r.Via)) via.Add(PointWithOptionalHeight($"{routeEntry} via {v}", p));
                    routes.Add(new MapRoute
                    {
                        Name = r.Name!,
                        Difficulty = r.Difficulty ?? "",
                        Bay = Bay($"{routeEntry} bay", r.Bay),
                        Via = via,
                        TollPlazas = Refs(routeEntry, "toll plaza", r.TollPlazas, plazas),
                        Barriers = Refs(routeEntry, "barrier", r.Barriers, barriers),
                        FailureZones = Refs(routeEntry, "failure zone", r.FailureZones, zones),
                    });
                }
                if (routes.Count == 0) Problem(entry, "has no routes");
                // The yard can be null here, but only after a problem was recorded, and Read then
                // throws before the location is used.
                result.Add(new MapLocation { Name = l.Name!, Yard = yard!, TruckStart = truck, TrailerStart = trailer, Routes = routes });
            }
            if (result.Count == 0) Problem("map", "has no locations");
            return result;
        }

        /// <summary>
        /// Swaps names for the objects they stand for, in the order given. A missing list gives an
        /// empty result; unknown names are reported and left out.
        /// </summary>
        List<T> Refs<T>(string entry, string what, List<string>? names, Dictionary<string, T> known)
        {
            var result = new List<T>();
            foreach (var name in names ?? [])
            {
                if (known.TryGetValue(name, out var item)) result.Add(item);
                else Problem(entry, $"names {what} '{name}', which is not in the map");
            }
            return result;
        }

        (List<MapSceneryItem>, List<MapScatterRule>) ReadScenery(SceneryFile? s)
        {
            var items = new List<MapSceneryItem>();
            var rules = new List<MapScatterRule>();
            foreach (var (item, i) in Indexed(s?.Items))
            {
                string entry = $"scenery item {i} ({item.Kind})";
                string kind = Kind(entry, item.Kind, SceneryKinds.All);
                Vector2 at = Point2(entry, "position", item.Position);
                // The point is [x, z], so its Y part is the world's Z. An item exactly on the
                // map's edge passes.
                if (MathF.Abs(at.X) > _half || MathF.Abs(at.Y) > _half) Problem(entry, "stands off the map");
                items.Add(new MapSceneryItem(kind, at, Finite(entry, "headingDegrees", item.HeadingDegrees ?? 0f), Positive(entry, "scale", item.Scale ?? 1f)));
            }
            foreach (var (rule, i) in Indexed(s?.Scatter))
            {
                string entry = $"scatter rule {i} ({rule.Kind})";
                // Checked against a different list from single items: only the kinds in
                // Scatterable may be used here.
                string kind = Kind(entry, rule.Kind, SceneryKinds.Scatterable);
                // A missing count becomes -1 and is refused, while a written 0 is accepted and
                // places nothing by count.
                int count = rule.Count ?? -1;
                if (count < 0 || count > MaxScatterCount) Problem(entry, $"count {count} is outside 0 to {MaxScatterCount}");
                Vector2 min = Point2(entry, "min", rule.Min), max = Point2(entry, "max", rule.Max);
                // Also catches missing corners, since both then read as zero.
                if (min.X >= max.X || min.Y >= max.Y) Problem(entry, "min is not below max");
                // The seed falls back to 0 and the clearance to 8 m; a negative clearance is
                // raised to 0.
                rules.Add(new MapScatterRule(kind, rule.Seed ?? 0, count, min, max, MathF.Max(0f, rule.ClearOfRoads ?? 8f)));
            }
            return (items, rules);
        }

        MapPose Pose(string entry, PoseFile? p)
        {
            if (p is null)
            {
                Problem(entry, "is missing");
                return default;
            }
            return new MapPose(Point3(entry, "position", p.Position), Finite(entry, "headingDegrees", p.HeadingDegrees));
        }

        MapBay Bay(string entry, BayFile? b)
        {
            if (b is null)
            {
                Problem(entry, "is missing");
                return default;
            }
            float width = Positive(entry, "width", b.Width), length = Positive(entry, "length", b.Length);
            // A width that was missing or not positive is already reported, so only widths between
            // 0 and 3.5 m get this message.
            if (width > 0f && width < 3.5f) Problem(entry, $"width {width} m leaves a truck no room (at least 3.5 m)");
            return new MapBay(Point3(entry, "position", b.Position), Finite(entry, "headingDegrees", b.HeadingDegrees), width, length);
        }

        /// <summary>
        /// Matches the exact spelling, including case. An unknown kind is handed back unchanged, or
        /// as empty text when missing, so reading can go on.
        /// </summary>
        string Kind(string entry, string? kind, string[] kinds)
        {
            if (kind is not null && Array.IndexOf(kinds, kind) >= 0) return kind;
            Problem(entry, $"kind '{kind}' is not one of {string.Join(", ", kinds)}");
            return kind ?? "";
        }

        Vector3 Size3(string entry, float[]? size)
        {
            // A malformed size comes back as zero and so also fails the check below, giving two
            // messages for one fault.
            var v = Point3(entry, "size", size);
            if (v.X <= 0f || v.Y <= 0f || v.Z <= 0f) Problem(entry, "size must be positive in all three directions");
            return v;
        }

        /// <summary>
        /// Needs exactly three finite numbers. On failure it returns the origin, so callers can go
        /// on but can't tell it from a real origin except by the recorded problem.
        /// </summary>
        Vector3 Point3(string entry, string what, float[]? p)
        {
            if (p is not { Length: 3 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2]))
            {
                Problem(entry, $"{what} must be three numbers [x, y, z]");
                return Vector3.Zero;
            }
            return new Vector3(p[0], p[1], p[2]);
        }

        Vector2 Point2(string entry, string what, float[]? p)
        {
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                Problem(entry, $"{(what.Length > 0 ? what + " " : "")}must be two numbers [x, z]");
                return Vector2.Zero;
            }
            return new Vector2(p[0], p[1]);
        }

        /// <summary>[x, z] leaves the height to be worked out (NaN here); [x, y, z] sets it.</summary>
        Vector3 PointWithOptionalHeight(string entry, float[]? p)
        {
            // The second of two numbers is Z, so [10, 20] becomes X 10 and Z 20 with the height
            // left as NaN.
            if (p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1])) return new Vector3(p[0], float.NaN, p[1]);
            if (p is { Length: 3 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(p[2])) return new Vector3(p[0], p[1], p[2]);
            Problem(entry, "must be [x, z] or [x, y, z]");
            // NaN in X marks a point that couldn't be read, which is what ReadRoad looks for
            // before it builds a curve.
            return new Vector3(float.NaN, float.NaN, float.NaN);
        }

        /// <summary>
        /// Returns 0 for a missing, zero, negative or non-finite value. An accepted value is above
        /// 0, so callers can test the result to skip checks that would only repeat the fault.
        /// </summary>
        float Positive(string entry, string what, float? value)
        {
            if (value is { } v && float.IsFinite(v) && v > 0f) return v;
            Problem(entry, value is null ? $"{what} is missing" : $"{what} {value} is not a positive number");
            return 0f;
        }

        /// <summary>
        /// Unlike Positive, its fallback of 0 is also a valid value, so only the problem list shows
        /// that something was wrong.
        /// </summary>
        float Finite(string entry, string what, float? value)
        {
            if (value is { } v && float.IsFinite(v)) return v;
            Problem(entry, value is null ? $"{what} is missing" : $"{what} {value} is not a number");
            return 0f;
        }

        /// <summary>
        /// Refuses blank and repeated names, and tells the caller to skip the entry when it returns
        /// false. The first entry with a name keeps it.
        /// </summary>
        bool Unique(ICollection<string> seen, string? name, string entry)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                Problem(entry, "has no name");
                return false;
            }
            if (seen.Contains(name))
            {
                Problem(entry, "has the same name as one before it");
                return false;
            }
            // Only a set is added to here. A dictionary's key view is read-only, so callers that
            // pass one must store the entry themselves.
            if (seen is HashSet<string> set) set.Add(name);
            return true;
        }

        void Problem(string entry, string what) => _problems.Add($"{entry}: {what}");

        /// <summary>
        /// Names an entry in messages: "road 'Mill Lane'" when it has a name, "road 4" by index
        /// when it doesn't.
        /// </summary>
        static string Entry(string what, string? name, int index) => string.IsNullOrWhiteSpace(name) ? $"{what} {index}" : $"{what} '{name}'";

        /// <summary>
        /// Brings a heading into 0 up to but not including 360. The remainder of a negative number
        /// stays negative, so 360 is added first: -90 gives 270, and 360 gives 0.
        /// </summary>
        static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

        /// <summary>
        /// Pairs each entry with its place in the list, counted from 0. Null entries are skipped
        /// but still counted, so the index in a message matches the position in the file. A missing
        /// list yields nothing.
        /// </summary>
        static IEnumerable<(T, int)> Indexed<T>(List<T>? list)
        {
            if (list is null) yield break;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not null) yield return (list[i], i);
            }
        }
    }
}
