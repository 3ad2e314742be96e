using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Minimap;

/// <summary>
/// The route from a moving start (the truck) to a destination along the roads: a line on the minimap with a
/// marker at the destination, a faint ribbon on the road ahead of the truck, and the next-turn hint for the HUD.
/// The road network's shortest path is found again whenever the start has moved a few metres, into buffers kept
/// from drive to drive, so following the truck costs no allocation and no hitch. The line and marker are map icons
/// (<see cref="RenderLayers.MapIcons"/>), which the player's cameras leave out with <see cref="RenderLayers.WorldMask"/>;
/// the ribbon lies with the roads.
/// </summary>
public sealed class MinimapRoute : Behaviour, IMinimapRoute
{
    /// <summary>Points of the map line, at least <see cref="LinePointSpacing"/> apart: some eight kilometres of road.</summary>
    public const int MaxLinePoints = 2048;

    /// <summary>Metres between the map line's points: finer than a pixel of the map shows, far coarser than the lanes.</summary>
    public const float LinePointSpacing = 4f;

    const int RibbonPoints = 96;

    readonly RoadPath _path = new();
    readonly RoadPath _leg = new();
    readonly List<float> _distances = new(256);
    readonly List<TurnMark> _turns = new(32);
    readonly List<Vector3> _ribbonPoints = new(RibbonPoints);
    readonly Dictionary<Transform, Vector3[]> _viaByDestination = new(ReferenceEqualityComparer.Instance);
    readonly Material _lineMaterial = new("Route line", Colour.FromBytes(40, 150, 255)) { Unlit = true };
    readonly Material _markerMaterial = new("Route destination", Colour.FromBytes(235, 60, 50)) { Unlit = true };
    readonly Material _ribbonMaterial = new("Route ribbon", new Colour(0.35f, 0.75f, 1f, 0.35f)) { Unlit = true };

    Transform? _start;
    Transform? _destination;
    RoadNetwork? _network;
    RouteStrip? _line;
    RouteStrip? _ribbon;
    SceneObject? _lineObject;
    SceneObject? _markerObject;
    SceneObject? _ribbonObject;
    Vector3 _computedFrom;
    Vector3 _computedTo;
    bool _dirty = true;
    bool _hasRoute;
    int _nextVia;
    float _progress;
    int _progressSegment;
    float _ribbonAt = float.NaN;
    bool _warnedNoRoute;
    bool _warnedNoNetwork;
    bool _warnedLong;

    /// <summary>The roads the route follows; the scene builder gives it the map's network.</summary>
    public RoadNetwork? Network
    {
        get => _network;
        set
        {
            _network = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Points the route must pass on the way, in order (a toll plaza, say); each drops out once reached. Setting a
    /// <see cref="Destination"/> given its own via points (<see cref="SetViaPoints"/>) fills this list with them.
    /// </summary>
    public List<Vector3> ViaPoints { get; } = [];

    public Transform? StartPoint
    {
        get => _start;
        set
        {
            _start = value;
            _nextVia = 0;
            _dirty = true;
        }
    }

    public Transform? Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            if (value is not null && _viaByDestination.TryGetValue(value, out var via))
            {
                ViaPoints.Clear();
                ViaPoints.AddRange(via);
            }

            _nextVia = 0;
            _dirty = true;
        }
    }

    /// <summary>Metres the start moves before the route is found again.</summary>
    public float RecomputeDistance { get; set; } = 5f;

    /// <summary>Metres from a via point at which it counts as passed.</summary>
    public float ViaReachedDistance { get; set; } = 30f;

    /// <summary>Width of the map line in metres of ground (the map shows a few hundred metres across).</summary>
    public float LineWidth { get; set; } = 9f;

    /// <summary>Height of the map line over the road, so the road's own surface never hides it.</summary>
    public float LineLift { get; set; } = 3f;

    public Colour LineColour
    {
        get => _lineMaterial.Colour;
        set => _lineMaterial.Colour = value;
    }

    public Colour MarkerColour
    {
        get => _markerMaterial.Colour;
        set => _markerMaterial.Colour = value;
    }

    /// <summary>The ribbon on the road ahead; the pause panel's switch.</summary>
    public bool ShowRibbon { get; set; } = true;

    /// <summary>The next-turn hint on the HUD; the pause panel's switch.</summary>
    public bool ShowTurnHint { get; set; } = true;

    /// <summary>Quality levels below this draw no ribbon; the ribbon's reach also follows the level's draw distance.</summary>
    public int RibbonMinimumQuality { get; set; } = 1;

    /// <summary>Quality levels below this show no turn hint.</summary>
    public int HintMinimumQuality { get; set; }

    /// <summary>Metres of road the ribbon covers ahead of the truck at the top quality levels.</summary>
    public float RibbonLength { get; set; } = 140f;

