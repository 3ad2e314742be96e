using Longhaul.Game.Platform;
using Xunit;

namespace Longhaul.Tests.Game.Ads;

/// <summary>
/// An advertising service that does nothing by itself: it records what the game asks for, and the test decides
/// when and how every answer arrives (initialisation, each load, the reward, the closing), in any order.
/// </summary>
public sealed class ScriptedAdService : IAdvertisingService
{
    readonly List<ScriptedLoad> _loads = [];

    public int MainThreadSwitches { get; private set; }

    public List<AdRequestConfiguration> Configurations { get; } = [];

    public List<Action<AdInitializationStatus>> Initializations { get; } = [];

    public IReadOnlyList<ScriptedLoad> Loads => _loads;

    public void RaiseEventsOnMainThread() => MainThreadSwitches++;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configurations.Add(configuration);

    public void Initialize(Action<AdInitializationStatus> onComplete) => Initializations.Add(onComplete);

    public AdRequest CreateRequest() => new();

    public void Load(AdKind kind, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded) =>
        _loads.Add(new ScriptedLoad(kind, adUnitId, request, onLoaded));

    /// <summary>Completes the one initialisation asked for.</summary>
    public void CompleteInitialization(bool ready = true) => Assert.Single(Initializations)(new AdInitializationStatus(ready, "scripted"));

    public int LoadCount(AdKind kind)
    {
        int count = 0;
        foreach (var load in _loads) if (load.Kind == kind) count++;
        return count;
    }

    /// <summary>The latest load of that kind that has not been answered yet.</summary>
    public ScriptedLoad Open(AdKind kind)
    {
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            if (_loads[i].Kind == kind && !_loads[i].Answered) return _loads[i];
        }
        throw new InvalidOperationException($"No unanswered {kind} load; {_loads.Count} loads so far.");
    }
}

/// <summary>One load the game asked for, answered when the test says so.</summary>
public sealed class ScriptedLoad(AdKind kind, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
{
    public AdKind Kind { get; } = kind;

    public string AdUnitId { get; } = adUnitId;

    public AdRequest Request { get; } = request;

    public bool Answered { get; private set; }

    public ScriptedAd Succeed()
    {
        var ad = new ScriptedAd(Kind);
        Answer(ad, null);
        return ad;
    }

    public void Fail() => Answer(null, new AdError(3, "no fill"));

    void Answer(IFullScreenAd? ad, AdError? error)
    {
        Assert.False(Answered, "a load is answered once");
        Answered = true;
        onLoaded(ad, error);
    }
}

/// <summary>A loaded advertisement whose showing the test plays out step by step.</summary>
public sealed class ScriptedAd(AdKind kind) : IFullScreenAd
{
    Action<AdReward>? _onReward;

    public AdKind Kind { get; } = kind;

    public bool Showable { get; set; } = true;

    public int ShowCount { get; private set; }

    public int DestroyCount { get; private set; }

    public bool CanShow() => Showable && DestroyCount == 0 && ShowCount == 0;

    public void Show(Action<AdReward> onReward)
    {
        ShowCount++;
        _onReward = onReward;
        FullScreenOpened?.Invoke();
        ImpressionRecorded?.Invoke();
    }

    public void Destroy() => DestroyCount++;

    public void EarnReward() => (_onReward ?? throw new InvalidOperationException("the ad was not shown"))(new AdReward("coins", 1));

    public void Close() => FullScreenClosed?.Invoke();

    public void FailToShow() => FullScreenFailed?.Invoke(new AdError(2, "failed to show"));

    public void Click() => Clicked?.Invoke();

    public void Pay() => Paid?.Invoke(new AdValue(1000, "EUR"));

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;
}
