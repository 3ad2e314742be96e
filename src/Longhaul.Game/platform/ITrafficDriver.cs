namespace Longhaul.Game.Platform;

/// <summary>Decides an AI vehicle's speed and steering: its distance to what is ahead, the lane, the junctions.</summary>
public interface ITrafficDriver : ITrafficComponent;
