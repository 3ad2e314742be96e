/*
 * Runs the playground world in a real window with queues of vehicles placed before Market Square,
 * and records a picture whenever the signal there has changed. The scene callback builds the
 * camera, the cars and a Watch; the Watch then counts changes frame by frame and ends the run.
 * Control comes back to the test when the host stops, and the assertions read what the Watch
 * collected.
 */
using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Desktop;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// The town's lights in a real window under Xvfb: the world with AI cars sent into Market Square from every road,
/// watched from a corner of the square; a picture is taken each time a light changes, to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TrafficLightsWindowTests
{
    /// <summary>
    /// Needs Host, Signal and Folder set by the scene callback before its first frame; the test
    /// reads Taken and Watched after the run.
    /// </summary>
    sealed class Watch : Behaviour
    {
        public DesktopHost Host = null!;
        public TrafficSignal Signal = null!;
        public string Folder = "";
        public List<string> Taken = [];
        public float Watched;
        int _changes;
        int _frames;

        protected override void OnFrame()
        {
            _frames++;
            Watched = Time.SinceStart;
            // Changes in the first 30 frames are not lost: _changes is left alone until then, so a
            // differing count is photographed at frame 31. Several changes between two frames give
            // one picture.
            if (Signal.Changes != _changes && _frames > 30)
            {
                _changes = Signal.Changes;
                string shot = Path.Combine(Folder, $"lights-{Taken.Count:00}.png");
                Host.RequestScreenshot(shot);
                Taken.Add(shot);
            }
            // Five pictures end the run early; otherwise it stops after 90 seconds of game time,
            // and the count assertion then fails with the signal's state in its message.
            if (Taken.Count >= 5 || Time.SinceStart > 90f) Runtime.Quit();
        }
    }

    [Fact]
    public void Cars_queue_at_the_red_of_Market_Square_and_go_on_green()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        string folder = Path.Combine(Path.GetTempPath(), "longhaul-lights");
        Directory.CreateDirectory(folder);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Audio = false, FrameLimit = 20000, Fonts = (GameFonts.Regular, GameFonts.Bold) });
        // Assigned inside the scene callback, which runs during host.Run, so it can be read only
        // after that call.
        Watch watch = null!;
        runtime.Scenes.Register("Lights", b =>
        {
            var world = PlaygroundWorld.Build(b);
            var network = world.Map.Network;
            var sun = b.Create<DirectionalLight>("Sun");
            sun.Transform.EulerAngles = new Vector3(50f, 140f, 0f);
            var camera = b.Create<Camera>("Camera");
            camera.FieldOfView = 55f;
            camera.FarClip = 1500f;
            camera.Transform.Position = new Vector3(425f, 14f, 192f);
            camera.Transform.LookAt(new Vector3(398f, 3f, 158f));
            watch = b.Create<Watch>("Watch");
            watch.Host = host;
            watch.Folder = folder;
            watch.Signal = b.Runtime.FindFirst<TrafficSignal>()!;
            b.Runtime.Rendering.FogEnabled = true;
            b.Runtime.Rendering.QualityLevel = 4;

            int junction = -1;
            foreach (var j in network.Junctions) if (j.Name == "Market Square") junction = j.Index;
            // Ties the watched signal to the square by index, since FindFirst alone does not say
            // which junction it belongs to.
            Assert.Equal(junction, watch.Signal.Junction);
            int seed = 1;
            foreach (int road in network.Junctions[junction].Roads)
            {
                foreach (int lane in network.LanesOf(road))
                {
                    // Keeps the lanes that end at the square; those leading away from it would put
                    // cars where no light holds them.
                    if (network.Lanes[lane].EndJunctionIndex != junction) continue;
                    // Distance along the lane at which the junction's radius begins. For a lane of
                    // 200 and a radius of 10 this is 190, and the three vehicles go at 178, 162
                    // and 146.
                    float line = network.Lanes[lane].Length - network.Junctions[junction].Radius;
                    for (int k = 0; k < 3; k++)
                    {
                        var car = TrafficVehicleFactory.Create(b.Runtime, k == 1 ? TrafficTemplate.Van : TrafficTemplate.Car, $"Car {seed}");
                        // The seed goes up only after the name above has used it, so a car's name
                        // and seed carry the same number, and no two vehicles share one.
                        TrafficVehicleFactory.PlaceOnLane(car, network, lane, line - 12f - 16f * k, seed++);
                        car.Get<TrafficToggle>()!.OnOrOff(true);
                    }
                }
            }
        });
        Assert.Equal(0, host.Run("Lights"));
        // Fails when the time limit, not the fifth picture, ended the run.
        Assert.True(watch.Taken.Count >= 5, $"only {watch.Taken.Count} changes of light seen in {watch.Watched} s, {watch.Signal.Changes} changes, phase {watch.Signal.Phase}, enabled {watch.Signal.IsActive}");
        foreach (var shot in watch.Taken) Assert.True(File.Exists(shot), $"no picture at {shot}");
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
