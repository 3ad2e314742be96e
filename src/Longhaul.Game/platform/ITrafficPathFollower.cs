namespace Longhaul.Game.Platform;

/// <summary>Keeps an AI vehicle's place on its lane path and picks the next lane at a junction.</summary>
public interface ITrafficPathFollower : ITrafficComponent;
