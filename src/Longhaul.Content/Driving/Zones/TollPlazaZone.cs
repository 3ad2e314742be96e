using System.Numerics;
using Longhaul.Content.Models;
using Longhaul.Content.World;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// A toll plaza: a booth beside each carriageway and a pair of solid arms across each. The "ToolPlaza" trigger reaches
/// well out ahead of the route's arms against the direction of travel, so the toll pop-up is on screen before the
/// truck meets them; paying switches the trigger off and "IsOpen" swings the route's arms up out of the way, their solid
/// boxes switched off by the route's gate once they are nearly clear. AI traffic pays at the booths too: each
/// carriageway's <see cref="TrafficTollGate"/> lifts its arms for the vehicle waiting at them ("IsOpen" on the route's
/// side, "IsOpenOncoming" on the other) and drops them behind it.
/// </summary>
internal static class TollPlazaZone
{
    /// <summary>How far ahead of the arm the pop-up shows: a truck at town speed stops comfortably in it.</summary>
    public const float ApproachLength = 35f;

    /// <summary>The parameter that swings the arms across the route's own carriageway, which the toll opens.</summary>
    public const string RouteArms = "IsOpen";

    /// <summary>The parameter that swings the arms across the oncoming carriageway, which only the traffic's payments open.</summary>
    public const string OncomingArms = "IsOpenOncoming";

    const float Height = 6f;
    const float ArmHeight = 1.1f;
    const float ArmThickness = 0.22f;
    const float OpenAngle = 82f;
    const float SwingSeconds = 1.2f;

    /// <summary>Half the width of the island between the two carriageways, where the inner arms stand.</summary>
    const float IslandHalfWidth = 0.35f;

    /// <param name="travelHeading">The heading the route's truck comes through in: the approach lies behind it.</param>
    /// <param name="network">The roads whose lanes run through the plaza, for its traffic gates; none leaves them shut to traffic.</param>
    public static SceneObject Build(SceneBuilder b, SceneObject routeObject, MapTollPlaza plaza, float travelHeading, RoadNetwork? network = null)
    {
        float width = plaza.Width;
        // From a metre past the arm back along the approach, a little wider than the road it closes.
        var (height, centre) = ZoneBox.Span(Height);
        var zone = ZoneBox.Create(b, routeObject, plaza.Name, "ToolPlaza", plaza.Position, travelHeading,
            new Vector3(width + 2f, height, ApproachLength + 1f), new Vector3(0f, centre, 1f - (ApproachLength + 1f) / 2f));
        var animator = zone.Add<Animator>();

        // Traffic keeps to the right: the route's carriageway is on its right (-X), the oncoming one on its left. Each
        // has two arms meeting in its middle, from the road's edge and from the island: raised, they stand clear of a
        // truck in any lane, where one boom across a wide road would be a pole in the sky.
        var route = BuildCarriageway(b, zone, animator, width, -1f, RouteArms, "right");
        var oncoming = BuildCarriageway(b, zone, animator, width, 1f, OncomingArms, "left");
        route.PaidWhenOff = zone.Get<BoxCollider>();
        ChargeTheTruckThrough(b.Runtime, route);
        var island = ZoneArt.Draw(b, "Island", zone, ZoneArt.Shared("TollIsland", Island), Vector3.Zero);
        ZoneBox.Solid(island, new Vector3(0.4f, ArmHeight + 0.15f, 0.4f), new Vector3(0f, (ArmHeight + 0.15f) / 2f, 0f));
        if (network is not null) FindLanes(network, zone.Transform, width, route, oncoming);

        var boothMesh = ZoneArt.Shared("TollBooth", Booth);
        var booth = ZoneArt.Draw(b, "Booth", zone, boothMesh, new Vector3(-width / 2f - 2.2f, 0f, 0f));
        ZoneBox.Solid(booth, new Vector3(2.6f, 2.8f, 3.4f), new Vector3(0f, 1.4f, 0f));
        var farBooth = ZoneArt.Draw(b, "Booth oncoming", zone, boothMesh, new Vector3(width / 2f + 2.2f, 0f, 0f));
        farBooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ZoneBox.Solid(farBooth, new Vector3(2.6f, 2.8f, 3.4f), new Vector3(0f, 1.4f, 0f));
        var lineMesh = ZoneArt.Shared($"TollStopLine {width:0.##}", m => m.Box(Vector3.Zero, new Vector3(width / 2f - IslandHalfWidth, 0.02f, 0.4f), ZoneArt.Paint));
        ZoneArt.Draw(b, "Stop line", zone, lineMesh, new Vector3(-(width / 2f + IslandHalfWidth) / 2f, 0.03f, -1.5f));
        ZoneArt.Draw(b, "Stop line oncoming", zone, lineMesh, new Vector3((width / 2f + IslandHalfWidth) / 2f, 0.03f, 1.5f));
        return zone;
    }

