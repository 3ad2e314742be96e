using Longhaul.Engine.Scheduling;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Game.World;

namespace Longhaul.Game.Driving;

/// <summary>The end of a job: completion and its reward, failure, the pause and game-over panels, and the ways out.</summary>
public sealed partial class PlayHandler
{
    const int CompletionReward = 3500;
    const float EndedTimeScale = 0.01f;

    static readonly Func<bool> s_afterAd = static () => AdsManager.Instance.MoveOnAfterAd();

    bool _completionBegun;

    /// <summary>Drive running: the in-drive buttons are on screen.</summary>
    public bool IsDriveRunning => ScreenButtons.IsShownInHierarchy;

    /// <summary>
    /// The job has ended, completed or failed. The first ending wins: nothing brings the drive back, and the other
    /// ending cannot follow it, so the coins are never paid for a failed job nor a paid job shown as failed.
    /// </summary>
    public bool HasJobEnded => _completionBegun || OverPanel.IsShownInHierarchy;

    /// <summary>The parking gauge is full: the job is done.</summary>
    public void OnLevelComplete()
    {
        if (HasJobEnded) return;
        _completionBegun = true;
        ParkingImage.Hide();
        Time.Scale = EndedTimeScale;
        Prefs.SetInt(PrefKeys.TotalMoney, MainUI.TotalMoney);
        Sequences.Start(nameof(LoadingAdOnComplete));
    }

    /// <summary>The completion sequence: the after-ad gate, the level-complete panel, then the reward and its offer.</summary>
    public IEnumerator<Wait> LoadingAdOnComplete()
    {
        ScreenButtons.Hide();
        yield return Wait.RealSeconds(1f);
        AdsManager.Instance.ShowInterstitial();
        yield return Wait.Until(s_afterAd);
        yield return Wait.RealSeconds(1f);
        LevelCompletePanel.Show();
        yield return Wait.RealSeconds(4f);
        DoubleYourRewardPopUp.Show();
        DashBoardCanvas.Hide();
        CoinBalance.Earn(Prefs, CompletionReward);
    }

    /// <summary>The congratulation after a doubled reward.</summary>
    public IEnumerator<Wait> CongoPopUpC()
    {
        yield return Wait.RealSeconds(3f);
        CongoPopUp.Show();
        yield return Wait.RealSeconds(3f);
        CongoPopUp.Hide();
    }

    /// <summary>The game-over sequence: the banner and its sound, then the game-over panel through the panel sequence.</summary>
    public IEnumerator<Wait> OnGameOverCo(float wait)
    {
        // A failure already on screen, or a completion already under way, keeps the job's first ending.
        if (OverPanel.IsShownInHierarchy || _completionBegun) yield break;
        WhichPanelNo = 2;
        OverPanel.Show();
        WaitPanelOver.Show();
        GameOverSfx.Play();
        yield return Wait.RealSeconds(wait);
        Time.Scale = EndedTimeScale;
        ParkingImage.Hide();
        WaitPanelOver.Hide();
        Sequences.Start(nameof(LoadingAdC));
        yield return Wait.RealSeconds(1f);
    }

    /// <summary>The panel sequence: the driving screen goes, the after-ad gate passes, then the pause or game-over panel.</summary>
    public IEnumerator<Wait> LoadingAdC()
    {
        ScreenButtons.Hide();
        DashBoardCanvas.Hide();
        yield return Wait.RealSeconds(0.5f);
        AdsManager.Instance.ShowInterstitial();
        yield return Wait.Until(s_afterAd);
        yield return Wait.RealSeconds(1f);
        if (WhichPanelNo == 1) PausePanel.Show();
        else if (WhichPanelNo == 2) GameOverPanel.Show();
    }

    /// <summary>A short wait overlay; its argument is not used.</summary>
    public IEnumerator<Wait> Oncomplt(float wait)
    {
        WaitPanel.Show();
        yield return Wait.RealSeconds(1f);
        WaitPanel.Hide();
    }

    /// <summary>Back to the garage.</summary>
    public void OnNextt() => Scenes.Load(DrivingScenes.MenuSceneNumber);

    /// <summary>Back to the garage, as next does.</summary>
    public void OnHome() => Scenes.Load(DrivingScenes.MenuSceneNumber);

    /// <summary>The same job again from the map panel, with the same location, truck, trailer and cargo.</summary>
    public void OnRestart()
    {
        Scenes.Load(DrivingScenes.Playground);
        WhichRouteSelected = 0;
    }

    void WatchCargoDrop()
    {
        if (CargoDropHandler.IsCargoDrop && IsDriveRunning) Sequences.Start(nameof(OnGameOverCo), s_gameOverWait);
    }

    // Boxed once: the watch may start the sequence on every frame of a failure.
    static readonly object s_gameOverWait = 2;
}
