namespace Longhaul.Content.World;

/// <summary>
/// A bus stop on the kerb side of <see cref="Road"/> for buses heading to the junction <see cref="Towards"/>,
/// <see cref="Distance"/> metres along the road from the junction they come from.
/// </summary>
public sealed record MapBusStop(string Name, string Road, string Towards, float Distance);
