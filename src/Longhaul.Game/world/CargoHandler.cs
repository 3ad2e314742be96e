using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;

namespace Longhaul.Game.World;

/// <summary>The cargo check: a cargo that lands on the terrain during the drive ends the job.</summary>
public sealed class CargoHandler : Behaviour
{
    /// <summary>The driving controller whose drive is watched; set by the scene.</summary>
    public PlayHandler PlayHndler = null!;

    protected override void OnFirstFrame() { }

    protected override void OnCollisionStart(Collision collision)
    {
        if (!collision.OtherObject.HasTag("Terrain")) return;
        if (!PlayHndler.Exists())
        {
            Log.Warn($"CargoHandler on '{Owner.Name}' has no driving controller; the terrain contact is ignored.");
            return;
        }
        if (PlayHndler.ScreenButtons.IsShownInHierarchy) PlayHndler.Sequences.Start("OnGameOverCo", 2f);
    }
}
