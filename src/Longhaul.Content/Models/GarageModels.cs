using Longhaul.Content.Catalogue;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>
/// The catalogue's models, built once per run and shared by every scene that shows them, so going back to the
/// garage neither rebuilds nor re-uploads a mesh.
/// </summary>
public static class GarageModels
{
    static readonly Lazy<VehicleModel[]> s_trucks = new(() => [.. GarageCatalogue.Trucks.Select(t => TruckModelBuilder.Build(t))]);
    static readonly Lazy<VehicleModel[]> s_trailers = new(() => [.. GarageCatalogue.Trailers.Select(t => TrailerModelBuilder.Build(t))]);
    static readonly Dictionary<(int Cargo, float Length, float Width, bool Secured), Mesh> s_cargos = [];
    static readonly Lock s_gate = new();

    /// <summary>A white material: the models carry their colours in their vertices.</summary>
    public static Material VertexColoured { get; } = new("VertexColoured", Colour.White);

    public static VehicleModel Truck(int index) => s_trucks.Value[index];

    public static VehicleModel Trailer(int index) => s_trailers.Value[index];

    public static Mesh Cargo(int index, float deckLength, float deckWidth, bool secured)
    {
        var key = (index, deckLength, deckWidth, secured);
        lock (s_gate)
        {
            if (!s_cargos.TryGetValue(key, out var mesh))
            {
                mesh = CargoModelBuilder.Build(GarageCatalogue.Cargos[index], deckLength, deckWidth, secured);
                s_cargos[key] = mesh;
            }
            return mesh;
        }
    }
}
