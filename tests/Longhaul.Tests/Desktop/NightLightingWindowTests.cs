using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// Renders a night scene through the real host and judges the lighting by the brightness of single
/// pixels. NightYard holds the scene together with the world positions to be measured, and its
/// ToScreen turns those positions into pixel coordinates using the same camera that drew the
/// picture. The scene must therefore have been built by host.Run before anything is projected. The
/// test compares lit ground with dark ground, shadowed ground with ground beside it, and finally
/// reads the glowing box.
/// </summary>
[Collection(WindowCollection.Name)]
public class NightLightingWindowTests
{
    // A dark yard at night: a headlight-like spot light aimed down the road, a soft shadow blob on its lit patch,
    // and a tail-light box off to the side that only its own glow can show.
    sealed class NightYard
    {
        /// <summary>
        /// Seen from the headlight, LitPatch lies about 8 degrees off the beam's axis and
        /// ShadowSpot about 10, while DarkGround at about 37 and TailLight at about 34 fall outside
        /// its outer angle of 25. Moving the light or these points means checking those angles
        /// again.
        /// </summary>
        public static readonly Vector3 LitPatch = new(-2f, 0f, 14f);
        public static readonly Vector3 ShadowSpot = new(2.5f, 0f, 14f);
        public static readonly Vector3 DarkGround = new(11f, 0f, 14f);
        public static readonly Vector3 TailLight = new(-9f, 1f, 13f);
        public Camera Eye = null!;

        public void Build(SceneBuilder scene)
        {
            var rendering = scene.Runtime.Rendering;
            // With fog off, distance does not blend another colour into the pixels being compared;
            // the low ambient light keeps ground outside the beam nearly black.
            rendering.FogEnabled = false;
            rendering.Sky = SkyMaterial.Night();
            rendering.AmbientColour = new Colour(0.04f, 0.04f, 0.05f);

            Eye = scene.Create<Camera>("Eye");
            Eye.Transform.LocalPosition = new Vector3(0f, 7f, -6f);
            Eye.Transform.LookAt(new Vector3(0f, 0f, 14f));

            var headlight = scene.Create<SpotLight>("Headlight");
            headlight.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            headlight.Transform.LookAt(new Vector3(0f, 0f, 14f));
            headlight.Intensity = 2.5f;
            headlight.Range = 45f;
            headlight.OuterAngle = 25f;
            headlight.InnerAngle = 15f;

            Put(scene, "Ground", MeshBuilder.Plane(80f, 80f, 8, 8), new Material("Asphalt", new Colour(0.7f, 0.7f, 0.7f)), new Vector3(0f, 0f, 20f));
            var shadow = new Material("Shadow", new Colour(0f, 0f, 0f, 0.7f), Texture.SoftBlob("Blob")) { Translucent = true };
            // Lifted 0.03 above the ground so that the two parallel planes do not fight over the
            // same depth.
            Put(scene, "ShadowBlob", MeshBuilder.Plane(3f, 3f), shadow, ShadowSpot + new Vector3(0f, 0.03f, 0f));
            var glow = new Material("TailLight", new Colour(0.3f, 0.05f, 0.05f)) { Emission = new Colour(0.95f, 0.08f, 0.05f) };
            Put(scene, "TailLight", MeshBuilder.Box(new Vector3(2f, 2f, 0.4f)), glow, TailLight);
        }

        static void Put(SceneBuilder scene, string name, Mesh mesh, Material material, Vector3 position)
        {
            var r = scene.Create<MeshRenderer>(name);
            r.Mesh = mesh;
            r.Material = material;
            r.Transform.LocalPosition = position;
        }

        /// <summary>
        /// System.Numerics multiplies row vectors, hence view before projection. Dividing by W
        /// gives -1..1 on both axes, and Y is flipped because pixel rows count downwards: (-0.5,
        /// 0.5) on a 960 x 540 picture becomes (240, 135). The point must lie in front of the
        /// camera.
        /// </summary>
        public (int X, int Y) ToScreen(Vector3 world, int width, int height)
        {
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), Eye.ViewMatrix * Eye.ProjectionMatrix((float)width / height, Eye.FarClip));
            return ((int)((clip.X / clip.W * 0.5f + 0.5f) * width), (int)((0.5f - clip.Y / clip.W * 0.5f) * height));
        }
    }

    [Fact]
    public void A_spot_light_lights_its_patch_a_shadow_blob_darkens_it_softly_and_an_emissive_surface_glows_in_the_dark()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 960, 540);
        string shot = Path.Combine(Path.GetTempPath(), $"longhaul-night-{Environment.ProcessId}.png");
        File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        var yard = new NightYard();
        runtime.Scenes.Register("NightYard", yard.Build);
        var host = new DesktopHost(runtime, new DesktopOptions { Width = 960, Height = 540, VSync = false, Audio = false, FrameLimit = 4 });
        host.RequestScreenshot(shot);
        Assert.Equal(0, host.Run("NightYard"));
        Assert.True(File.Exists(shot), string.Join("\n", log.Lines.Select(l => l.Line)));

        var image = LoadImage(shot);
        try
        {
            float Brightness(Vector3 world)
            {
                var (x, y) = yard.ToScreen(world, image.Width, image.Height);
                var c = GetImageColor(image, x, y);
                return (c.R + c.G + c.B) / 3f;
            }
            float lit = Brightness(NightYard.LitPatch), dark = Brightness(NightYard.DarkGround);
            // The comparison point is 2.2 nearer the camera along Z, beyond the blob's half-width
            // of 1.5, so it shows the same ground lit without the shadow.
            float shadowed = Brightness(NightYard.ShadowSpot), besideShadow = Brightness(NightYard.ShadowSpot + new Vector3(0f, 0f, -2.2f));
            Assert.True(lit > 90f && lit > dark * 4f, $"lit patch {lit}, dark ground {dark}");
            // The lower bound matters as much as the upper one: a black blob at 0.7 opacity should
            // let part of the ground through, so a solid black patch fails too.
            Assert.True(shadowed < besideShadow * 0.6f && shadowed > besideShadow * 0.1f, $"shadow {shadowed}, beside it {besideShadow}");

            // The box is 0.4 deep, so stepping back 0.2 from its centre gives the face turned
            // towards the camera.
            var (tx, ty) = yard.ToScreen(NightYard.TailLight - new Vector3(0f, 0f, 0.2f), image.Width, image.Height);
            var tail = GetImageColor(image, tx, ty);
            // Emission alone asks for a red of about 242 (0.95 x 255) and a green of about 20,
            // well clear of both limits.
            Assert.True(tail.R > 180 && tail.R > tail.G + 120, $"tail light reads {tail}");
        }
        finally
        {
            UnloadImage(image);
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
