/*
 * Renders the world in a desktop window on a private X server and saves one picture per entry of
 * Views. The test registers a scene holding the world, a sun, a camera and a Tour, then runs the
 * host; Tour moves the camera from view to view on the frame callback and quits after the last
 * one. Only then does the test check the count, the files and the log. Views is shared by the tour
 * and by those checks, so a new entry is photographed and checked without other changes.
 */
using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Longhaul.Tests.Desktop;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>
/// The world in a real window under Xvfb: a camera flown to each location, a junction, the roundabout, a bridge, a
/// toll plaza, a bay, a bridge deck, guard rails and fenced yards, and over the whole map, by day and by night, each view saved as a picture to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldWindowTests
{
    /// <summary>
    /// The name becomes part of the picture's file name, so it must be unique: two equal names
    /// would write to the same path.
    /// </summary>
    public static readonly (string Name, Vector3 Eye, Vector3 Target, bool Night)[] Views =
    [
        ("port", new(40f, 14f, 730f), new(40f, 2f, 660f), false),
        ("depot", new(612f, 16f, 262f), new(600f, 4f, 170f), false),
        ("quarry", new(-560f, 54f, -650f), new(-560f, 40f, -560f), false),
        ("junction", new(360f, 26f, -85f), new(400f, 3f, -40f), false),
        ("roundabout", new(-190f, 42f, 195f), new(-250f, 2f, 250f), false),
        ("bridge", new(205f, 14f, 610f), new(135f, 4f, 550f), false),
        ("tollplaza", new(150f, 14f, 170f), new(210f, 4f, 105f), false),
        ("bay", new(555f, 22f, 310f), new(572f, 4f, 268f), false),
        ("highway", new(-130f, 20f, 260f), new(60f, 4f, 200f), false),
        ("hills", new(-250f, 60f, -250f), new(-560f, 40f, -600f), false),
        ("overview", new(0f, 1100f, 900f), new(0f, 0f, 0f), false),
        ("town-night", new(455f, 30f, 260f), new(500f, 3f, 100f), true),
        ("port-night", new(40f, 18f, 740f), new(40f, 2f, 660f), true),
        ("market-square-lights", new(379f, 4.5f, 202f), new(400f, 4.5f, 160f), false),
        ("market-square-lights-night", new(379f, 4.5f, 202f), new(400f, 4.5f, 160f), true),
        ("bridge-deck", new(108f, 6.5f, 588f), new(150f, 4.5f, 540f), false),
        ("bridge-deck-night", new(108f, 6.5f, 588f), new(150f, 4.5f, 540f), true),
        ("guardrail", new(70f, 7f, 222f), new(160f, 4.5f, 150f), false),
        ("rail-bend", new(205f, 9f, 500f), new(240f, 4.5f, 462f), false),
        ("depot-fence", new(545f, 9f, 150f), new(600f, 4f, 195f), false),
        ("farm-fence", new(690f, 30f, -610f), new(720f, 20f, -690f), false),
        ("speed-sign", new(578f, 5.4f, 157f), new(569f, 6.1f, 154f), false),
        ("farm-fence-night", new(690f, 30f, -610f), new(720f, 20f, -690f), true),
    ];

    /// <summary>
    /// The fields must be filled in before the first frame; the scene callback does so right after
    /// creating the behaviour.
    /// </summary>
    sealed class Tour : Behaviour
    {
        public DesktopHost Host = null!;
        public Camera Camera = null!;
        public DirectionalLight Sun = null!;
        public string Folder = "";
        public int Taken;
        /// <summary>
        /// Starts before the first view, so the first frame skips the picture and the wait and goes
        /// straight to setting view 0.
        /// </summary>
        int _view = -1;
        int _frames;

        /// <summary>
        /// Each view lasts six calls: the picture is requested on the fourth, and the sixth sets
        /// the next view and restarts the count. With 23 views, the quit comes on call 1 + 23 × 6 =
        /// 139, well inside the host's limit of 6000 frames.
        /// </summary>
        protected override void OnFrame()
        {
            // A view is set, drawn for a few frames (so the fog and the culling settle), photographed, then left.
            _frames++;
            if (_view >= 0 && _frames == 4)
            {
                Host.RequestScreenshot(Path.Combine(Folder, $"world-{Views[_view].Name}.png"));
                Taken++;
            }
            // Holds the camera still for one more call after the request, so the view doesn't
            // change right behind it.
            if (_view >= 0 && _frames < 6) return;
            _view++;
            _frames = 0;
            // Must come before Views is indexed below, as _view is now one past the last entry.
            if (_view >= Views.Length)
            {
                Runtime.Quit();
                return;
            }
            var v = Views[_view];
            Camera.Transform.Position = v.Eye;
            Camera.Transform.LookAt(v.Target);
            var rendering = Runtime.Rendering;
            // Ambient colour, sky, sun, fog and camera quality are set afresh for each view, so
            // nothing carries over from a night view or the high one and the order of Views is
            // free.
            rendering.AmbientColour = v.Night ? new Colour(0.12f, 0.13f, 0.2f) : new Colour(0.46f, 0.48f, 0.54f);
            rendering.Sky = v.Night ? SkyMaterial.Night() : SkyMaterial.Day();
            Sun.Intensity = v.Night ? 0.15f : 0.9f;
            // From high above the whole map the fog would hide it all.
            rendering.FogEnabled = v.Eye.Y < 500f;
            // Uses the same height limit as the fog; only the overview, at 1100 m, is above it.
            Camera.FollowsQuality = v.Eye.Y < 500f;
        }
    }

    [Fact]
    public void A_flight_over_the_world_by_day_and_night()
    {
        string? xvfb = PrivateXServer.FindBinary();
        // Skip ends the test here by throwing, so xvfb isn't null below.
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        string folder = Path.Combine(Path.GetTempPath(), "longhaul-world");
        Directory.CreateDirectory(folder);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Audio = false, FrameLimit = 6000, Fonts = (GameFonts.Regular, GameFonts.Bold) });
        Tour tour = null!;
        // The callback runs only once the host starts the scene, which is why tour is declared
        // outside it and read after Run returns.
        runtime.Scenes.Register("WorldTour", b =>
        {
            PlaygroundWorld.Build(b);
            var sun = b.Create<DirectionalLight>("Sun");
            sun.Transform.EulerAngles = new Vector3(50f, 140f, 0f);
            var camera = b.Create<Camera>("Camera");
            camera.FieldOfView = 55f;
            // The overview camera stands about 1420 m from its target, so the far plane has to
            // reach well beyond that.
            camera.FarClip = 3000f;
            tour = b.Create<Tour>("Tour");
            tour.Host = host;
            tour.Camera = camera;
            tour.Sun = sun;
            tour.Folder = folder;
            b.Runtime.Rendering.FogEnabled = true;
            b.Runtime.Rendering.QualityLevel = 4;
        });

        // Returns after the tour has called Quit; an exit code other than 0 fails the test before
        // the pictures are looked at.
        Assert.Equal(0, host.Run("WorldTour"));
        Assert.Equal(Views.Length, tour.Taken);
        foreach (var view in Views)
        {
            string shot = Path.Combine(folder, $"world-{view.Name}.png");
            Assert.True(File.Exists(shot), $"no picture at {shot}");
            int colours = ScreenshotColours.Count(shot);
            // A file can exist and still show an empty window, so the picture must also hold more
            // than 40 different colours.
            Assert.True(colours > 40, $"only {colours} colours in {shot}: nothing drawn?");
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
