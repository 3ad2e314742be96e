namespace Longhaul.Packages.Roads;

/// <summary>
/// One movement through a junction: from the end of <see cref="InLane"/> into the start of <see cref="OutLane"/>.
/// <see cref="Conflicts"/> lists the movements of the same junction that cross or merge with this one, so a driver
/// knows whom to watch before it enters.
/// </summary>
public sealed class JunctionConnection
{
    internal JunctionConnection(int index, int junction, int inLane, int outLane, float turn)
    {
        Index = index;
        Junction = junction;
        InLane = inLane;
        OutLane = outLane;
        Turn = turn;
    }

    public int Index { get; }

    public int Junction { get; }

    public int InLane { get; }

    public int OutLane { get; }

    /// <summary>The change of heading through the junction, radians, positive to the left.</summary>
    public float Turn { get; }

    /// <summary>
    /// Metres of the lane in that a vehicle turning here leaves undriven, and metres of the lane out it joins at: the
    /// lanes run to the junction's centre, so on a turn each overshoots the corner where the two lane lines meet. A turn
    /// sharper than a right angle leaves and joins further from that corner still, to cut it as a long vehicle must.
    /// </summary>
    public float CutIn { get; internal set; }

    public float CutOut { get; internal set; }

    /// <summary>Indexes of the connections whose paths cross this one's or that lead into the same lane.</summary>
    public IReadOnlyList<int> Conflicts => ConflictArray;

    internal int[] ConflictArray { get; set; } = [];

    public override string ToString() => $"connection {Index}: lane {InLane} -> {OutLane}";
}
