using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Driving;

/// <summary>
/// The driving scene's controller. For now it holds the class-level job state and the completion panel's
/// parts that a rewarded advertisement touches; the drive itself arrives with the driving scene.
/// </summary>
public sealed class PlayHandler : Behaviour
{
    /// <summary>Map location of the current or last job.</summary>
    public static int WhichLocationSelected;

    /// <summary>Route of the current job within its location.</summary>
    public static int WhichRouteSelected;

    /// <summary>The arrow controls are the active layout (the next layout switch shows the steering wheel).</summary>
    public static bool IsSteering;

    public UiLabel RewardTextOnComplete = null!;
    public SceneObject DoubleYourRewardPopUp = null!;
    public SceneObject LevelCompBtns = null!;
}
