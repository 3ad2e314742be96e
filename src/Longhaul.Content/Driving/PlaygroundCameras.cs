using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.World;
using Longhaul.Packages.OrbitCamera;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Driving;

/// <summary>
/// The driving scene's cameras: the chase camera that frames the whole rig with the road ahead, its framing
/// (applied by <see cref="CameraConfig"/>), and the free-look camera that orbits the truck while the player drags.
/// </summary>
internal static class PlaygroundCameras
{
    /// <summary>Far and high enough to see over a box trailer: the whole 20 m rig and the road ahead in one picture.</summary>
    public const float ChaseDistance = 26f, ChaseHeight = 8.5f, ChasePitch = 15f;

    /// <summary>A truck that carries its own load is a third as long: the camera comes closer.</summary>
    public const float RigidChaseDistance = 17f, RigidChaseHeight = 6f;

    public static FollowCamera BuildChase(SceneBuilder b, bool pullsTrailer)
    {
        float distance = pullsTrailer ? ChaseDistance : RigidChaseDistance;
        float height = pullsTrailer ? ChaseHeight : RigidChaseHeight;
        var cameraObject = b.Create("FollowCamera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.LayerMask = RenderLayers.WorldMask;
        var follow = cameraObject.Add<FollowCamera>();
        follow.Distance = distance;
        follow.Height = height;
        follow.PitchAngle = ChasePitch;

        var config = cameraObject.Add<CameraConfig>();
        config.Hight = height;
        config.Distance = distance;
        config.TpsPitchAngle = ChasePitch;
        return follow;
    }

    /// <summary>The object that rides with the truck and the free-look camera on it, turned by the drag area.</summary>
    public static void BuildFreeLook(SceneBuilder b, FollowCamera chase, SceneObject mobileDrag, Transform truck)
    {
        var follow = b.Create<FollowPlayer>("FollowPlayer");
        var freeLook = b.Create("FreeLookCamera", follow.Owner);
        var camera = freeLook.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.Depth = 2;
        camera.LayerMask = RenderLayers.WorldMask;
        var orbit = freeLook.Add<OrbitingCamera>();
        orbit.Target = truck;
        orbit.MinDistance = 10f;
        orbit.MaxDistance = 45f;
        orbit.SetDistance(ChaseDistance);
        freeLook.Hide();

        var handler = follow.Owner.Add<CamHandler>();
        handler.FreeLookCamera = freeLook;

        mobileDrag.Add<OrbitTouchPad>();
        var look = mobileDrag.Add<FreeLookSwitch>();
        look.FreeLookCamera = freeLook;
        look.ChaseCamera = chase.Transform;
    }
}
