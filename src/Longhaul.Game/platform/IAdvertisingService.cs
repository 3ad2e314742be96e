namespace Longhaul.Game.Platform;

/// <summary>
/// What the game needs from an advertising service: SDK-wide request settings, initialisation, and loading
/// rewarded and rewarded interstitial advertisements. Every callback and event is raised on the game's main
/// thread once <see cref="RaiseEventsOnMainThread"/> has been called.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Makes the service deliver every callback and event on the main thread, during a frame.</summary>
    void RaiseEventsOnMainThread();

    void SetRequestConfiguration(AdRequestConfiguration configuration);

    void Initialize(Action<AdInitializationStatus> onComplete);

    AdRequest CreateRequest();

    /// <summary>Loads an advertisement of the given kind; <paramref name="onLoaded"/> runs once, later, with the ad or an error.</summary>
    void Load(AdKind kind, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded);
}
