using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Sandbox;

/// <summary>A drivable truck as built for a scene: the truck, its trailer when it pulls one, and its load.</summary>
public sealed record Rig(VehicleController Truck, Trailer? Trailer, CargoLoad? Cargo);
