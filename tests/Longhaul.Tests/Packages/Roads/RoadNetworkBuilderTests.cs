/*
 * Feeds a road network builder one faulty junction or road at a time and checks that building
 * fails with a message a map author could act on. Each row of the fault table pairs a key with
 * message fragments; the theory turns the key into bad entries on top of two good junctions, then
 * builds. A separate test covers input that is slightly off yet accepted, and checks how the
 * centre line is tidied.
 */
using System.Numerics;
using Longhaul.Packages.Roads;
using Xunit;

namespace Longhaul.Tests.Packages.Roads;

/// <summary>Road data that cannot make a network is refused with a message naming the entry and the fault.</summary>
public class RoadNetworkBuilderTests
{
    /// <summary>
    /// A and B lie 100 m apart along X, so a straight road between them is exactly 100 m long.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 0);
    static readonly Vector3 B = new(100, 0, 0);

    /// <summary>
    /// Every key needs a matching case in the switch below; one without would leave just the two
    /// good junctions and test no fault. Fragments are looked for separately, so their order in the
    /// message is free.
    /// </summary>
    public static TheoryData<string, string[]> BadData => new()
    {
        { "no-junction", ["\"Main\"", "junction 7", "no such junction"] },
        { "negative-junction", ["\"Main\"", "junction -1"] },
        { "starts-off-junction", ["\"Main\"", "starts at (0, 0, 3)", "\"A\""] },
        { "ends-off-junction", ["\"Main\"", "ends at (90, 0, 0)", "\"B\""] },
        { "zero-width", ["\"Main\"", "width 0"] },
        { "negative-width", ["\"Main\"", "width -2"] },
        { "nan-width", ["\"Main\"", "width NaN"] },
        { "no-lanes", ["\"Main\"", "lane"] },
        { "no-speed", ["\"Main\"", "speed limit"] },
        { "one-point", ["\"Main\"", "two points"] },
        { "nan-point", ["\"Main\"", "point 1"] },
        { "duplicate-road", ["\"Main\"", "used by another road"] },
        { "duplicate-junction", ["\"A\"", "used by another junction"] },
        { "unnamed-road", ["Road 0", "no name"] },
        { "loop-of-nothing", ["\"Main\"", "no length"] },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_refused_naming_the_entry_and_the_fault(string fault, string[] messageParts)
    {
        var builder = new RoadNetworkBuilder();
        int a = builder.AddJunction("A", A);
        int b = builder.AddJunction("B", B);
        switch (fault)
        {
            case "no-junction": builder.AddRoad("Main", a, 7, [A, B], RoadKind.Asphalt, 7f, 1, 50f); break;
            case "negative-junction": builder.AddRoad("Main", -1, b, [A, B], RoadKind.Asphalt, 7f, 1, 50f); break;
            // The line starts 3 m from A, against the 3 cm that the snapping test below expects to
            // be accepted.
            case "starts-off-junction": builder.AddRoad("Main", a, b, [new(0, 0, 3), B], RoadKind.Asphalt, 7f, 1, 50f); break;
            case "ends-off-junction": builder.AddRoad("Main", a, b, [A, new(90, 0, 0)], RoadKind.Asphalt, 7f, 1, 50f); break;
            case "zero-width": builder.AddRoad("Main", a, b, [A, B], RoadKind.Asphalt, 0f, 1, 50f); break;
            case "negative-width": builder.AddRoad("Main", a, b, [A, B], RoadKind.Asphalt, -2f, 1, 50f); break;
            // NaN fails every ordered comparison, so a plain "width <= 0" test would not catch it.
            case "nan-width": builder.AddRoad("Main", a, b, [A, B], RoadKind.Asphalt, float.NaN, 1, 50f); break;
            case "no-lanes": builder.AddRoad("Main", a, b, [A, B], RoadKind.Asphalt, 7f, 0, 50f); break;
            case "no-speed": builder.AddRoad("Main", a, b, [A, B], RoadKind.Asphalt, 7f, 1, 0f); break;
            case "one-point": builder.AddRoad("Main", a, b, [A], RoadKind.Asphalt, 7f, 1, 50f); break;
            case "nan-point": builder.AddRoad("Main", a, b, [A, new(float.NaN, 0, 0), B], RoadKind.Asphalt, 7f, 1, 50f); break;
            case "duplicate-road":
                builder.AddRoad("Main", a, b, [A, B], RoadKind.Asphalt, 7f, 1, 50f);
                builder.AddRoad("Main", b, a, [B, A], RoadKind.Dirt, 5f, 1, 30f);
                break;
            case "duplicate-junction": builder.AddJunction("A", new Vector3(5, 0, 5)); break;
            case "unnamed-road": builder.AddRoad("", a, b, [A, B], RoadKind.Asphalt, 7f, 1, 50f); break;
            // Both ends sit exactly on A and there are three points, so what remains to refuse is
            // the length: 1 mm out and 1 mm back.
            case "loop-of-nothing": builder.AddRoad("Main", a, a, [A, A + new Vector3(0.001f, 0, 0), A], RoadKind.Asphalt, 7f, 1, 50f); break;
        }

        // The Add calls above run outside this assertion, so they must take bad data without
        // throwing; the refusal has to come from Build.
        var error = Assert.Throws<RoadNetworkException>(builder.Build);
        foreach (var part in messageParts)
        {
            Assert.Contains(part, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_centre_line_within_a_few_centimetres_of_its_junctions_is_taken_and_snapped_to_them()
    {
        var builder = new RoadNetworkBuilder();
        int a = builder.AddJunction("A", A);
        int b = builder.AddJunction("B", B);
        // The first point is 3 cm off A and the middle one is repeated; the result must start on A
        // itself and hold the middle point once.
        var line = new List<Vector3> { A + new Vector3(0.03f, 0, 0), new(50, 0, 0), new(50, 0, 0), B };
        builder.AddRoad("Main", a, b, line, RoadKind.Asphalt, 7f, 1, 50f);
        line.Clear(); // the builder keeps its own copy

        var road = builder.Build().Roads[0];
        Assert.Equal([A, new Vector3(50, 0, 0), B], road.CentreLine);
        Assert.Equal(100f, road.Length, 3);
    }
}
