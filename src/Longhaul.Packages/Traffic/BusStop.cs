namespace Longhaul.Packages.Traffic;

/// <summary>A place where buses stop: <paramref name="Distance"/> metres along <paramref name="Lane"/>, at the kerb.</summary>
public readonly record struct BusStop(string Name, int Lane, float Distance);
