/*
 * Builds small scenes in code, runs a headless host through them frame by frame and checks where
 * the chase camera, the free-look camera and the follow object end up. The framing tests take a
 * ZoneYard and its FollowCamera from FramedYard, or a bare TestHost scene, and read the result
 * from the camera and the zoom slider. The other tests place fakes or a moving target beside
 * CamHandler and FollowPlayer. The scene callbacks fill in local variables, so the host has to be
 * built before a test can use them.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Game.Platform;
using Longhaul.Game.World;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>The chase-camera framing, the free-look hand-over and the follow object.</summary>
public class CameraTests
{
    /// <summary>
    /// The camera is assigned inside the scene callback, so the returned pair relies on the
    /// ZoneYard constructor having run that callback. The caller owns the yard and disposes it.
    /// </summary>
    static (ZoneYard Yard, FollowCamera Camera) FramedYard()
    {
        FollowCamera camera = null!;
        var yard = new ZoneYard((_, b) =>
        {
            camera = b.Create<FollowCamera>("Chase camera");
            b.Create<VehicleSceneManager>("Vehicles");
            var config = b.Create<CameraConfig>("Camera config");
            config.Hight = 4f;
            config.Distance = 12f;
            config.TpsPitchAngle = 9f;
        });
        return (yard, camera);
    }

    [Fact]
    public void Half_a_second_after_its_first_frame_the_framing_is_applied_and_the_zoom_slider_runs_12_to_22()
    {
        var (yard, camera) = FramedYard();
        using var _ = yard;
        var slider = yard.PlayHandler.CameraZoomSlider;
        yard.Host.RunFrame();
        yard.Host.RunFor(0.45f);
        // 0.45 s after the first frame the slider still has a maximum of 1, which shows that the
        // framing has not arrived; the next 0.1 s carries the clock past the half second.
        Assert.Equal(1f, slider.Max);
        Assert.NotEqual(12f, camera.Distance);

        yard.Host.RunFor(0.1f);
        Assert.Equal((4f, 12f, 9f), (camera.Height, camera.Distance, camera.PitchAngle));
        // The range starts at the configured distance, 12, and ends ten above it.
        Assert.Equal((12f, 22f), (slider.Min, slider.Max));
    }

    /// <summary>
    /// The wait is measured in scaled time: three seconds at scale 0 must not use up any of it, and
    /// 0.55 s at scale 1 then completes it.
    /// </summary>
    [Fact]
    public void A_time_scale_of_0_holds_the_framing_back_until_game_time_runs_again()
    {
        var (yard, camera) = FramedYard();
        using var _ = yard;
        yard.Host.RunFrame();
        yard.Host.Runtime.Time.Scale = 0f;
        yard.Host.RunFor(3f);
        Assert.Equal(1f, yard.PlayHandler.CameraZoomSlider.Max);

        yard.Host.Runtime.Time.Scale = 1f;
        yard.Host.RunFor(0.55f);
        Assert.Equal(22f, yard.PlayHandler.CameraZoomSlider.Max);
        Assert.Equal(12f, camera.Distance);
    }

    /// <summary>
    /// The scene holds just the camera, the vehicle manager and the config, so there is no zoom
    /// slider to set here.
    /// </summary>
    [Fact]
    public void Without_a_driving_controller_the_framing_still_reaches_the_camera()
    {
        FollowCamera camera = null!;
        using var host = TestHost.OneScene(b =>
        {
            camera = b.Create<FollowCamera>("Chase camera");
            b.Create<VehicleSceneManager>("Vehicles");
            b.Create<CameraConfig>("Camera config").Distance = 15f;
        });
        host.RunFor(0.6f);
        Assert.Equal(15f, camera.Distance);
    }

    sealed class FakeOrbitCamera : Behaviour, IOrbitCamera;

    /// <summary>
    /// Counts assignments to Controlled rather than changes of value, so handing over the same
    /// camera twice would show as 2.
    /// </summary>
    sealed class FakeTouchPad : Behaviour, IOrbitTouchPad
    {
        public int HandOvers;
        IOrbitCamera? _controlled;

        public IOrbitCamera? Controlled
        {
            get => _controlled;
            set
            {
                HandOvers++;
                _controlled = value;
            }
        }
    }

    [Fact]
    public void The_free_look_camera_is_lifted_out_and_handed_to_the_touch_pad_only_the_first_time_it_shows()
    {
        FakeTouchPad pad = null!;
        SceneObject freeLook = null!, cab = null!;
        CamHandler handler = null!;
        using var host = TestHost.OneScene(b =>
        {
            pad = b.Create<FakeTouchPad>("Touch pad");
            cab = b.Create("Cab");
            cab.Transform.Position = new Vector3(5f, 2f, 9f);
            freeLook = b.Create("Free look", cab);
            freeLook.Transform.LocalPosition = new Vector3(0f, 3f, -8f);
            freeLook.Add<FakeOrbitCamera>();
            freeLook.Hide();
            handler = b.Create<CamHandler>("Cam handler");
            handler.FreeLookCamera = freeLook;
        });
        host.RunFrames(3);
        Assert.False(handler.IsHandedOver);
        Assert.Equal(0, pad.HandOvers);

        freeLook.Show();
        host.RunFrame();
        Assert.Null(freeLook.Parent);
        // Lifting the camera out of the cab must keep its world position: (5, 2, 9) plus the local
        // offset (0, 3, -8) is (5, 5, 1).
        Assert.Equal(new Vector3(5f, 5f, 1f), freeLook.Transform.Position);
        Assert.Same(freeLook.Get<FakeOrbitCamera>(), pad.Controlled);

        freeLook.Hide();
        host.RunFrame();
        // Back under the cab, a second lift-out would show up as a null parent as well as a second
        // hand-over.
        freeLook.Transform.SetParent(cab.Transform);
        freeLook.Show();
        host.RunFrames(2);
        Assert.Equal(1, pad.HandOvers);
        Assert.Same(cab, freeLook.Parent);
    }

    sealed class Mover : Behaviour
    {
        protected override void OnFrame()
        {
            Transform.Position += new Vector3(1f, 0f, 0.5f);
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        }
    }

    [Fact]
    public void The_follow_object_copies_its_target_exactly_after_the_frames_updates_and_waits_for_a_target()
    {
        FollowPlayer follow = null!;
        Mover target = null!;
        using var host = TestHost.OneScene(b =>
        {
            follow = b.Create<FollowPlayer>("Follow");
            follow.IsStartFollowing = true;
            target = b.Create<Mover>("Truck");
        });
        host.RunFrames(3);
        // The truck has moved for three frames by now, but without a target the follower stays at
        // the origin even with IsStartFollowing set.
        Assert.Equal(Vector3.Zero, follow.Transform.Position);

        follow.SetTarget(target.Transform);
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
            // The truck moves 1 m in X per frame, so a copy taken before its update would be a
            // whole metre behind.
            Assert.Equal(target.Transform.Position, follow.Transform.Position);
            // The engine keeps every rotation normalised, which may move the last bit.
            Assert.True(Quaternion.Dot(target.Transform.Rotation, follow.Transform.Rotation) > 0.999999f);
        }
    }
}
