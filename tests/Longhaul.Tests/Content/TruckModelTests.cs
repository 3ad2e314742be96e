using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Models;
using Xunit;

namespace Longhaul.Tests.Content;

public class TruckModelTests
{
    /// <summary>The highest point of the model at or ahead of <paramref name="z"/>, and the model's front.</summary>
    static (float TopFromZ, float Front, float Top) Shape(int truck, float z)
    {
        var positions = GarageModels.Truck(truck).Body.Positions;
        float top = positions.Max(p => p.Y);
        float front = positions.Max(p => p.Z);
        float topAhead = positions.Where(p => p.Z >= z).Max(p => p.Y);
        return (topAhead, front, top);
    }

    [Fact]
    public void The_four_tractors_have_cabs_of_their_own_shape_and_rising_size()
    {
        var tractors = Enumerable.Range(0, GarageCatalogue.Trucks.Count).Where(i => GarageCatalogue.Trucks[i].PullsTrailer).ToList();
        Assert.Equal(4, tractors.Count);
        Assert.Equal(4, tractors.Select(i => GarageCatalogue.Trucks[i].Cab).Distinct().Count());

        // Taller sheets, taller cabs: each tractor stands above the one before it.
        var tops = tractors.Select(i => Shape(i, 0f).Top).ToList();
        for (int i = 1; i < tops.Count; i++) Assert.True(tops[i] > tops[i - 1], $"tractor {tractors[i]} is {tops[i]:F2} m tall, the one before {tops[i - 1]:F2} m");

        // The long-nose truck's front is its bonnet, well below its roof; a cab-over's front is the cab face.
        int longNose = tractors.Single(i => GarageCatalogue.Trucks[i].Cab == CabStyle.LongNose);
        int dayCab = tractors.Single(i => GarageCatalogue.Trucks[i].Cab == CabStyle.Day);
        // Heights as parts of the cab height on the truck's sheet.
        float NoseHeight(int truck) => Shape(truck, Shape(truck, 0f).Front - 0.8f).TopFromZ / GarageCatalogue.Trucks[truck].CabHeightM;
        Assert.True(NoseHeight(longNose) < 0.75f, $"bonnet reaches {NoseHeight(longNose):P0} of the cab height");
        Assert.True(NoseHeight(dayCab) > 0.95f, $"cab face reaches {NoseHeight(dayCab):P0} of the cab height");
    }
}