    /// <summary>The arms, posts and traffic gate of the carriageway on <paramref name="side"/> (-1 right, +1 left).</summary>
    static TrafficTollGate BuildCarriageway(SceneBuilder b, SceneObject zone, Animator animator, float width, float side, string parameter, string name)
    {
        float outer = side * (width / 2f + 0.1f);
        float inner = side * IslandHalfWidth;
        float armLength = (MathF.Abs(outer - inner) / 2f) - 0.05f;
        var armMesh = ZoneArt.Shared($"TollArm {armLength:0.##}", m => m.StripedArm(armLength, ArmThickness, ZoneArt.Red, ZoneArt.White));
        var postMesh = ZoneArt.Shared("TollArmPost", m => m.CylinderY(Vector3.Zero, 0.25f, ArmHeight + 0.15f, ZoneArt.BayYellow));
        ZoneArt.Draw(b, $"Post {name}", zone, postMesh, new Vector3(outer + side * 0.2f, 0f, 0f));

        var gate = b.Create<TrafficTollGate>($"Gate {name}", zone);
        gate.Transform.LocalPosition = new Vector3((outer + inner) / 2f, 0f, 0f);
        // The oncoming gate faces the way its own traffic goes.
        if (side > 0f) gate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        gate.Width = MathF.Abs(outer - inner) - 0.2f;
        gate.Animator = animator;
        gate.Parameter = parameter;
        var arms = new Collider[2];
        for (int end = 0; end < 2; end++)
        {
            // Each arm runs along its pivot's +X towards the middle of the carriageway; one pivot is turned round for that.
            float at = end == 0 ? outer : inner;
            bool pointsLeft = (end == 0) == (side < 0f);
            var pivot = b.Create($"GateArm {name} {(end == 0 ? "outer" : "inner")}", zone);
            pivot.Transform.LocalPosition = new Vector3(at, ArmHeight, 0f);
            float yaw = pointsLeft ? 0f : 180f;
            ZoneArt.Draw(b, "Arm", pivot, armMesh, Vector3.Zero);
            // The solid arm stays where the drawn one lies down, off the swinging pivot: the swing is drawn per frame,
            // and a box swung with it would meet the traffic at a different moment at each frame rate. The gate
            // switches it off on the physics step, once the drawn arm is nearly clear.
            var solid = b.Create($"GateArm {name} {(end == 0 ? "outer" : "inner")} solid", zone);
            solid.Transform.LocalPosition = pivot.Transform.LocalPosition;
            solid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // Tall enough that no bumper slips under it or a cab over it.
            arms[end] = ZoneBox.Solid(solid, new Vector3(armLength, 1.2f, 0.3f), new Vector3(armLength / 2f, -0.3f, 0f));
            animator.AddTween(parameter, pivot.Transform, pivot.Transform.LocalPosition, new Vector3(0f, yaw, 0f),
                pivot.Transform.LocalPosition, new Vector3(0f, yaw, OpenAngle), SwingSeconds);
        }
        gate.Arms = arms;
        return gate;
    }

    /// <summary>
    /// The toll on the route's carriageway is the player's to pay whichever way the truck comes under the arms: one that
    /// follows an AI vehicle through pays as it crosses, by the pop-up's own command, and while the player could not
    /// pay at all the arms do not rise for the traffic ahead of the truck.
    /// </summary>
    static void ChargeTheTruckThrough(Runtime runtime, TrafficTollGate gate)
    {
        PlayHandler? play = null;
        gate.TruckCanPay = () => MainUI.TotalMoney >= PlayHandler.TollPrice;
        gate.ChargeTruck = () =>
        {
            play ??= runtime.FindFirst<PlayHandler>();
            play?.OnPlayUiButtons(PlayCommands.PayToolTax);
        };
    }

    /// <summary>The lanes that pass through the plaza, each to the gate of the carriageway it runs in, with where it meets the arms.</summary>
    static void FindLanes(RoadNetwork network, Transform plaza, float width, TrafficTollGate route, TrafficTollGate oncoming)
    {
        var centre = plaza.Position;
        var forward = plaza.Forward;
        var routeLanes = new List<(int, float)>();
        var oncomingLanes = new List<(int, float)>();
        for (int lane = 0; lane < network.Lanes.Count; lane++)
        {
            var point = network.NearestOnLane(lane, centre);
            if (point.Offset > width / 2f + 0.5f || MathF.Abs(point.Position.Y - centre.Y) > 3f) continue;
            (Vector3.Dot(point.Direction, forward) > 0f ? routeLanes : oncomingLanes).Add((lane, point.Distance));
        }
        route.Network = oncoming.Network = network;
        route.Lanes = [.. routeLanes.Select(l => l.Item1)];
        route.ArmAt = [.. routeLanes.Select(l => l.Item2)];
        oncoming.Lanes = [.. oncomingLanes.Select(l => l.Item1)];
        oncoming.ArmAt = [.. oncomingLanes.Select(l => l.Item2)];
    }

    static MeshBuilder Island(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.1f, 0f), new Vector3(IslandHalfWidth * 2f - 0.1f, 0.2f, 4f), ZoneArt.Concrete);
        m.CylinderY(Vector3.Zero, 0.2f, ArmHeight + 0.15f, ZoneArt.BayYellow);
        return m;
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
