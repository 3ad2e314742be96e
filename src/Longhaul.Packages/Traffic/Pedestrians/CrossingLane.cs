using System.Numerics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// One traffic lane a crossing spans: where on the lane the crossing's middle lies (<paramref name="Distance"/> metres
/// along it), where the lane centre lies along the crossing (<paramref name="Across"/> metres from its first kerb), the
/// point there and the way traffic in the lane runs.
/// </summary>
public readonly record struct CrossingLane(int Lane, float Distance, float Across, Vector3 Point, Vector3 Direction);
