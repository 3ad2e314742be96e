/*
 * Builds what appears over the menu, hands it to MainUI or AdsManager and leaves it hidden until
 * one of them shows it. BuildPopUps makes the short messages through Toast, and splits them
 * between two canvases so that the reward answers can sit above an advertisement. BuildLoading and
 * BuildLogo make full screens on the overlay canvas. Nothing here times or animates: the
 * controllers drive the objects they are given.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Menu;

/// <summary>What shows over the menu: the pop-ups, the skip button of the intro flight, the loading screen and the logo.</summary>
internal static class MenuOverlays
{
    public static void BuildPopUps(SceneBuilder b, MainUI menu, SceneObject canvas, SceneObject rewardCanvas)
    {
        // Lines up with the garage's right column, 540 wide and 40 in from the edge. It covers 340
        // to 460, so it ends 20 above the cargo panel that it points the player to.
        menu.CargoPopUp = Toast(b, canvas, "CargoPopUp", "Pick a cargo for your job", UiAnchor.TopRight, new Vector2(-40, 340), width: 540f);
        menu.BuyPopUp = Toast(b, canvas, "BuyPopUp", "Purchased! It's yours.", UiAnchor.Center, ToastSpot);
        menu.NoMoneyPopUp = Toast(b, canvas, "NoMoneyPopUp", "Not enough coins", UiAnchor.Center, ToastSpot);
        // Under the advertisement's card, where nothing of it is covered, and clear of the menu's buttons.
        menu.RewardedPopUp = Toast(b, rewardCanvas, "RewardedPopUp", "+200 coins!", UiAnchor.Bottom, RewardSpot);
        // Shares its spot with the coin message, so the two are meant to be shown one at a time.
        menu.AdNotAvailable = Toast(b, rewardCanvas, "AdNotAvailable", "No video available right now", UiAnchor.Bottom, RewardSpot);
        menu.OptimizGraphicsPopUp = Toast(b, canvas, "OptimizGraphicsPopUp",
            "Tip: if the game runs slowly, choose FAST graphics in Settings", UiAnchor.Bottom, new Vector2(0, -40), width: 1040f);

        // The button sits in a group of its own, and the group is what the menu shows and hides.
        var skip = b.Group("SkipIntroPanel", canvas);
        b.CommandButton("SkipIntro", skip, UiAnchor.BottomRight, new Vector2(-50, -50), new Vector2(260, 96), "SKIP  >>", MenuCommands.OnSkipIntro, menu.OnButtonClick, Tone.Primary);
        skip.Hide();
        menu.SkipIntroPanel = skip;
    }

    public static void BuildLoading(SceneBuilder b, MainUI menu, AdsManager ads, SceneObject canvas)
    {
        var loading = b.Screen("Loading", canvas, Colour.FromBytes(10, 14, 22, 245));
        menu.Loading = loading.Owner;
        // The progress ring is three images on one centre, made from back to front: the track, the
        // part filled so far, and a smaller disc in the background's colour. The last hides the
        // middle and leaves a ring (300 - 240) / 2 = 30 thick, so the order must stay.
        var track = b.Create<UiImage>("LoadingTrack", loading.Owner);
        track.Rect.Pin(UiAnchor.Center, new Vector2(0, -40), new Vector2(300, 300));
        track.Color = Colour.FromBytes(40, 48, 60);
        track.CornerRadius = 150f;
        var circle = b.Create<UiImage>("LoadingCircle", loading.Owner);
        circle.Rect.Pin(UiAnchor.Center, new Vector2(0, -40), new Vector2(300, 300));
        circle.Color = MenuStyle.Primary;
        circle.FillMethod = UiFillMethod.Radial;
        // Starts empty; a fill of 0.25 would draw a quarter of the ring.
        circle.FillAmount = 0f;
        menu.LoadingCircle = circle.Owner;
        var hole = b.Create<UiImage>("LoadingHole", loading.Owner);
        hole.Rect.Pin(UiAnchor.Center, new Vector2(0, -40), new Vector2(240, 240));
        hole.Color = Colour.FromBytes(10, 14, 22);
        hole.CornerRadius = 120f;
        menu.CountT = b.Label("CountT", loading.Owner, UiAnchor.Center, new Vector2(0, -40), new Vector2(220, 100), "0", MenuStyle.Heading, bold: true);
        b.Label("LoadingText", loading.Owner, UiAnchor.Center, new Vector2(0, 170), new Vector2(800, 70), "Loading your job...", MenuStyle.Body, colour: MenuStyle.MutedText);

        var notice = b.Label("AdMayAppear", loading.Owner, UiAnchor.Bottom, new Vector2(0, -60), new Vector2(900, 50), "An advertisement may appear", MenuStyle.Small, colour: MenuStyle.MutedText);
        // The notice lives on the loading screen but goes to AdsManager, not to the menu, so two
        // controllers work on this screen.
        ads.AdMayAppearPanel = notice.Owner;
        loading.Owner.Hide();
    }

    /// <summary>
    /// Repeats the texts, colours and sizes of LaunchLook instead of reading them. A change to
    /// either must be made in both, or the logo will jump when the launch screen gives way to this
    /// one.
    /// </summary>
    public static void BuildLogo(SceneBuilder b, MainUI menu, SceneObject canvas)
    {
        var logo = b.Screen("LogoLoadingPanel", canvas, Colour.FromBytes(16, 20, 28));
        b.Label("LogoTitle", logo.Owner, UiAnchor.Center, new Vector2(0, -60), new Vector2(1400, 200), "LONGHAUL", MenuStyle.Title * 1.5f, bold: true, MenuStyle.Gold);
        b.Label("LogoTagline", logo.Owner, UiAnchor.Center, new Vector2(0, 90), new Vector2(1200, 70), "a trucking game", MenuStyle.Body, colour: MenuStyle.MutedText);
        var bar = b.Create<UiImage>("LogoStripe", logo.Owner);
        bar.Rect.Pin(UiAnchor.Center, new Vector2(0, 160), new Vector2(600, 10));
        bar.Color = MenuStyle.Primary;
        bar.CornerRadius = 5f;
        logo.Owner.Hide();
        menu.LogoLoadingPanel = logo.Owner;
    }

    /// <summary>Pop-ups sit above the showcase, so the truck stays in view.</summary>
    static readonly Vector2 ToastSpot = new(0, -330);

    static readonly Vector2 RewardSpot = new(0, -70);

    /// <summary>
    /// Makes a hidden message card and returns its scene object, ready to be shown. The anchor also
    /// sets which way the offset counts: from the bottom, -70 lifts the card by 70.
    /// </summary>
    static SceneObject Toast(SceneBuilder b, SceneObject canvas, string name, string text, Vector2 anchor, Vector2 offset, float width = 760f, float height = 120f)
    {
        var toast = b.Panel(name, canvas, anchor, offset, new Vector2(width, height), Colour.FromBytes(20, 26, 36, 240), 30f);
        // Lets clicks and touches through, so a message never stops the player from using a button
        // under it.
        toast.BlocksPointer = false;
        var edge = b.Create<UiPanel>(name + "Edge", toast.Owner);
        edge.Rect.Pin(UiAnchor.Left, Vector2.Zero, new Vector2(14, height));
        edge.Color = MenuStyle.CardEdge;
        edge.CornerRadius = 7f;
        // The text is 60 narrower than the card and moved 10 to the right. At the usual width of
        // 760 it runs from 40 to 740, clear of the 14 wide edge strip.
        b.Label(name + "Text", toast.Owner, UiAnchor.Center, new Vector2(10, 0), new Vector2(width - 60, height - 20), text, MenuStyle.Body, bold: true);
        toast.Owner.Hide();
        return toast.Owner;
    }
}
