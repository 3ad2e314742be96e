using System.Globalization;
using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Packages.Ads;

/// <summary>
/// Puts the local service's advertisement on screen: a full-window house advertisement for Longhaul over
/// everything else, with the countdown to the reward and a close button. It lives on the service's object so
/// it follows the advertisement across scene loads.
/// </summary>
public sealed class LocalAdOverlay : Behaviour
{
    /// <summary>The command the close button carries, so it can be found and pressed like any other button.</summary>
    public const string CloseCommand = "CloseAd";

    public const string RewardEarnedText = "Reward earned!";

    // Assigned by the builder; the screen is the root of everything the advertisement draws.
    public LocalAdService? Service;
    public SceneObject? Screen;
    public UiLabel? Headline;
    public UiLabel? Pitch;
    public UiLabel? Countdown;
    public UiButton? CloseButton;

    int _secondsShown = -1;
    bool _earnedShown;
    bool _usable;

    /// <summary>The text for a countdown with <paramref name="seconds"/> whole seconds to go.</summary>
    public static string CountdownText(int seconds) => string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");

    protected override void OnCreate()
    {
        Service ??= Owner.Get<LocalAdService>();
        _usable = Service is not null && Screen.Exists() && Countdown.Exists();
        if (!_usable)
        {
            Log.Warn("The advertisement overlay is missing its service or its screen: advertisements play without a picture.");
            return;
        }
        Screen!.Hide();
    }

    /// <summary>The overlay's command handler: its one button closes the advertisement.</summary>
    public void OnButtonClick(string command)
    {
        if (command == CloseCommand) Service?.Close();
        else Log.Warn($"The advertisement overlay has no command '{command}'.");
    }

    protected override void OnFrame()
    {
        if (!_usable || !Screen.Exists()) return;
        var service = Service!;
        bool showing = service.IsShowing;
        if (showing != Screen.IsShown)
        {
            if (showing) Screen.Show();
            else Screen.Hide();
            _secondsShown = -1;
            _earnedShown = false;
        }
        if (!showing) return;

        if (service.RewardEarned)
        {
            if (_earnedShown) return;
            Countdown!.Text = RewardEarnedText;
            _earnedShown = true;
            return;
        }
        // Whole seconds, rounded up: the label never reads "0 s" before the reward is in.
        int seconds = Math.Max(1, (int)MathF.Ceiling(service.SecondsLeft));
        if (seconds == _secondsShown) return;
        // Formats once a second, not once a frame.
        Countdown!.Text = CountdownText(seconds);
        _secondsShown = seconds;
    }
}
