using Longhaul.Engine.Core;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Ads;

/// <summary>
/// The game's own advertising service. It serves house advertisements for Longhaul from inside the game and
/// sends nothing over the network. Loads and initialisation complete on a later frame, on the main thread.
/// Showing puts a full-screen advertisement over the game with a countdown in real time; the reward is earned
/// when the countdown completes, and closing earlier pays nothing.
/// </summary>
public sealed class LocalAdService : Behaviour, IAdvertisingService
{
    readonly Queue<(long Frame, Action Answer)> _pending = new();
    readonly List<(AdKind Kind, string AdUnitId, AdRequest Request)> _requests = [];
    double _shownAt;

    /// <summary>How requests are answered.</summary>
    public AdFill Fill { get; set; } = AdFill.Fill;

    /// <summary>Real seconds an advertisement runs before its reward is earned and it can be closed with a reward.</summary>
    public float CountdownSeconds { get; set; } = 5f;

    public AdRequestConfiguration? Configuration { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Every load asked for, in order, with its request (for tests and the log).</summary>
    public IReadOnlyList<(AdKind Kind, string AdUnitId, AdRequest Request)> Requests => _requests;

    /// <summary>The advertisement on screen, or null.</summary>
    public LocalAd? Showing { get; private set; }

    public bool IsShowing => Showing is not null;

    /// <summary>Real seconds left before the reward is earned; 0 once earned.</summary>
    public float SecondsLeft => Showing is null ? 0f : (float)Math.Max(0, CountdownSeconds - (Time.RealSinceStart - _shownAt));

    public bool RewardEarned { get; private set; }

    public void RaiseEventsOnMainThread()
    {
        // Everything this service raises already runs inside a frame, on the main thread.
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<AdInitializationStatus> onComplete) => Later(() =>
    {
        IsInitialized = true;
        onComplete(new AdInitializationStatus(true, "local house advertisements"));
    });

    public AdRequest CreateRequest() => new();

    public void Load(AdKind kind, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        _requests.Add((kind, adUnitId, request));
        Later(() =>
        {
            if (Fill == AdFill.NoFill) onLoaded(null, new AdError(3, "no fill"));
            else onLoaded(new LocalAd(this, kind, adUnitId), null);
        });
    }

    /// <summary>Closes the advertisement on screen, as its close button does.</summary>
    public void Close()
    {
        var ad = Showing;
        if (ad is null) return;
        // A close in the frame the countdown ran out (input comes before this service's frame) still earns.
        EarnIfDue();
        Showing = null;
        if (ad.DestroyWhenClosed) ad.MarkDestroyed();
        ad.RaiseClosed();
    }

    /// <summary>A click on the advertisement itself; it would open our store page, which the game already links.</summary>
    public void ClickAd() => Showing?.RaiseClicked();

    internal void BeginShow(LocalAd ad, Action<AdReward> onReward)
    {
        if (!ad.CanShow())
        {
            Later(() => ad.RaiseFailed(new AdError(1, "the advertisement cannot be shown now")));
            return;
        }
        ad.WasShown = true;
        if (Fill == AdFill.FailToShow)
        {
            Later(() => ad.RaiseFailed(new AdError(2, "the advertisement failed to show")));
            return;
        }
        Showing = ad;
        ad.RewardHandler = onReward;
        RewardEarned = false;
        _shownAt = Time.RealSinceStart;
        ad.RaiseOpened();
        ad.RaiseImpression();
    }

    protected override void OnCreate() => Owner.KeepAcrossLoads();

    void Later(Action answer) => _pending.Enqueue((Time.Frame, answer));

    protected override void OnFrame()
    {
        // Answers wait at least until the frame after the request, as a real service's would.
        while (_pending.Count > 0 && _pending.Peek().Frame < Time.Frame) _pending.Dequeue().Answer();

        EarnIfDue();
    }

    void EarnIfDue()
    {
        var ad = Showing;
        if (ad is null || RewardEarned || SecondsLeft > 0f) return;
        RewardEarned = true;
        ad.RaisePaid(new AdValue(0, "XXX"));
        ad.RewardHandler?.Invoke(new AdReward("coins", 1));
    }
}
