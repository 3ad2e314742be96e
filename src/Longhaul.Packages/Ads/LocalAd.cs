using Longhaul.Game.Platform;

namespace Longhaul.Packages.Ads;

/// <summary>One advertisement served by <see cref="LocalAdService"/>: a house advertisement for Longhaul itself.</summary>
public sealed class LocalAd : IFullScreenAd
{
    readonly LocalAdService _service;

    internal LocalAd(LocalAdService service, AdKind kind, string adUnitId)
    {
        _service = service;
        Kind = kind;
        AdUnitId = adUnitId;
    }

    public AdKind Kind { get; }

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for while on screen; it takes effect when the player closes the advertisement.</summary>
    internal bool DestroyWhenClosed { get; private set; }

    internal bool WasShown { get; set; }

    internal Action<AdReward>? RewardHandler { get; set; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    /// <summary>An advertisement shows once; a destroyed one never.</summary>
    public bool CanShow() => !IsDestroyed && !WasShown && !_service.IsShowing;

    public void Show(Action<AdReward> onReward) => _service.BeginShow(this, onReward);

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Never pull an advertisement from under the player: one on screen goes once it is closed.
        if (_service.Showing == this)
        {
            DestroyWhenClosed = true;
            return;
        }
        IsDestroyed = true;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RaisePaid(AdValue value) => Paid?.Invoke(value);

    internal void RaiseImpression() => ImpressionRecorded?.Invoke();

    internal void RaiseClicked() => Clicked?.Invoke();

    internal void RaiseOpened() => FullScreenOpened?.Invoke();

    internal void RaiseClosed() => FullScreenClosed?.Invoke();

    internal void RaiseFailed(AdError error) => FullScreenFailed?.Invoke(error);
}
