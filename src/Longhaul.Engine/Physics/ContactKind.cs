/*
 * Says which callback a ContactEvent owes: three for triggers, one for solids.
 */
namespace Longhaul.Engine.Physics;

internal enum ContactKind
{
    Enter,
    Stay,
    Leave,
    CollisionStart,
}
