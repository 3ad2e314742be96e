using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>Watches a cargo for touching a road: a cargo on the road has fallen off.</summary>
public sealed class CargoDropHandler : Behaviour
{
    /// <summary>A cargo of this driving scene has touched a road.</summary>
    public static bool IsCargoDrop;
}
