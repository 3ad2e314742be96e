using Longhaul.Engine.Core;
using Longhaul.Game.Platform;

namespace Longhaul.Game.World;

/// <summary>
/// Hands the free-look camera to the orbit touch pad the first time the scene shows that camera. The camera is
/// lifted out of the truck's hierarchy first, so the orbit moves it freely instead of riding with the cab.
/// </summary>
public sealed class CamHandler : Behaviour
{
    /// <summary>The free-look camera; it carries the orbit component.</summary>
    public SceneObject? FreeLookCamera;

    bool IS;
    IOrbitTouchPad? BL;

    /// <summary>The free-look camera has been handed over (it happens once).</summary>
    public bool IsHandedOver => IS;

    protected override void OnCreate() => BL = Runtime.FindFirst<IOrbitTouchPad>();

    protected override void OnFrame()
    {
        if (IS || !FreeLookCamera.Exists() || !FreeLookCamera.IsShownInHierarchy) return;
        IS = true;
        FreeLookCamera.Transform.Detach();
        // The pad usually sits on the driving screen, which is hidden when the scene is created; look again now.
        BL ??= Runtime.FindFirst<IOrbitTouchPad>();
        if (BL is null)
        {
            Log.Warn($"CamHandler on '{Owner.Name}': the scene has no orbit touch pad to give the free-look camera.");
            return;
        }
        var orbit = FreeLookCamera.Get<IOrbitCamera>();
        if (orbit is null) Log.Warn($"CamHandler on '{Owner.Name}': '{FreeLookCamera.Name}' has no orbit camera.");
        BL.Controlled = orbit;
    }
}
