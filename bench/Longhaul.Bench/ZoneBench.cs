using System.Numerics;
using Longhaul.Content.Driving.Zones;
using Longhaul.Content.World;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.State;
using Longhaul.Game.World;

namespace Longhaul.Bench;

/// <summary>
/// A frame of one physics step with the truck (three colliders on one body) parked in a bay that a barrier zone
/// overlaps, so that every step brings six stays: the truck's zone behaviour folding them into one per zone, filling
/// the gauge and holding the barrier up, beside the same frame with that behaviour switched off.
/// </summary>
public static class ZoneBench
{
    public static void Run()
    {
        var (withPlayer, gauge) = Frame(playerOn: true);
        var (without, _) = Frame(playerOn: false);
        var results = Measure.Compare([withPlayer, without], samples: 3000);
        Measure.PrintPair("zones: frame, truck in bay + barrier, truck reacting", results[0],
            "zones: same frame, truck's zone behaviour off", results[1]);
        // The gauge is put back to 0.2 before each frame: above it, the frame's stays did fill it.
        Console.WriteLine($"{"",-52} gauge after the last frame: {gauge.FillAmount:F3}");
        RunState.Reset();
    }

    static (Action Work, UiImage Gauge) Frame(bool playerOn)
    {
        RunState.Reset();
        PlayHandler play = null!;
        Player player = null!;
        var route = new MapRoute
        {
            Name = "Bench route",
            Difficulty = "Easy",
            Bay = new MapBay(Vector3.Zero, 0f, 5f, 24f),
            TollPlazas = [],
            Barriers = [new MapBarrier("Bench gate", "YardGate", new Vector3(0f, 0f, 6f), 0f, 9f)],
            FailureZones = [],
            Via = [],
        };
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            b.Create<FollowPlayer>("Follow");
            play = Controller(b);
            var routeObject = b.Create("Route");
            b.Create("Destination", routeObject);
            RouteZones.Build(b, routeObject, route);

            var truck = b.Create("Truck");
            truck.Tag = "Vehicle";
            truck.Transform.Position = new Vector3(0f, 1.2f, 0f);
            var body = truck.Add<RigidBody>();
            body.IsKinematic = true;
            for (int i = 0; i < 3; i++)
            {
                var part = b.Create("Part" + i, truck);
                part.Transform.LocalPosition = new Vector3(0f, 0f, i * 2.5f);
                part.Add<BoxCollider>().Size = new Vector3(2.4f, 2.4f, 2.5f);
            }
            player = truck.Add<Player>();
            player.ToolPlazaPopUp = b.Create("PopUp");
        }));
        host.Start();
        play.ScreenButtons.Show();
        player.Enabled = playerOn;
        host.RunFrames(3, fps: 50f);
        var gauge = play.ParkingFillImage;
        return (() =>
        {
            // Kept short of full, so the job never completes and every frame is the same work.
            gauge.FillAmount = 0.2f;
            host.RunFrame(PhysicsWorld.FixedStep);
        }, gauge);
    }

    // The driving controller with what it reads when it is created and at its first frame.
    static PlayHandler Controller(Longhaul.Engine.Scenes.SceneBuilder b)
    {
        var hud = b.Create("Hud");
        hud.Add<UiCanvas>();
        var play = b.Create<PlayHandler>("PlayHandler");
        SceneObject Panel(string name)
        {
            var panel = b.Create(name, hud);
            panel.Hide();
            return panel;
        }
        play.ScreenButtons = Panel("ScreenButtons");
        play.OverPanel = Panel("OverPanel");
        play.ParkingImage = Panel("ParkingImage");
        play.ParkingFillImage = b.Create("ParkingFill", play.ParkingImage).Add<UiImage>();
        play.ParkingFillImage.FillAmount = 0f;
        play.SelectYourRoutePanel = Panel("SelectYourRoutePanel");
        play.SelectYourMapPanel = Panel("SelectYourMapPanel");
        play.PausePanel = Panel("PausePanel");
        play.AllCargoPng = [Panel("Cargo")];
        play.CargoNames = ["Cargo"];
        play.CargoNameT = b.Create("CargoName", hud).Add<UiLabel>();
        play.TruckLevels = [Panel("Truck")];
        play.GameOverSfx = b.Create("Sfx").Add<AudioSource>();
        return play;
    }
}
