/*
 * Builds the sandbox in a headless host and runs one frame, so tests start from a scene already
 * under way. Input and Camera are looked up in the host on each use, while Rig is kept from the
 * build.
 */
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Packages.VehicleInput;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>The driving sandbox in the headless host: track, rig, follow camera and on-screen controls.</summary>
internal sealed class SandboxScene : IDisposable
{
    public SandboxScene(int truck = DriveScene.TrailerTruck)
    {
        Host = TestHost.OneScene(DrivingSandbox.SceneName, b => Rig = DrivingSandbox.Build(b, truck));
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Filled in by the build callback given to the host.
    /// </summary>
    public Rig Rig { get; private set; } = null!;

    public VehicleInputProvider Input => Host.Find<VehicleInputProvider>()!;

    public FollowCamera Camera => Host.Find<FollowCamera>()!;

    public void Run(float seconds) => Host.RunFor(seconds, fps: 1f / PhysicsWorld.FixedStep);

    public void Dispose() => Host.Dispose();
}
