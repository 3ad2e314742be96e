using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A toll plaza across a road: its centre, the direction of travel through it, and the width of road it closes.</summary>
public readonly record struct MapTollPlaza(string Name, Vector3 Position, float HeadingDegrees, float Width);
