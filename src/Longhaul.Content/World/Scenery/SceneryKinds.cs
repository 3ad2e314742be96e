namespace Longhaul.Content.World;

/// <summary>The kinds of scenery the map's data file may place or scatter; each has a model in <see cref="SceneryModels"/>.</summary>
public static class SceneryKinds
{
    public const string Tree = "Tree";
    public const string Pine = "Pine";
    public const string Bush = "Bush";
    public const string Rock = "Rock";
    public const string House = "House";
    public const string Shop = "Shop";
    public const string Warehouse = "Warehouse";
    public const string PetrolStation = "PetrolStation";
    public const string Crane = "Crane";
    public const string ContainerStack = "ContainerStack";
    public const string Barn = "Barn";
    public const string Silo = "Silo";
    public const string RoadSign = "RoadSign";
    public const string StreetLight = "StreetLight";
    public const string RailwayTrack = "RailwayTrack";

    public static readonly string[] All =
        [Tree, Pine, Bush, Rock, House, Shop, Warehouse, PetrolStation, Crane, ContainerStack, Barn, Silo, RoadSign, StreetLight, RailwayTrack];

    /// <summary>Kinds that may be sown by a scatter rule (small, natural things).</summary>
    public static readonly string[] Scatterable = [Tree, Pine, Bush, Rock];
}