    public float RibbonWidth { get; set; } = 2.2f;

    /// <summary>Height of the ribbon over the lane line: just clear of the road surface, so it never flickers into it.</summary>
    public float RibbonLift { get; set; } = 0.12f;

    /// <summary>Its alpha is how faint the ribbon lies on the road; it fades out further towards its far end.</summary>
    public Colour RibbonColour
    {
        get => _ribbonMaterial.Colour;
        set => _ribbonMaterial.Colour = value;
    }

    /// <summary>Closer than this to the turn, the hint names it ("Turn right") instead of counting metres.</summary>
    public float TurnNowDistance { get; set; } = 40f;

    /// <summary>Closer than this to the destination with no turn left, the hint says "Arrive".</summary>
    public float ArriveDistance { get; set; } = 30f;

    /// <summary>The hint's panel, shown while there is a hint; the scene may leave it null.</summary>
    public SceneObject? HintPanel { get; set; }

    /// <summary>Turned to point the way: up to keep on or arrive, left or right to turn.</summary>
    public UiImage? HintArrow { get; set; }

    public UiLabel? HintLabel { get; set; }

    /// <summary>
    /// The route now: from the start, onto the road at the lane point by it, along the lanes (<see cref="RoadPath.Lanes"/>)
    /// and off the road to the destination.
    /// </summary>
    public RoadPath Path => _path;

    public bool HasRoute => _hasRoute;

    /// <summary>How many times the route has been found; each costs one search per leg.</summary>
    public int RecomputeCount { get; private set; }

    /// <summary>Metres along <see cref="Path"/> the start has come since the route was last found.</summary>
    public float DistanceAlong => _progress;

    public float RemainingDistance => _hasRoute ? MathF.Max(0f, _path.Length - _progress) : 0f;

    public RouteTurn NextTurn { get; private set; }

    /// <summary>Metres to <see cref="NextTurn"/> (to the destination when it is <see cref="RouteTurn.Arrive"/>).</summary>
    public float NextTurnDistance { get; private set; }

    /// <summary>What the hint label shows: "300 m", then "Turn right", "Turn left" or "Arrive".</summary>
    public string NextTurnText { get; private set; } = "";

    public bool IsRibbonShown => _ribbonObject is { IsShown: true } && IsActive;

    public bool IsHintShown { get; private set; }

    /// <summary>The map line's mesh and the ribbon's, for a look at what is drawn.</summary>
    public Mesh? LineMesh => _line?.Mesh;

    public Mesh? RibbonMesh => _ribbon?.Mesh;

    public Vector3 MarkerPosition => _markerObject?.Transform.Position ?? Vector3.Zero;

    /// <summary>Finds the route again at the end of this frame (after the via points have been changed, say).</summary>
    public void Recompute() => _dirty = true;

    /// <summary>
    /// The via points of the route that ends at <paramref name="destination"/>: the scene builder gives each route
    /// its own, and they take effect whenever that destination is chosen.
    /// </summary>
    public void SetViaPoints(Transform destination, IReadOnlyList<Vector3> via)
    {
        ArgumentNullException.ThrowIfNull(destination);
        _viaByDestination[destination] = via is null ? [] : [.. via];
        if (destination == _destination) Destination = destination;
    }

    protected override void OnCreate()
    {
        _line = new RouteStrip("Route line", MaxLinePoints);
        _lineObject = CreatePiece("Route line", _line.Mesh, _lineMaterial, RenderLayers.MapIcons);
        _markerObject = CreatePiece("Route destination", MeshBuilder.Cylinder(12f, 1f, 24, "Route destination"), _markerMaterial,
                                    RenderLayers.MapIcons);
        _ribbon = new RouteStrip("Route ribbon", RibbonPoints);
        _ribbonObject = CreatePiece("Route ribbon", _ribbon.Mesh, _ribbonMaterial, RenderLayers.Roads);
        HideAll();
    }

    protected override void OnEnable() => _dirty = true;

    protected override void OnDisable() => HideAll();

    protected override void OnDestroy()
    {
        _lineObject?.Destroy();
        _markerObject?.Destroy();
        _ribbonObject?.Destroy();
    }

