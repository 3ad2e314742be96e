namespace Longhaul.Packages.Traffic;

/// <summary>Why a driver may or may not enter the junction ahead.</summary>
public enum JunctionVerdict
{
    Go,
    /// <summary>Its light is red, or amber with room to stop.</summary>
    Stop,
    /// <summary>A vehicle on a crossing or merging movement is in the junction (or committed to it).</summary>
    Occupied,
    /// <summary>The lane beyond is backed up: going now would leave the vehicle standing inside the junction.</summary>
    NoRoom,
    /// <summary>Traffic with the right of way comes too soon to pull out in front of it.</summary>
    GiveWay,
}
