namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>What a pedestrian is doing.</summary>
public enum PedestrianState
{
    /// <summary>Along a pavement.</summary>
    Walking,

    /// <summary>At the kerb, waiting for a gap in the traffic.</summary>
    Waiting,

    /// <summary>On the crossing, walking over.</summary>
    Crossing,

    /// <summary>On the crossing, hurrying off it by the nearer kerb away from a vehicle that will not stop.</summary>
    SteppingBack,
}
