namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// Gap acceptance at a crossing, lane by lane: a pedestrian goes only if the nearest vehicle coming in each lane
/// would arrive later than the pedestrian has cleared that lane, with a margin to spare. A vehicle is taken to
/// come on at least at a crawl, so one standing near the stripes (about to pull away) counts as arriving soon, and
/// one right at them blocks them whatever its speed; one standing well back leaves room to go.
/// </summary>
public static class CrossingGapRule
{
    /// <summary>Seconds to spare between the pedestrian leaving a lane and the vehicle reaching it.</summary>
    public const float SafetyMargin = 2f;

    /// <summary>A vehicle whose front is nearer the stripes than this blocks them whatever its speed.</summary>
    public const float Standoff = 2f;

    /// <summary>The least closing speed assumed of any vehicle in sight, metres per second: it may pull away.</summary>
    public const float CrawlSpeed = 1.5f;

    /// <summary>
    /// Seconds after the first person stepped on during which others may join them: people at the kerb cross
    /// together rather than one after another for ever.
    /// </summary>
    public const float JoinWindow = 2f;

    /// <summary>
    /// Seconds a crossing stays closed to the next group once it is clear, so that the traffic held up by it
    /// (the queue at the stop line, the cars waiting in the junction to turn in) gets its turn.
    /// </summary>
    public const float TrafficTurn = 8f;

    /// <summary>Whether it is the people's turn at <paramref name="crossing"/> at game time <paramref name="now"/> (the watch's <see cref="PedestrianCrossings.Now"/>).</summary>
    public static bool IsPeoplesTurn(PedestrianCrossings watch, PedestrianCrossing crossing, float now) =>
        watch.IsOccupied(crossing.Index) ? now - watch.OccupiedSince(crossing.Index) <= JoinWindow : now - watch.ClearedAt(crossing.Index) >= TrafficTurn;

    /// <summary>Deceleration a driver can make without a fright, metres per second squared.</summary>
    public const float ComfortableBraking = 3.5f;

    /// <summary>
    /// Whether a pedestrian <paramref name="across"/> metres over the crossing from the kerb they set out from (the
    /// first kerb, or the second when <paramref name="fromFirstKerb"/> is false), walking at <paramref name="walkSpeed"/>, may go on.
    /// </summary>
    public static bool IsClear(PedestrianCrossings watch, PedestrianCrossing crossing, float across, float walkSpeed, bool fromFirstKerb = true)
    {
        var lanes = crossing.LaneArray;
        for (int e = 0; e < lanes.Length; e++)
        {
            float clearAt = ClearedAt(crossing, e, fromFirstKerb);
            if (across >= clearAt) continue;
            watch.Approaching(crossing, e, out float gap, out float speed);
            if (gap < Standoff) return false;
            if (float.IsPositiveInfinity(gap)) continue;
            float needed = (clearAt - across) / walkSpeed + SafetyMargin;
            if (gap / MathF.Max(speed, CrawlSpeed) < needed) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a vehicle is bearing down on a lane the pedestrian has still to clear and could not stop for them
    /// comfortably: then the pedestrian gets off the crossing by the nearer kerb.
    /// </summary>
    public static bool IsThreatened(PedestrianCrossings watch, PedestrianCrossing crossing, float across, float walkSpeed, bool fromFirstKerb = true)
    {
        var lanes = crossing.LaneArray;
        for (int e = 0; e < lanes.Length; e++)
        {
            float clearAt = ClearedAt(crossing, e, fromFirstKerb);
            if (across >= clearAt) continue;
            watch.Approaching(crossing, e, out float gap, out float speed);
            if (speed <= 1f || float.IsPositiveInfinity(gap)) continue;
            float arrival = MathF.Max(0f, gap) / speed;
            bool cannotStop = speed * speed / (2f * MathF.Max(gap, 0.1f)) > ComfortableBraking;
            if (cannotStop && arrival < (clearAt - across) / walkSpeed + 1f) return true;
        }
        return false;
    }

    /// <summary>How far over the crossing, from the kerb set out from, a pedestrian has left lane entry <paramref name="entry"/> behind.</summary>
    static float ClearedAt(PedestrianCrossing crossing, int entry, bool fromFirstKerb)
    {
        float lane = crossing.LaneArray[entry].Across;
        return (fromFirstKerb ? lane : crossing.Span - lane) + crossing.LaneWidth * 0.5f;
    }
}
