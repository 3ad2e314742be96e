using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.World;

/// <summary>A debugging aid: notes in the log when its object touches a loose part. It has no effect on play.</summary>
#pragma warning disable CS8981 // the scene data knows the component by this lower-case name
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The scene data knows the component by this name.")]
public sealed class levelovr : Behaviour
#pragma warning restore CS8981
{
    protected override void OnCollisionStart(Collision collision)
    {
        if (collision.OtherObject.HasTag("Part")) Log.Info("hjjhjhjhjhjhjj");
    }
}
