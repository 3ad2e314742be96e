using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>A truck or trailer that cargo rides on: its springs are set for what it carries.</summary>
internal interface ICargoCarrier
{
    RigidBody Body { get; }

    /// <summary>Goes up each time the carrier is put somewhere new, so its loose cargo follows.</summary>
    int Placements { get; }

    /// <summary>Cargo of <paramref name="kg"/> came aboard (negative: went); held fast, it is part of the carrier's body.</summary>
    void AddPayload(float kg, bool heldFast);
}
