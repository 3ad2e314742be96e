using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Longhaul.Engine.Physics;

namespace Longhaul.Bench;

/// <summary>
/// The engine's contact for two boxes face on face, for a bare world: a bare twin must touch its boxes the same way
/// the engine's world does, or it measures a different contact rather than the engine's machinery.
/// </summary>
internal sealed class BoxFaceFilter(World world) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !BoxFaceContacts.TryRegister(world, shapeA, shapeB, normal);
}
