using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scheduling;

namespace Longhaul.Game.World;

/// <summary>
/// Shows a piece of roadside scenery (its first child) only while the player's truck is near, so scenery far away
/// costs nothing. Entries and exits are not counted: the first exit hides it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The scene data knows the component by this name.")]
public sealed class objectsToggle : Behaviour
{
    const string PlayerTag = "Player";
    const string DelaySequence = "delayCo";

    protected override void OnCreate() => Sequences.Define<SceneObject>(DelaySequence, delayCo);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.HasTag(PlayerTag) || Owner.ChildCount == 0) return;
        // Back in before the end of the frame of an exit: the pending hide must not happen.
        Sequences.Stop(DelaySequence);
        Owner.GetChild(0).Show();
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (!other.Owner.HasTag(PlayerTag) || Owner.ChildCount == 0) return;
        Sequences.Start(DelaySequence, Owner.GetChild(0));
    }

    IEnumerator<Wait> delayCo(SceneObject obj)
    {
        yield return Wait.EndOfFrame;
        obj.Hide();
    }
}
