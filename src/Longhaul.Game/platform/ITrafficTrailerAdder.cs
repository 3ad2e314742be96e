using Longhaul.Engine.Core;

namespace Longhaul.Game.Platform;

/// <summary>On an AI vehicle that pulls a trailer: creates the trailer and couples it.</summary>
public interface ITrafficTrailerAdder : ITrafficComponent
{
    /// <summary>The trailer it pulls, or null before it made one or after that trailer was destroyed.</summary>
    SceneObject? Trailer { get; }
}
