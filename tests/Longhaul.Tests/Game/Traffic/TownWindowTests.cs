/*
 * Drives the playground through two drives in one windowed run and photographs each, with a
 * frame-driven script standing in for the player. The test starts the window with a Photographer,
 * whose OnFrame moves through numbered steps separated by waits on real time, until the last step
 * quits the runtime. Only then does the test read the counters the script left behind and check
 * the pictures and the log.
 */
using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Traffic.Pedestrians;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Desktop;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// The town in the real "Playground" in a window under Xvfb, from the truck on Market Street: the pavements, a
/// crossing, a bus stop and the people, by day and then at night with the lamps' light on the road.
/// </summary>
[Collection(WindowCollection.Name)]
public class TownWindowTests
{
    /// <summary>
    /// Shoot takes these in order by index, so the order must match the steps: the first name is
    /// used in step 3, the second in step 7.
    /// </summary>
    public static readonly string[] ShotNames = ["town-day", "town-night"];

    sealed class Photographer : Behaviour
    {
        public DesktopHost Host = null!;
        public string Folder = "";
        public volatile int Taken;
        public int MostAwake;
        int _step;
        double _at;

        /// <summary>
        /// Step 4 restarts the game; the script has to outlive that with its step, shot count and
        /// MostAwake intact.
        /// </summary>
        protected override void OnCreate() => Owner.KeepAcrossLoads();

        protected override void OnFrame()
        {
            var play = Runtime.FindFirst<PlayHandler>();
            if (play is null) return;
            // Sampled ahead of the wait check, so people who are awake only during a pause still
            // count towards the peak.
            if (Runtime.FindFirst<PedestrianSpawner>() is { } people) MostAwake = Math.Max(MostAwake, people.AwakeCount);
            if (Time.RealSinceStart < _at) return;
            switch (_step)
            {
                case 0: Wait(1.5); break;
                case 1: play.OnSelectYourMap(1); play.OnSelectYourRoute(0); Wait(3.5); break;
                case 2: OntoMarketStreet(play); Wait(12); break;
                case 3: Shoot(); break;
                case 4: Prefs.SetInt(PrefKeys.Day, 1); play.OnRestart(); Wait(1.5); break;
                case 5: play.OnSelectYourMap(1); play.OnSelectYourRoute(0); Wait(3.5); break;
                case 6: OntoMarketStreet(play); Wait(10); break;
                case 7: Shoot(); Wait(0.5); break;
                // Returns before the increment, so any further frame lands here again.
                default: Runtime.Quit(); return;
            }
            _step++;
        }

        /// <summary>Eastbound on Market Street, 30 m short of the crossing at Church Corner, beside the bus stop.</summary>
        static void OntoMarketStreet(PlayHandler play)
        {
            var truck = play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
            // A quarter turn about Y carries +Z onto +X, which is east here.
            truck.Teleport(new Vector3(540f, 4.5f, 162f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        }

        void Wait(double seconds) => _at = Time.RealSinceStart + seconds;

        void Shoot() => Host.RequestScreenshot(Path.Combine(Folder, ShotNames[Taken++] + ".png"));
    }

    [Fact]
    public void The_town_with_its_people_is_drawn_by_day_and_by_night()
    {
        using var window = new PlaygroundWindow();

        RunState.Reset();
        var photographer = window.Run<Photographer>((p, host) =>
        {
            p.Host = host;
            p.Folder = window.Folder;
        });

        Assert.Equal(ShotNames.Length, photographer.Taken);
        Assert.True(photographer.MostAwake > 0, "nobody walked the town");
        window.AssertShots(ShotNames);
        Assert.Equal(0, window.Log.Count(LogLevel.Error));
    }
}
