using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Packages.OrbitCamera;

namespace Longhaul.Tests.Packages.OrbitCamera;

/// <summary>
/// Flat ground with a bank rising to 8 m on the -Z side, a target standing at the origin, a camera orbiting it,
/// and a touch pad covering the left half of the window that controls the camera.
/// </summary>
internal sealed class OrbitScene : IDisposable
{
    public OrbitScene()
    {
        Host = new HeadlessHost(scenes => scenes.Register("Orbit", b =>
        {
            b.Create("Ground").Add<GroundCollider>();
            var bank = b.Create("Bank");
            bank.Transform.Position = new Vector3(0f, 4f, -30f);
            bank.Add<BoxCollider>().Size = new Vector3(200f, 8f, 20f);

            Target = b.Create("Truck");
            Target.Transform.Position = new Vector3(0f, 0f, 0f);

            var cameraObject = b.Create("FreeLook");
            cameraObject.Add<Camera>();
            Camera = cameraObject.Add<OrbitingCamera>();
            Camera.Target = Target.Transform;
            cameraObject.Transform.Position = new Vector3(0f, 6f, 14f);

            var canvas = b.Create("Hud");
            canvas.Add<UiCanvas>();
            var padObject = b.Create("OrbitPad", canvas);
            var area = padObject.Add<UiDragArea>();
            area.Rect.AnchorMin = UiAnchor.TopLeft;
            area.Rect.AnchorMax = UiAnchor.BottomLeft;
            area.Rect.Pivot = UiAnchor.TopLeft;
            area.Rect.Size = new Vector2(960f, 0f);
            Pad = padObject.Add<OrbitTouchPad>();
            Pad.Controlled = Camera;
        }));
        Host.Start();
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public SceneObject Target { get; private set; } = null!;

    public OrbitingCamera Camera { get; private set; } = null!;

    public OrbitTouchPad Pad { get; private set; } = null!;

    public Vector3 CameraPosition => Camera.Transform.Position;

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Drags the pointer across the pad by <paramref name="pixels"/> in small steps, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 pixels, int steps = 10)
    {
        Host.Input.PointerDown(from);
        Host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.MovePointer(from + pixels * (i / (float)steps));
            Host.RunFrame();
        }

        Host.Input.PointerUp();
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}
