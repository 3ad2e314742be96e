using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// A roundabout: a ring of one-way road around a green island, with one junction on the ring per arm (named
/// "roundabout name arm name"); traffic keeps right, so it circles anticlockwise seen from above.
/// </summary>
public sealed record MapRoundabout(string Name, Vector3 Centre, float Radius, float Width, float SpeedLimitKmh, IReadOnlyList<MapRoundaboutArm> Arms);

/// <summary>Where an arm meets the ring: the heading from the centre out along the arm.</summary>
public readonly record struct MapRoundaboutArm(string Name, float HeadingDegrees);
