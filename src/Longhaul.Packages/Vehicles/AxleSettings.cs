namespace Longhaul.Packages.Vehicles;

/// <summary>One axle: where it sits along the vehicle (+Z forward), its track width, and what its wheels do.</summary>
public sealed record AxleSettings(float Z, float Track, bool Steered = false, bool Driven = false, bool Handbrake = false);
