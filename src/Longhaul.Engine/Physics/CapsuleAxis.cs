namespace Longhaul.Engine.Physics;

/// <summary>The object axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
