namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// A road that has pavements on both sides: its index in the road network and how far from each end the pavements
/// stop short of the junction (there the crossings are).
/// </summary>
public readonly record struct PavementRoad(int Road, float TrimAtStart, float TrimAtEnd);
