using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>Keeps the animator of a cargo holder at hand for the scene; the game itself drives nothing through it.</summary>
public sealed class HolderAnimHandler : Behaviour
{
    Animator? animator;

    /// <summary>The holder's animator, found when the component was created.</summary>
    public Animator? Animator => animator;

    protected override void OnCreate() => animator = Get<Animator>();

    protected override void OnEnable() { }
}
