using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.World;

/// <summary>Watches a cargo for touching a road: a cargo on the road has fallen off.</summary>
public sealed class CargoDropHandler : Behaviour
{
    /// <summary>A cargo of this driving scene has touched a road.</summary>
    public static bool IsCargoDrop;

    // Every driving scene starts with its cargo on board, whatever the last job did with it.
    protected override void OnCreate() => IsCargoDrop = false;

    protected override void OnCollisionStart(Collision collision)
    {
        var other = collision.OtherObject;
        if (other.HasTag("DirtRoad") || other.HasTag("Road")) IsCargoDrop = true;
    }
}
