using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A parking bay painted on the ground: its centre, the heading a truck parks facing, and its size in metres.</summary>
public readonly record struct MapBay(Vector3 Position, float HeadingDegrees, float Width, float Length);
