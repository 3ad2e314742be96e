using System.Runtime.CompilerServices;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Which lanes of a road network lead only to a dead end (every way on ends in turning round, as the tracks to the
/// farm's and the quarry's gates do) while the rest of the network has a loop to drive.
/// Worked out once per network.
/// </summary>
public sealed class DeadEnds
{
    static readonly ConditionalWeakTable<RoadNetwork, DeadEnds> s_all = new();

    readonly bool[] _deadEnd;

    DeadEnds(RoadNetwork network)
    {
        Network = network;
        var lanes = network.Lanes;
        _deadEnd = new bool[lanes.Count];
        // Strip lanes with no way on but a U-turn, then those whose every way on was stripped, until none is left to
        // strip. What remains can be driven for ever without turning round.
        var onwards = new int[lanes.Count];
        for (int l = 0; l < lanes.Count; l++)
        {
            foreach (int n in lanes[l].Next) if (!IsUTurn(lanes[l], lanes[n])) onwards[l]++;
        }
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int l = 0; l < lanes.Count; l++)
            {
                if (_deadEnd[l] || onwards[l] > 0) continue;
                _deadEnd[l] = true;
                changed = true;
                for (int p = 0; p < lanes.Count; p++)
                {
                    if (_deadEnd[p]) continue;
                    foreach (int n in lanes[p].Next) if (n == l && !IsUTurn(lanes[p], lanes[n])) onwards[p]--;
                }
            }
        }
        // A network with no loop at all (a test track, a single road) has nowhere better to send anyone: nothing is
        // a dead end to avoid there.
        if (Array.TrueForAll(_deadEnd, dead => dead)) Array.Clear(_deadEnd);
    }

    public RoadNetwork Network { get; }

    public static DeadEnds Of(RoadNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        return s_all.GetValue(network, static n => new DeadEnds(n));
    }

    /// <summary>Whether every way on from <paramref name="lane"/> ends in turning round.</summary>
    public bool LeadsOnlyToDeadEnd(int lane) => _deadEnd[lane];

    static bool IsUTurn(Lane from, Lane to) => from.Road == to.Road && from.Forward != to.Forward;
}
