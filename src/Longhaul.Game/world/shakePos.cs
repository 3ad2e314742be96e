using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>Shake settings a scene object can carry for its art; nothing in the game shakes it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The scene data knows the component by this name.")]
public sealed class shakePos : Behaviour
{
    public float Amount = 0.05f;
    public float Speed = 20f;
}
