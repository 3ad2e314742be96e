using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;

namespace Longhaul.Game.World;

/// <summary>
/// The fall check on the truck and trailer bodies: touching the terrain off the road ends the job. It is armed from
/// its first frame until the failure banner shows, map choice and finished job included.
/// </summary>
public sealed class OnFall : Behaviour
{
    PlayHandler? PlayHndler;

    protected override void OnFirstFrame() => PlayHndler = Runtime.FindFirst<PlayHandler>();

    protected override void OnCollisionStart(Collision collision)
    {
        if (!collision.OtherObject.HasTag("Terrain")) return;
        if (!PlayHndler.Exists())
        {
            Log.Warn($"OnFall on '{Owner.Name}' found no driving controller; the terrain contact is ignored.");
            return;
        }
        if (!PlayHndler.OverPanel.IsShownInHierarchy) PlayHndler.Sequences.Start("OnGameOverCo", 2f);
    }
}
