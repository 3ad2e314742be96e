namespace Longhaul.Game.Platform;

/// <summary>On an AI trailer: the coupling that holds it to its vehicle.</summary>
public interface ITrafficTrailerLink : ITrafficComponent;
