namespace Longhaul.Content.World;

/// <summary>A place a job starts from: a yard off the road with the truck's and the trailer's starting poses, and its routes.</summary>
public sealed class MapLocation
{
    public required string Name { get; init; }

    /// <summary>The yard the rig starts in (a surface tagged "Yard", neither road nor terrain).</summary>
    public required MapYard Yard { get; init; }

    public required MapPose TruckStart { get; init; }

    public required MapPose TrailerStart { get; init; }

    public required IReadOnlyList<MapRoute> Routes { get; init; }

    public override string ToString() => Name;
}