    protected override void OnAfterFrame()
    {
        var start = _start;
        var destination = _destination;
        if (start is not null && destination is not null && _network is null && !_warnedNoNetwork)
        {
            _warnedNoNetwork = true;
            Log.Warn($"MinimapRoute on '{Owner.Name}' has no road network; the route is not drawn.");
        }

        if (start is null || destination is null || _network is null || start.Owner.IsDestroyed || destination.Owner.IsDestroyed)
        {
            if (_hasRoute || _dirty) ClearRoute();
            return;
        }

        var from = start.Position;
        var to = destination.Position;
        PassViaPoints(from);
        float again = float.IsFinite(RecomputeDistance) ? Math.Max(RecomputeDistance, 0.1f) : 5f;
        if (_dirty || Vector3.DistanceSquared(from, _computedFrom) >= again * again || Vector3.DistanceSquared(to, _computedTo) > 1f)
        {
            Compute(from, to, start.Forward);
        }

        if (!_hasRoute)
        {
            HideAll();
            return;
        }

        TrackProgress(from);
        UpdateRibbon();
        UpdateHint();
    }

    SceneObject CreatePiece(string name, Mesh mesh, Material material, int layer)
    {
        // Top-level, so the meshes' world coordinates hold wherever the route's own object stands.
        var piece = Runtime.CreateObject($"{Owner.Name} {name}");
        var renderer = piece.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Layer = layer;
        return piece;
    }

    void Compute(Vector3 from, Vector3 to, Vector3 heading)
    {
        _dirty = false;
        _computedFrom = from;
        _computedTo = to;
        RecomputeCount++;
        _path.Clear();
        var network = _network!;
        bool found = true;
        if (_nextVia >= ViaPoints.Count && IsOffRoadNearerTheDestination(network, from, to))
        {
            // Already in the destination's yard: straight on to the bay, not back out to the road and round.
            _path.Points.Add(from);
            Append(to);
        }
        else
        {
            var legFrom = from;
            // Only the first leg starts where the truck is, facing its own way along the road.
            var legHeading = heading;
            for (int v = _nextVia; v < ViaPoints.Count && found; v++)
            {
                found = AppendLeg(network, legFrom, ViaPoints[v], legHeading);
                legFrom = ViaPoints[v];
                legHeading = default;
            }

            if (found) found = AppendLeg(network, legFrom, to, legHeading);
            // From the truck itself and on to the destination: a yard or a bay may lie well off the road.
            if (found)
            {
                _path.Points.Insert(0, from);
                _path.Length += Vector3.Distance(from, _path.Points[1]);
                Append(to);
            }
        }

        _hasRoute = found && _path.Points.Count >= 2;
        _progress = 0f;
        _progressSegment = 0;
        _ribbonAt = float.NaN;
        if (!_hasRoute)
        {
            if (!_warnedNoRoute) Log.Warn($"MinimapRoute on '{Owner.Name}': no road leads from {from} to {to}; the route is not drawn.");
            _warnedNoRoute = true;
            _path.Clear();
            return;
        }

        _warnedNoRoute = false;
        _distances.Clear();
        float along = 0f;
        for (int i = 0; i < _path.Points.Count; i++)
        {
            if (i > 0) along += Vector3.Distance(_path.Points[i - 1], _path.Points[i]);
            _distances.Add(along);
        }

        RouteTurns.Find(network, _path, _distances, _turns);
        _line!.Fill(_path.Points, 0, LineWidth, LineLift, minSpacing: LinePointSpacing);
        if (_line.Count == _line.Capacity && !_warnedLong)
        {
            _warnedLong = true;
            Log.Warn($"MinimapRoute on '{Owner.Name}': the route of {_path.Length:F0} m is longer than the map line holds; it shows the first {_line.Capacity} points.");
        }
        _lineObject!.Show();
        _markerObject!.Transform.Position = to + new Vector3(0f, LineLift + 0.5f, 0f);
        _markerObject.Show();
    }

    /// <summary>
    /// Off the road, with the destination less than twice as far as the road is: a truck in the destination's yard,
    /// whose way to the bay is across the yard rather than out to the road, along it and back in again.
    /// </summary>
    static bool IsOffRoadNearerTheDestination(RoadNetwork network, Vector3 from, Vector3 to)
    {
        var road = network.NearestLanePoint(from);
        if (road.Lane < 0) return false;
        float halfWidth = network.Roads[network.Lanes[road.Lane].Road].Width * 0.5f;
        return road.Offset > halfWidth + 2f && Vector3.Distance(from, to) < 2f * road.Offset;
    }

    /// <summary>Adds the drive from one point to the next to the route; false when no road joins them.</summary>
    bool AppendLeg(RoadNetwork network, Vector3 from, Vector3 to, Vector3 heading)
    {
        if (!network.FindPath(from, to, _leg, heading)) return false;
        foreach (var point in _leg.Points) Append(point);

        foreach (int lane in _leg.Lanes)
        {
            if (_path.Lanes.Count == 0 || _path.Lanes[^1] != lane) _path.Lanes.Add(lane);
        }

        return true;
    }

    /// <summary>Adds a point to the route's line, unless it repeats the last one.</summary>
    void Append(Vector3 point)
    {
        var points = _path.Points;
        if (points.Count > 0)
        {
            float step = Vector3.Distance(points[^1], point);
            if (step < 0.01f) return;
            _path.Length += step;
        }

        points.Add(point);
    }

