using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Desktop;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// The highway's toll plaza in a window under Xvfb with traffic on, from the truck waiting in the approach on the
/// route from the port to the depot: the traffic pays at the booths and drives on, both ways, while the route's arms
/// wait for the player's coins.
/// </summary>
[Collection(WindowCollection.Name)]
public class TollPlazaWindowTests
{
    public static readonly string[] ShotNames = ["toll-plaza-arms-rise-for-a-car", "toll-plaza-traffic-later"];

    sealed class Photographer : Behaviour
    {
        public DesktopHost Host = null!;
        public string Folder = "";
        public volatile int Taken;
        public int MostOpened;
        int _step;
        double _at, _giveUpAt;
        TrafficTollGate[] _gates = [];

        protected override void OnCreate() => Owner.KeepAcrossLoads();

        protected override void OnFrame()
        {
            var play = Runtime.FindFirst<PlayHandler>();
            if (play is null) return;
            if (Time.RealSinceStart < _at) return;
            switch (_step)
            {
                case 0: Wait(1.5); break;
                case 1: play.OnSelectYourMap(0); play.OnSelectYourRoute(1); Wait(3.5); break;
                case 2: IntoTheApproach(play); _giveUpAt = Time.RealSinceStart + 40; break;
                // As the arms start to rise for the car that paid at the booth ahead of the truck.
                case 3: if (!_gates.Any(g => g.IsOpenForTraffic) && Time.RealSinceStart < _giveUpAt) return; Wait(0.4); break;
                case 4: Shoot(); Wait(25); break;
                case 5: Shoot(); MostOpened = _gates.Max(g => g.TimesOpened); Wait(0.5); break;
                default: Runtime.Quit(); return;
            }
            _step++;
        }

        /// <summary>Thirty metres short of the route's arms, in the outer lane, facing them.</summary>
        void IntoTheApproach(PlayHandler play)
        {
            var network = MapLoader.LoadPlayground().Network;
            _gates = [.. Runtime.Objects.Where(o => o.Name.StartsWith("Gate ", StringComparison.Ordinal) && o.IsShownInHierarchy)
                .Select(o => o.Get<TrafficTollGate>()).OfType<TrafficTollGate>()];
            var gate = _gates.Single(g => g.Owner.Name == "Gate right");
            var truck = play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
            var at = network.PointAt(gate.Lanes[0], gate.ArmAt[0] - 30f);
            truck.Teleport(at.Position + Vector3.UnitY * 0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(at.Direction.X, at.Direction.Z)));
            // A car between the truck and the arms, and one coming the other way, so that there is traffic at the booths at once.
            foreach (var (toll, before, name) in new[] { (gate, 14f, "Booth car"), (_gates.Single(g => g != gate), 45f, "Oncoming booth car") })
            {
                var car = TrafficVehicleFactory.Create(Runtime, TrafficTemplate.Car, name);
                TrafficVehicleFactory.PlaceOnLane(car, network, toll.Lanes[0], toll.ArmAt[0] - before, 5);
                car.Get<TrafficToggle>()!.OnOrOff(true);
            }
        }

        void Wait(double seconds) => _at = Time.RealSinceStart + seconds;

        void Shoot() => Host.RequestScreenshot(Path.Combine(Folder, ShotNames[Taken++] + ".png"));
    }

    [Fact]
    public void The_highway_plaza_lets_the_traffic_through_while_the_truck_waits_to_pay()
    {
        using var window = new PlaygroundWindow();

        RunState.Reset();
        MainUI.IsTrafficOn = true;
        var photographer = window.Run<Photographer>((p, host) =>
        {
            p.Host = host;
            p.Folder = window.Folder;
        });

        Assert.Equal(ShotNames.Length, photographer.Taken);
        window.AssertShots(ShotNames);
        Assert.True(photographer.MostOpened > 0, "no AI vehicle paid its way through the plaza while the truck waited");
        Assert.Equal(0, window.Log.Count(LogLevel.Error));
    }
}
