namespace Longhaul.Engine.Physics;

/// <summary>A shape in the Jitter2 world that stands for one of our colliders, so filters, ray casts and contacts find it.</summary>
internal interface IColliderProxy
{
    Collider Collider { get; }
}