    void PassViaPoints(Vector3 from)
    {
        if (_nextVia >= ViaPoints.Count) return;
        var via = ViaPoints[_nextVia];
        float reach = ViaReachedDistance;
        if (new Vector2(via.X - from.X, via.Z - from.Z).LengthSquared() < reach * reach)
        {
            _nextVia++;
            _dirty = true;
        }
    }

    /// <summary>Where the start is along the route: near its beginning, since the route is found again every few metres.</summary>
    void TrackProgress(Vector3 from)
    {
        var points = _path.Points;
        float window = RecomputeDistance * 4f + 50f;
        float best = float.MaxValue;
        for (int i = 0; i < points.Count - 1 && _distances[i] <= window; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(from - a, ab) / lengthSquared, 0f, 1f) : 0f;
            float distance = Vector3.DistanceSquared(a + ab * t, from);
            if (distance < best)
            {
                best = distance;
                _progressSegment = i;
                _progress = _distances[i] + (_distances[i + 1] - _distances[i]) * t;
            }
        }
    }

    void UpdateRibbon()
    {
        var rendering = Runtime.Rendering;
        bool show = ShowRibbon && rendering.QualityLevel >= RibbonMinimumQuality;
        _ribbonObject!.SetShown(show);
        if (!show) return;
        // Nothing moved: the mesh stays as it was, with nothing to upload again.
        if (MathF.Abs(_progress - _ribbonAt) < 0.2f) return;
        _ribbonAt = _progress;

        float reach = MathF.Max(RibbonLength, 1f) * Math.Clamp(rendering.Quality.DrawDistance / 500f, 0.2f, 1f);
        float end = MathF.Min(_progress + reach, _path.Length);
        float step = reach / (RibbonPoints - 1);
        _ribbonPoints.Clear();
        int segment = _progressSegment;
        for (int k = 0; k < RibbonPoints; k++)
        {
            float at = MathF.Min(_progress + k * step, end);
            _ribbonPoints.Add(PointAt(at, ref segment));
            if (at >= end) break;
        }

        _ribbon!.Fill(_ribbonPoints, 0, RibbonWidth, RibbonLift, fadeFrom: 0.55f);
    }

    /// <summary>The point <paramref name="at"/> metres along the route, walking on from a known segment.</summary>
    Vector3 PointAt(float at, ref int segment)
    {
        var points = _path.Points;
        while (segment < points.Count - 2 && _distances[segment + 1] < at) segment++;
        float span = _distances[segment + 1] - _distances[segment];
        float t = span > 0f ? Math.Clamp((at - _distances[segment]) / span, 0f, 1f) : 0f;
        return Vector3.Lerp(points[segment], points[segment + 1], t);
    }

    void UpdateHint()
    {
        var turn = RouteTurn.Arrive;
        float distance = RemainingDistance;
        for (int i = 0; i < _turns.Count; i++)
        {
            if (_turns[i].Distance > _progress + 0.5f)
            {
                turn = _turns[i].Turn;
                distance = _turns[i].Distance - _progress;
                break;
            }
        }

        NextTurn = turn;
        NextTurnDistance = distance;
        float now = turn == RouteTurn.Arrive ? ArriveDistance : TurnNowDistance;
        NextTurnText = distance <= now ? Words(turn) : DistanceText.For(distance);
        bool show = ShowTurnHint && Runtime.Rendering.QualityLevel >= HintMinimumQuality;
        ShowHint(show);
        if (!show) return;
        if (HintLabel is not null) HintLabel.Text = NextTurnText;
        if (HintArrow is not null) HintArrow.Rotation = turn switch { RouteTurn.Left => -90f, RouteTurn.Right => 90f, _ => 0f };
    }

    static string Words(RouteTurn turn) => turn switch
    {
        RouteTurn.Left => "Turn left",
        RouteTurn.Right => "Turn right",
        RouteTurn.Arrive => "Arrive",
        _ => "",
    };

    void ShowHint(bool show)
    {
        IsHintShown = show;
        if (HintPanel is not null)
        {
            HintPanel.SetShown(show);
            return;
        }

        HintLabel?.Owner.SetShown(show);
        HintArrow?.Owner.SetShown(show);
    }

    void ClearRoute()
    {
        _dirty = false;
        _hasRoute = false;
        _path.Clear();
        _turns.Clear();
        NextTurn = RouteTurn.None;
        NextTurnText = "";
        HideAll();
    }

    void HideAll()
    {
        _lineObject?.Hide();
        _markerObject?.Hide();
        _ribbonObject?.Hide();
        ShowHint(false);
    }
}
