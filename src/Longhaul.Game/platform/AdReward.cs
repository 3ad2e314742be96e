/*
 * Handed to the IFullScreenAd.Show callback once the player earns it.
 */
namespace Longhaul.Game.Platform;

public sealed record AdReward(string Type, double Amount);
