using Longhaul.Content.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>Which movements through a junction get in each other's way, and who of two goes first.</summary>
public class JunctionRightOfWayTests
{
    public static TheoryData<string, string, string, string, bool> Pairs => new()
    {
        { "Main West", "Main East", "Side North", "Side South", true },   // straight across straight
        { "Main West", "Main East", "Main East", "Main West", false },    // head on, each in its own lane
        { "Main West", "Side North", "Main East", "Main West", true },    // turning left across the oncoming lane
        { "Main West", "Side South", "Main East", "Main West", false },   // turning right, clear of the oncoming lane
        { "Main West", "Side South", "Side North", "Side South", true },  // two movements into one lane
        { "Main West", "Side South", "Main West", "Main East", false },   // from the same lane: they follow each other
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Movements_conflict_when_their_paths_cross_or_merge(string fromA, string toA, string fromB, string toB, bool conflict)
    {
        using var x = new Crossroads();
        var a = x.Network.Connections[x.Network.ConnectionBetween(x.Into(fromA), x.OutOf(toA))];
        var b = x.Network.Connections[x.Network.ConnectionBetween(x.Into(fromB), x.OutOf(toB))];
        Assert.Equal(conflict, a.Conflicts.Contains(b.Index));
        Assert.Equal(conflict, b.Conflicts.Contains(a.Index));
    }

    /// <summary>Two lanes of one approach turning the same way at the sharp town corner: lane, street, lane, street.</summary>
    public static TheoryData<int, string, int, string, bool> SideBySide => new()
    {
        { 0, "Bear Street", 1, "Back Street", false },  // the kerb lane takes the sharper turn: they run side by side
        { 0, "Back Street", 1, "Bear Street", true },   // the inner lane takes the sharper turn, across the kerb lane's way
        { 0, "Bear Street", 1, "Bear Street", true },   // both into the one lane
    };

    [Theory]
    [MemberData(nameof(SideBySide))]
    public void Turns_from_lanes_side_by_side_conflict_only_where_they_cross_or_merge(int laneA, string toA, int laneB, string toB, bool conflict)
    {
        using var corner = new TownCorner();
        var a = corner.Move(corner.HighwayIn(laneA), toA);
        var b = corner.Move(corner.HighwayIn(laneB), toB);
        Assert.Equal(conflict, a.Conflicts.Contains(b.Index));
        Assert.Equal(conflict, b.Conflicts.Contains(a.Index));
    }

    [Fact]
    public void The_main_road_goes_before_the_side_road_and_a_left_turn_waits_for_oncoming_traffic()
    {
        using var x = new Crossroads();
        var rules = JunctionRules.Of(x.Host.Runtime, x.Network);
        JunctionConnection Move(string from, string to) => x.Network.Connections[x.Network.ConnectionBetween(x.Into(from), x.OutOf(to))];

        Assert.True(rules.HasPriority(Move("Main West", "Main East"), Move("Side North", "Side South")));
        Assert.False(rules.HasPriority(Move("Side North", "Side South"), Move("Main West", "Main East")));
        Assert.True(rules.HasPriority(Move("Main East", "Main West"), Move("Main West", "Side North")));
        Assert.False(rules.HasPriority(Move("Main West", "Side North"), Move("Main East", "Main West")));
    }

    [Fact]
    public void On_the_real_map_traffic_entering_the_roundabout_gives_way_to_the_ring()
    {
        var network = MapLoader.LoadPlayground().Network;
        using var x = new Crossroads();
        var rules = JunctionRules.Of(x.Host.Runtime, network);
        int entries = 0;
        foreach (var junction in network.Junctions)
        {
            if (!junction.Name.StartsWith("Westgate ", StringComparison.Ordinal)) continue;
            foreach (int c in junction.Connections)
            {
                var entry = network.Connections[c];
                bool fromArm = !network.Roads[network.Lanes[entry.InLane].Road].Name.StartsWith("Westgate ring", StringComparison.Ordinal);
                if (!fromArm) continue;
                foreach (int other in entry.Conflicts)
                {
                    var onRing = network.Connections[other];
                    if (!network.Roads[network.Lanes[onRing.InLane].Road].Name.StartsWith("Westgate ring", StringComparison.Ordinal)) continue;
                    Assert.True(rules.HasPriority(onRing, entry), $"{onRing} should go before {entry} at {junction.Name}");
                    Assert.False(rules.HasPriority(entry, onRing));
                    entries++;
                }
            }
        }
        Assert.True(entries >= 4, "every arm's entry should meet ring traffic");
    }
}
