using System.Globalization;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scheduling;
using Longhaul.Engine.UI;
using Longhaul.Game.Ads;
using Longhaul.Game.State;

namespace Longhaul.Game.Menu;

/// <summary>Launching a job (loading screen, the after-ad gate, the loading circle), the reward pop-ups and the links.</summary>
public sealed partial class MainUI
{
    public SceneObject Loading = null!;
    public SceneObject LoadingCircle = null!;
    public UiLabel CountT = null!;
    public SceneObject RewardedPopUp = null!;
    public SceneObject AdNotAvailable = null!;

    /// <summary>Seconds of real time a link's address stays on screen: long enough to read it and type it elsewhere.</summary>
    public const float LinkNoticeSeconds = 8f;

    /// <summary>A system without a browser opener was reported to the log in this run.</summary>
    internal static bool WarnedNoBrowser;

    /// <summary>The loading counter.</summary>
    public int CountL;

    UiImage? _loadingCircleImage;

    /// <summary>Starts the job: the loading sequence, which ends by loading the driving scene.</summary>
    public void Level() => Sequences.Start(nameof(LoadingLvl));

    IEnumerator<Wait> LoadingLvl()
    {
        Loading.Show();
        yield return Wait.Seconds(1f);
        AdsManager.Instance.ShowInterstitial();
        yield return Wait.Until(static () => AdsManager.Instance.MoveOnAfterAd());
        if (!_loadingCircleImage.Exists()) _loadingCircleImage = LoadingCircle.Get<UiImage>();
        var circle = _loadingCircleImage;
        while (circle is not null && circle.FillAmount < 1f)
        {
            CountL += 2;
            CountT.Text = CountL.ToString(CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(0.1f);
            circle.FillAmount += 0.0201f;
        }
        yield return Wait.Seconds(1f);
        Scenes.Load(SceneNames.Playground);
    }

    IEnumerator<Wait> RewardedPopUpC()
    {
        yield return Wait.RealSeconds(1f);
        NotificationS.Play();
        RewardedPopUp.Show();
        yield return Wait.RealSeconds(1.3f);
        RewardedPopUp.Hide();
    }

    IEnumerator<Wait> AdNotAvailableC()
    {
        AdNotAvailable.Show();
        NotificationS.Play();
        yield return Wait.RealSeconds(1.3f);
        AdNotAvailable.Hide();
    }

    /// <summary>Hands the address to the system; where nothing can open it, the player is told where the page is.</summary>
    void OpenLink(string address)
    {
        if (Runtime.OpenUrl(address)) return;
        if (!WarnedNoBrowser)
        {
            WarnedNoBrowser = true;
            Log.Warn($"Nothing on this system could open {address}; the menu shows the address instead.");
        }
        Runtime.Notices.Show(LinkNotice(address), LinkNoticeSeconds);
        NotificationS.Play();
    }

    /// <summary>What the player reads when <paramref name="address"/> could not be opened.</summary>
    public static string LinkNotice(string address) => "No web browser could be opened. The page is at " + address;

    /// <summary>Shows the balance after a change from outside the menu (a rewarded advertisement).</summary>
    internal void RefreshBalance() => ShowBalance();
}
