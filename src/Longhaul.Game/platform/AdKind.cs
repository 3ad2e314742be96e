/*
 * Selects what IAdvertisingService.Load fetches; a loaded advertisement reports its own.
 */
namespace Longhaul.Game.Platform;

public enum AdKind
{
    Rewarded,
    RewardedInterstitial,
}
