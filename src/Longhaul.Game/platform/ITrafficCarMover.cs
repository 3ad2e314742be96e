namespace Longhaul.Game.Platform;

/// <summary>Pushes an AI vehicle's rigid body by forces towards the speed and heading its driver asks for.</summary>
public interface ITrafficCarMover : ITrafficComponent;
