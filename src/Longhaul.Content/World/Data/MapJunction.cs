using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>Where roads meet: a paved disc of <see cref="Radius"/> metres that gives long rigs room to turn.</summary>
public sealed record MapJunction(string Name, Vector3 Position, float Radius);
