using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Content.Sounds;
using Longhaul.Content.World;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Traffic.Pedestrians;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Driving;

/// <summary>
/// Builds "Playground", the driving scene: the world, every truck and trailer with the chosen cargo, the jobs of
/// each location, the cameras, the driving screen and the panels, all wired into the driving controller.
/// </summary>
public static class PlaygroundBuilder
{
    public static readonly Colour DayAmbient = new(0.52f, 0.54f, 0.60f);
    public static readonly Colour NightAmbient = new(0.12f, 0.14f, 0.24f);

    /// <summary>The traffic's seed: the same job meets the same traffic.</summary>
    const int TrafficSeed = 20261224;

    public static void Build(SceneBuilder b)
    {
        AdServiceBuilder.EnsureService(b);
        var play = b.Create<PlayHandler>("PlayHandler");
        play.RateUsAddress = MainSceneBuilder.StorePage;
        play.MoreGamesAddress = MainSceneBuilder.DeveloperPage;
        play.ButtonSound = Sound(b, play.Owner, "ButtonSound", GameSounds.ButtonClick);
        play.HornMusic = Sound(b, play.Owner, "HornMusic", GameSounds.Horns[0]);
        play.NotifiS = Sound(b, play.Owner, "NotifiS", GameSounds.Notification);
        play.GameOverSfx = Sound(b, play.Owner, "GameOverSfx", GameSounds.GameOver);

        // Night is read here as the controller reads it, for what the scene must build differently (the lamps).
        bool night = b.Runtime.Prefs.GetInt(PrefKeys.Day) == 1;
        BuildLighting(b, play, night);

        var world = PlaygroundWorldView.Build(b);
        var map = world.Map;

        var chase = PlaygroundCameras.BuildChase(b, pullsTrailer: MainUI.TruckShowing > 1);
        var vehicles = b.Create<VehicleSceneManager>("VehicleScene");
        vehicles.ActiveCamera = chase;
        // The player hears the world from the chase camera: distant engines fade and give up their voices.
        b.Runtime.Audio.Mixer.Listener = chase.Transform;

        var rig = PlaygroundRigs.Build(b, play, map, chase.Get<Camera>()!, night);
        // A rig knocked through the ground comes back onto the road rather than falling for ever.
        world.World.Catcher.Watch(rig.Truck);
        PlaygroundJobs.Build(b, play, map);
        BuildTraffic(b, play, map, rig.Truck.Transform);

        var hud = PlaygroundHud.Build(b, play, vehicles, rig.Truck);
        PlaygroundCameras.BuildFreeLook(b, chase, play.MobileDrag, rig.Truck.Transform);
        var panels = PlaygroundPanels.BuildPanels(b, play);
        play.SelectYourMapPanel = MapPanel.Build(b, play, panels, map, world.Picture, world.ToPicture);
        RoutePanel.Build(b, play, panels, map);
        rig.Player.ToolPlazaPopUp = PlaygroundPanels.BuildTollPopUp(b, play, panels);
        PlaygroundPanels.BuildNotices(b, play);
        PlaygroundPanels.BuildOverlays(b, play);
        PlaygroundMinimap.Build(b, play, world, new PlaygroundMinimap.SceneObjectRefs(rig.Truck, hud));

        Action click = play.OnButtonSound;
        UiKit.AddClickSound(panels, click);
    }

    static void BuildLighting(SceneBuilder b, PlayHandler play, bool night)
    {
        var rendering = b.Runtime.Rendering;
        rendering.FogColour = Colour.FromBytes(176, 188, 200);
        rendering.FogStart = 80f;
        rendering.FogEnd = 420f;
        play.SkyboxDay = SkyMaterial.Day();
        play.SkyboxNight = SkyMaterial.Night();
        play.Day = DayAmbient;
        play.Night = NightAmbient;

        var sun = b.Create<DirectionalLight>("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 140f, 0f);
        sun.Intensity = night ? 0.15f : 0.9f;
        if (night) sun.Colour = new Colour(0.6f, 0.68f, 0.9f);
    }

    /// <summary>
    /// The road traffic, with the town's buses and pedestrians, and the two objects that wake it; the controller
    /// hides all three when traffic is off, and with them the people. The zone is smaller than the ring where
    /// vehicles appear, so they appear dormant and out of sight and wake as the truck comes near.
    /// </summary>
    static void BuildTraffic(SceneBuilder b, PlayHandler play, MapDefinition map, Transform truck)
    {
        var spawner = b.Create<TrafficSpawner>("PopulationSystem");
        spawner.Network = map.Network;
        spawner.BusStops = TownLayout.BusStopsOf(map);
        spawner.Player = truck;
        spawner.Seed = TrafficSeed;
        spawner.MinSpawnDistance = 170f;
        spawner.MaxSpawnDistance = 300f;
        spawner.DespawnDistance = 450f;
        play.PopulationSystem = spawner.Owner;
        spawner.Enabled = false;
        play.CarSpawner = spawner;
        var crossings = b.Create<PedestrianCrossings>("Crossings", spawner.Owner);
        crossings.Pavements = TownLayout.PavementsOf(map);
        var people = b.Create<PedestrianSpawner>("Pedestrians", spawner.Owner);
        people.Crossings = crossings;
        people.Player = truck;
        people.Seed = TrafficSeed + 1;
        people.Enabled = false;
        play.PedestrianSpawner = people;
        play.TrafficTrigger = b.Create("TrafficTrigger");

        var zone = b.Create<TrafficZoneFollower>("TrafficActivation");
        zone.Target = truck;
        zone.Owner.Tag = "TToggle";
        var box = zone.Owner.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(220f, 80f, 220f);
        play.TrafficActivation = zone.Owner;
    }

    static AudioSource Sound(SceneBuilder b, SceneObject parent, string name, AudioClip clip)
    {
        var source = b.Create<AudioSource>(name, parent);
        source.Clip = clip;
        return source;
    }
}
