/*
 * Checks that one small edit to the map data embedded in the content assembly makes the loader
 * throw, with a message that points at the entry at fault. The embedded text is read once into a
 * static field, and each theory case works on its own altered copy, so cases do not affect each
 * other. A case passes through three steps: confirm the text to alter is there, replace it, then
 * load the result and compare the message. A separate fact loads the unaltered text, which shows
 * that the refusals come from the edits.
 */
using Longhaul.Content.World;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>The loader on a table of broken map files: each is refused, whole, with the faulty entry named.</summary>
public sealed class BrokenMapTests
{
    /// <summary>
    /// Filled once by the static initialiser and only read afterwards. Strings are immutable, so
    /// Replace leaves this text as it was for the next case.
    /// </summary>
    static readonly string s_shipped = ReadShipped();

    /// <summary>
    /// Each row holds a label, the text to find, its replacement and a fragment of the expected
    /// message. The find text must match the map file to the character, including line breaks and
    /// indentation, so reformatting the file breaks rows. The expected entry need not be the one
    /// edited: raising junction 'Quarry Gate' from 36 to 90 is reported against road 'Quarry
    /// Track'. Item 11 is a position in the scenery list, so inserting scenery before it changes
    /// the message. Coordinates appear there rounded: 446.4, 163.6 reads as 446, 164.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        { "road to nowhere", "\"to\": \"Market Square\", \"kind\": \"Asphalt\", \"width\": 8, \"lanesEachWay\": 1,\n      \"speedLimitKmh\": 60, \"bendRadius\": 60",
            "\"to\": \"Nowhere\", \"kind\": \"Asphalt\", \"width\": 8, \"lanesEachWay\": 1,\n      \"speedLimitKmh\": 60, \"bendRadius\": 60",
            "road 'Harbour Road': ends at junction 'Nowhere', which is not in the map" },
        { "bay off every road", "\"position\": [572, 4, 270], \"headingDegrees\": 180, \"width\": 5, \"length\": 24 },\n          \"tollPlazas\": [], \"barriers\": [\"Depot back gate\"], \"failureZones\": [\"Ferry bank\"]",
            "\"position\": [-800, 2, 850], \"headingDegrees\": 180, \"width\": 5, \"length\": 24 },\n          \"tollPlazas\": [], \"barriers\": [\"Depot back gate\"], \"failureZones\": [\"Ferry bank\"]",
            "location 'Port' route 'Depot by Harbour Road' bay: (-800, 2, 850) is off every road" },
        { "no way to the bay", "\"roads\": [",
            "\"roads\": [\n { \"name\": \"Lost Lane\", \"from\": \"Lost A\", \"to\": \"Lost B\", \"kind\": \"Asphalt\", \"width\": 8, \"lanesEachWay\": 1, \"speedLimitKmh\": 40 },",
            "location 'Port' route 'Depot by Harbour Road': no way along the roads leads from" },
        { "failure zone on the way", "\"position\": [146, 1, 640], \"headingDegrees\": 20, \"size\": [10, 4, 40]",
            "\"position\": [-100, 3, 235], \"headingDegrees\": 20, \"size\": [10, 4, 40]",
            "failure zone 'Ferry bank': lies over the way of route 'Depot by the highway' from 'Port'" },
        { "barrier across the way", "\"position\": [650, 4, 236], \"headingDegrees\": 90, \"width\": 12",
            "\"position\": [500, 3.5, 160], \"headingDegrees\": 90, \"width\": 12",
            "barrier 'Depot back gate': stands across the way of route" },
        { "toll plaza off the way", "\"position\": [210, 4.2, 105]", "\"position\": [600, 4, -400]",
            "route 'Depot by the highway': toll plaza 'Highway toll' is not on the route's way" },
        { "duplicated name", "{ \"name\": \"Town Hall\", \"position\"", "{ \"name\": \"Market Square\", \"position\"",
            "junction 'Market Square': has the same name as one before it" },
        { "too steep", "{ \"name\": \"Quarry Gate\", \"position\": [-560, 36, -560]", "{ \"name\": \"Quarry Gate\", \"position\": [-560, 90, -560]",
            "road 'Quarry Track': climbs" },
        { "bend that does not fit", "\"speedLimitKmh\": 60, \"bendRadius\": 70,", "\"speedLimitKmh\": 60, \"bendRadius\": 2000,",
            "road 'Hill Road': the bends at points" },
        { "start outside its yard", "\"truckStart\": { \"position\": [40, 2, 695]", "\"truckStart\": { \"position\": [40, 2, 600]",
            "location 'Port': truckStart is not inside its yard" },
        { "house on a road", "{ \"kind\": \"House\", \"position\": [440, 140]", "{ \"kind\": \"House\", \"position\": [440, 160]",
            "scenery item 11 (House at 440, 160): stands on road 'Market Street'" },
        { "house on a road between its points", "{ \"kind\": \"House\", \"position\": [440, 140]", "{ \"kind\": \"House\", \"position\": [446.4, 163.6]",
            "scenery item 11 (House at 446, 164): stands on road 'Market Street'" },
        { "yard stepped above its road", "{ \"name\": \"Petrol Forecourt\", \"centre\": [500, 3.5, 180]", "{ \"name\": \"Petrol Forecourt\", \"centre\": [446.5, 9, 166]",
            "yard 'Petrol Forecourt': meets road 'Market Street' with a step" },
        { "signal at no junction", "{ \"junction\": \"Market Square\", \"phases\"", "{ \"junction\": \"Nowhere\", \"phases\"",
            "signal at 'Nowhere': stands at junction 'Nowhere', which is not in the map" },
        { "signal for a road elsewhere", "[[\"Harbour Road\"], [\"Market Street\"], [\"Hall Street\"]]", "[[\"Harbour Road\"], [\"Market Street\"], [\"Ridge Road\"]]",
            "signal at 'Market Square': phase 2 names road 'Ridge Road', which does not meet the junction" },
        { "fence across a road", "[[600, -600], [660, -600], [660, -700], [600, -700], [600, -600]]", "[[-330, 250], [-330, 310]]", "fence 'Farm paddock': stands on road 'Station Lane' between points 0 and 1" },
        { "fence across a route's way", "[[600, -600], [660, -600], [660, -700], [600, -700], [600, -600]]", "[[390, 60], [410, 60]]",
            "fence 'Farm paddock': stands on the way of route 'Depot by the highway' from 'Port'" },
        { "fence across a toll plaza", "[[600, -600], [660, -600], [660, -700], [600, -700], [600, -600]]", "[[600, -300], [620, -290], [660, -290]]", "fence 'Farm paddock': stands across toll plaza 'Farm toll' between points 1 and 2" },
        { "fence over a bay", "[[600, -600], [660, -600], [660, -700], [600, -700], [600, -600]]", "[[738, -690], [742, -690]]", "fence 'Farm paddock': stands over the bay of route 'Farm by the highway' from 'Port'" },
        { "fence across a start", "[[600, -600], [660, -600], [660, -700], [600, -700], [600, -600]]", "[[-570, -605], [-550, -605]]", "fence 'Farm paddock': stands across the start of the rig at 'Hill Quarry'" },
        { "fence of no kind", "\"kind\": \"Wood\", \"points\"", "\"kind\": \"Brick\", \"points\"", "fence 'Farm paddock': kind 'Brick' is not one of Steel, Wood" },
        { "not a number", "\"size\": 2000,", "\"size\": -5,", "map: size -5 is not a positive number" },
        { "misspelt field", "\"lanesEachWay\": 2,", "\"lanesEachWey\": 2,", "file:" },
        { "cut short", "\"locations\": [", "\"locations\": [ {", "file:" },
    };

    /// <summary>
    /// The label is more than a description: one case is recognised by it below, so renaming that
    /// row means changing the comparison too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_map_is_refused_naming_the_entry(string breakage, string find, string replace, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, so a stale row would otherwise
        // load the intact map and fail with a misleading result.
        Assert.Contains(find, s_shipped);
        // Replaces every occurrence, so a find text that is too short would alter several entries
        // at once.
        string json = s_shipped.Replace(find, replace);
        // This breakage needs three edits that agree. The row adds Lost Lane, which needs both its
        // junctions to exist, and the bay must lie near that lane or it could be refused as off
        // every road. The lane runs from x 800 to 880 at z 800, so a bay at 840, 812 sits 12 m
        // from its middle, leaving the missing connection as the fault.
        if (breakage == "no way to the bay")
        {
            // Two junctions far from the rest, joined only to each other, and a bay beside them.
            json = json.Replace("\"junctions\": [", "\"junctions\": [\n { \"name\": \"Lost A\", \"position\": [800, 2, 800] }, { \"name\": \"Lost B\", \"position\": [880, 2, 800] },")
                .Replace("\"position\": [572, 4, 270], \"headingDegrees\": 180, \"width\": 5, \"length\": 24 },\n          \"tollPlazas\": [], \"barriers\": [\"Depot back gate\"]",
                    "\"position\": [840, 2, 812], \"headingDegrees\": 180, \"width\": 5, \"length\": 24 },\n          \"tollPlazas\": [], \"barriers\": [\"Depot back gate\"]");
        }
        // Throws accepts this exact exception type only, so a raw parsing or null reference
        // exception escaping the loader fails the case, as does a load that succeeds.
        var refused = Assert.Throws<MapDataException>(() => MapLoader.Load(json));
        // Ties the refusal to the intended fault: an edit that trips some other check first also
        // throws, but fails here. A fragment is enough, so rows can stop before measured figures
        // or parser wording, as "climbs" and "file:" do.
        Assert.Contains(expected, refused.Message);
    }

    /// <summary>
    /// If this fails, look at the shipped map or the loader before the broken cases, since they all
    /// start from the same text.
    /// </summary>
    [Fact]
    public void The_shipped_file_loads_as_it_stands() => Assert.NotNull(MapLoader.Load(s_shipped));

    static string ReadShipped()
    {
        // The resource is looked up in the assembly that holds the loader, not in the test
        // assembly. A missing resource gives null, which makes the reader throw inside the static
        // initialiser and so fails the whole class.
        using var stream = typeof(MapLoader).Assembly.GetManifestResourceStream(MapLoader.PlaygroundResource)!;
        return new StreamReader(stream).ReadToEnd();
    }
}
