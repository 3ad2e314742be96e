using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// A point on a lane: <paramref name="Distance"/> metres along it from its start, heading along
/// <paramref name="Direction"/> (unit length). <paramref name="Offset"/> is how far the queried position lies from
/// the point (0 when the point was asked for by distance).
/// </summary>
public readonly record struct LanePoint(int Lane, float Distance, Vector3 Position, Vector3 Direction, float Offset);
