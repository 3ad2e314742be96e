using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>
/// The trailer's attach marker (its first child), shown while the trailer waits to be coupled. The scene binds
/// <see cref="OnTAttach"/> and <see cref="OnTDetach"/> to the trailer's couple and uncouple.
/// </summary>
public sealed class TrailerAttachH : Behaviour
{
    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }

    public void OnTAttach() => SetMarker(false);

    public void OnTDetach() => SetMarker(true);

    void SetMarker(bool shown)
    {
        if (Owner.ChildCount == 0)
        {
            Log.Warn($"TrailerAttachH on '{Owner.Name}' has no marker child to {(shown ? "show" : "hide")}.");
            return;
        }
        Owner.GetChild(0).SetShown(shown);
    }
}
