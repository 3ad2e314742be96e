/*
 * Reaches the game through the Load callback or the FullScreenFailed event.
 */
namespace Longhaul.Game.Platform;

public sealed record AdError(int Code, string Message);
