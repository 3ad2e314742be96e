namespace Longhaul.Game.Platform;

/// <summary>A loaded rewarded or rewarded interstitial advertisement.</summary>
public interface IFullScreenAd
{
    AdKind Kind { get; }

    bool CanShow();

    /// <summary>Shows the advertisement full screen; <paramref name="onReward"/> runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> onReward);

    /// <summary>Releases the advertisement. One that is on screen is released once the player has closed it.</summary>
    void Destroy();

    event Action<AdValue>? Paid;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action? FullScreenOpened;
    event Action? FullScreenClosed;
    event Action<AdError>? FullScreenFailed;
}
