using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Packages.Minimap;
using Longhaul.Tests.Packages.Roads;

namespace Longhaul.Tests.Packages.Minimap;

/// <summary>
/// The small road map with a truck on it (moved by hand, no physics), the minimap camera on the truck, the HUD's
/// map and turn hint, a route to a destination object, and a main camera looking at the road.
/// </summary>
internal sealed class MinimapScene : IDisposable
{
    public MinimapScene()
    {
        Host = new HeadlessHost(scenes => scenes.Register("Map", b =>
        {
            Truck = b.Create("Truck");
            MapCamera = Truck.Add<MinimapCamera>();

            var main = b.Create("MainCamera");
            MainCamera = main.Add<Camera>();

            var hud = b.Create("Hud");
            hud.Add<UiCanvas>();
            View = MinimapHud.BuildView(b.Runtime, hud, UiAnchor.TopLeft);

            DestinationObject = b.Create("Destination");
            var routeObject = b.Create("Route");
            Route = routeObject.Add<MinimapRoute>();
            Route.Network = SmallMap.Build();
            MinimapHud.BuildTurnHint(b.Runtime, hud, UiAnchor.Top, new Vector2(0f, 24f), Route);
        }));
        Host.Start();
    }

    public HeadlessHost Host { get; }

    public SceneObject Truck { get; private set; } = null!;

    public MinimapCamera MapCamera { get; private set; } = null!;

    public Camera MainCamera { get; private set; } = null!;

    public MinimapView View { get; private set; } = null!;

    public MinimapRoute Route { get; private set; } = null!;

    public SceneObject DestinationObject { get; private set; } = null!;

    /// <summary>Puts the truck at a place heading along a direction, and runs a frame.</summary>
    public void Place(Vector3 position, Vector3 heading)
    {
        Truck.Transform.SetPose(position, Transform.LookRotation(heading, Vector3.UnitY));
        Host.RunFrame();
    }

    /// <summary>Starts a route from the truck to <paramref name="destination"/>, as the driving scene does.</summary>
    public void StartRoute(Vector3 destination)
    {
        DestinationObject.Transform.Position = destination;
        Route.StartPoint = Truck.Transform;
        Route.Destination = DestinationObject.Transform;
        View.DisplayedCamera = MapCamera;
        Host.RunFrame();
    }

    /// <summary>Drives the truck in a straight line at <paramref name="speed"/> m/s, a frame at a time.</summary>
    public void Drive(Vector3 to, float speed, Action? eachFrame = null)
    {
        var from = Truck.Transform.Position;
        var heading = Vector3.Normalize(to - from);
        float length = Vector3.Distance(from, to);
        int frames = Math.Max(1, (int)MathF.Ceiling(length / speed * HeadlessHost.DefaultFps));
        for (int i = 1; i <= frames; i++)
        {
            Truck.Transform.SetPose(Vector3.Lerp(from, to, i / (float)frames), Transform.LookRotation(heading, Vector3.UnitY));
            Host.RunFrame();
            eachFrame?.Invoke();
        }
    }

    public void Dispose() => Host.Dispose();
}
