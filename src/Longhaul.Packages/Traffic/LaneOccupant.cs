using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// One vehicle's entry in the lane occupancy index: where on its lane its nose and tail are and how fast it goes
/// along the lane. Owned and written by the vehicle's own follower (or, for the player's rig, by its tracker).
/// </summary>
public sealed class LaneOccupant
{
    internal LaneOccupant(RigidBody? body) => Body = body;

    /// <summary>The body the entry stands for, so that a driver never follows itself.</summary>
    public RigidBody? Body { get; }

    public int Lane { get; internal set; } = -1;

    /// <summary>Metres along <see cref="Lane"/> of the nose.</summary>
    public float Front { get; internal set; }

    /// <summary>Metres along <see cref="Lane"/> of the tail; below 0 while the tail is still on the lane before.</summary>
    public float Rear { get; internal set; }

    /// <summary>Metres per second along the lane; a vehicle going the wrong way counts as standing.</summary>
    public float Speed { get; internal set; }

    /// <summary>The lane taken at the junction ahead, or -1 when nobody knows (the player's truck).</summary>
    public int NextLane { get; set; } = -1;

    /// <summary>Held at a stop line (by a red light or by traffic with the right of way): not on its way into the junction.</summary>
    public bool Holding { get; set; }

    /// <summary>The position in its lane's list, kept so that leaving the lane costs no search.</summary>
    internal int Slot = -1;
}
