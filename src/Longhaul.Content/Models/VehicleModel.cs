using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>
/// A vehicle's look: one vertex-coloured mesh for the body, and where the load sits. Forward is +Z, the ground
/// is at Y = 0 and the origin is under the middle of the vehicle.
/// </summary>
public sealed record VehicleModel(Mesh Body, System.Numerics.Vector3 LoadDeck, float LoadLength, float LoadWidth);
