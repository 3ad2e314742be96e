using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>A hook the scene's camera can call when it takes over; the game needs nothing done then.</summary>
#pragma warning disable CS8981 // the scene data knows the component by this lower-case name
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The scene data knows the component by this name.")]
public sealed class maincameraset : Behaviour
#pragma warning restore CS8981
{
    public void iamin() { }
}
