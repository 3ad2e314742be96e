using Longhaul.Content.Fonts;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Tests.Desktop;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.Driving;

/// <summary>
/// The real "Playground" in a window under Xvfb, photographed as a player meets it: the map panel, the route
/// panel, the drive with the HUD and minimap, the pause panel, the completed job, and at night a failed one.
/// </summary>
[Collection(WindowCollection.Name)]
public class PlaygroundWindowTests
{
    public static readonly string[] ShotNames = ["map", "route", "drive", "cab", "pause", "complete", "night-drive", "gameover"];

    /// <summary>Walks the scene through its screens on real time, one picture at each, across a restart.</summary>
    sealed class Photographer : Behaviour
    {
        public DesktopHost Host = null!;
        public string Folder = "";
        public volatile int Taken;
        int _step;
        double _at;

        protected override void OnCreate() => Owner.KeepAcrossLoads();

        protected override void OnFrame()
        {
            var play = Runtime.FindFirst<PlayHandler>();
            if (play is null || Time.RealSinceStart < _at) return;
            // A picture is taken when the frame is drawn, after this frame's steps: each one gets a step of its own.
            switch (_step)
            {
                case 0: Wait(1.5); break;
                case 1: Shoot(); break;
                case 2: play.OnSelectYourMap(0); Wait(0.8); break;
                case 3: Shoot(); break;
                case 4: play.OnSelectYourRoute(1); Wait(3.5); break;
                case 5: Shoot(); break;
                case 6: play.OnPlayUiButtons(PlayCommands.CameraCounter); Wait(0.5); break;
                case 7: Shoot(); break;
                case 8: play.OnPlayUiButtons(PlayCommands.CameraCounter); play.OnPlayUiButtons(PlayCommands.OnPauseClick); Wait(2.2); break;
                case 9: Shoot(); break;
                case 10: play.OnResume(); play.OnLevelComplete(); Wait(6.6); break;
                case 11: Shoot(); break;
                case 12: Prefs.SetInt(PrefKeys.Day, 1); play.OnRestart(); Wait(1.0); break;
                case 13: play.OnSelectYourMap(1); play.OnSelectYourRoute(0); Wait(3.5); break;
                case 14: Shoot(); break;
                case 15: play.Sequences.Start("OnGameOverCo", 2); Wait(4.5); break;
                case 16: Shoot(); Wait(0.5); break;
                default: Runtime.Quit(); return;
            }
            _step++;
        }

        void Wait(double seconds) => _at = Time.RealSinceStart + seconds;

        void Shoot() => Host.RequestScreenshot(Path.Combine(Folder, ShotNames[Taken++] + ".png"));
    }

    [Fact]
    public void Every_screen_of_a_job_is_drawn_in_a_real_window()
    {
        using var window = new PlaygroundWindow();

        RunState.Reset();
        MainUI.TruckShowing = 2;
        MainUI.TrailerShowing = 1;
        AllTrailerCargo.SelectedCargo = 0;
        var photographer = window.Run<Photographer>((p, host) =>
        {
            p.Host = host;
            p.Folder = window.Folder;
        });

        Assert.Equal(ShotNames.Length, photographer.Taken);
        window.AssertShots(ShotNames);
        Assert.Equal(0, window.Log.Count(LogLevel.Error));
    }
}
