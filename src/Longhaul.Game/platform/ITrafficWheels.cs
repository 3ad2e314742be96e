namespace Longhaul.Game.Platform;

/// <summary>The wheels of an AI vehicle or trailer: they carry it on the ground while it is live.</summary>
public interface ITrafficWheels : ITrafficComponent;
