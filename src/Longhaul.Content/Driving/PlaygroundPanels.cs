/*
 * Builds the driving scene's notices, panels, overlays and toll pop-up once, each of them hidden,
 * so that play only has to show and hide them. Three canvases carry them, stacked by sort order,
 * while the toll pop-up goes under a root the caller passes in. The results are handed over
 * through PlayHandler's fields, except the toll pop-up, which is only returned. Buttons lead back
 * to the same PlayHandler, either to one of its methods or as a PlayCommands value sent to
 * OnPlayUiButtons. BuildPanels has to run before PlaygroundMinimap.Build, which reads PausePanel
 * and adds its switches to it.
 */
using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Content.Menu.Controls;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.World;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Driving;

/// <summary>
/// The pop-ups and panels of a job's start and end: the start blur and controls hint, the toll pop-up, the pause
/// panel, level complete with the reward offer, the congratulation, the failure banner and its overlay, the
/// game-over panel and the wait panel. Panels take the keyboard and gamepad focus; the overlays above them do not.
/// </summary>
internal static class PlaygroundPanels
{
    /// <summary>
    /// A higher number is drawn over a lower one, so the order notices, panels, overlays has to
    /// hold. If the overlays fell below the panels, the full-screen backdrop of the game-over panel
    /// would cover the JOB FAILED banner that is meant to stay up with it.
    /// </summary>
    public const int NoticeSortOrder = 7;
    public const int PanelSortOrder = 10;
    public const int OverlaySortOrder = 15;

    /// <summary>
    /// Leaves Navigable as the canvas has it, unlike the notices and overlays, because the buttons
    /// here must be reachable by keyboard and gamepad.
    /// </summary>
    public static SceneObject BuildPanels(SceneBuilder b, PlayHandler play)
    {
        var canvas = b.Create<UiCanvas>("DrivingPanels");
        canvas.SortOrder = PanelSortOrder;
        var root = canvas.Owner;

        play.PausePanel = BuildPause(b, play, root);
        play.LevelCompletePanel = BuildLevelComplete(b, play, root);
        play.GameOverPanel = BuildGameOver(b, play, root);
        play.CongoPopUp = Toast(b, root, "CongoPopUp", "Reward doubled: +3500 coins!", MenuStyle.Good);
        return root;
    }

    /// <summary>
    /// The notices of the drive's start, over the driving screen and under every panel: the blur, the controls
    /// hint and the attach instruction.
    /// </summary>
    public static void BuildNotices(SceneBuilder b, PlayHandler play)
    {
        var canvas = b.Create<UiCanvas>("DrivingNotices");
        canvas.SortOrder = NoticeSortOrder;
        // The notices are up while the player drives, and the arrow keys steer then, so this
        // canvas must not use them to move a focus.
        canvas.Navigable = false;
        var root = canvas.Owner;

        var blur = b.Screen("BlurScreen", root, Colour.FromBytes(12, 16, 24, 210));
        // The blur fills the screen, so it would swallow clicks meant for the driving screen
        // beneath if it blocked the pointer.
        blur.BlocksPointer = false;
        var blurText = b.Label("BlurText", blur.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1200, 120), "Get ready...", MenuStyle.Heading, bold: true, MenuStyle.Gold);
        // Held for 1.6 seconds and faded over 0.4, the blur is gone two seconds after it starts.
        // The fade is given the backing and the labels separately, so a text added to this screen
        // belongs in Labels too.
        var blurFade = blur.Owner.Add<ScreenFade>();
        blurFade.HoldSeconds = 1.6f;
        blurFade.FadeSeconds = 0.4f;
        blurFade.Backing = blur;
        blurFade.Labels = [blurText];
        blur.Owner.Hide();
        play.BlurScreen = blur.Owner;

        var demo = b.Panel("DemoCanvas", root, UiAnchor.Top, new Vector2(0, 200), new Vector2(1180, 150), MenuStyle.Card, 24f);
        demo.BlocksPointer = false;
        var demoTitle = b.Label("DemoTitle", demo.Owner, UiAnchor.Top, new Vector2(0, 14), new Vector2(1120, 56), "Drive to the marker on the minimap and park in the bay", MenuStyle.Body, bold: true, MenuStyle.Gold);
        // The line is made from the bindings as they are at build time and is not refreshed here,
        // so a later change of keys shows only when the scene is built again.
        var demoLine = b.Label("DemoLine", demo.Owner, UiAnchor.Top, new Vector2(0, 80), new Vector2(1120, 44), ControlHints.StartLine(b.Runtime.Bindings), MenuStyle.Small);
        var demoFade = demo.Owner.Add<ScreenFade>();
        demoFade.HoldSeconds = 6f;
        demoFade.FadeSeconds = 1f;
        demoFade.Backing = demo;
        demoFade.Labels = [demoTitle, demoLine];
        demo.Owner.Hide();
        play.DemoCanvas = demo.Owner;

        // Placed at 370 because the controls hint above covers 200 to 350, which leaves a gap of
        // 20 when both are up. It gets no ScreenFade, so it stays until other code hides it.
        var attach = b.Panel("AttachTruckIns", root, UiAnchor.Top, new Vector2(0, 370), new Vector2(900, 80), Colour.FromBytes(20, 26, 36, 200), 20f);
        attach.BlocksPointer = false;
        b.Label("AttachText", attach.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(860, 60), "Trailer coupled: take the corners wide", MenuStyle.Small, bold: true);
        attach.Owner.Hide();
        play.AttachTruckIns = attach.Owner;
    }

    /// <summary>Overlays on top of the panels: they take no focus, and the failure overlay holds the pointer.</summary>
    public static SceneObject BuildOverlays(SceneBuilder b, PlayHandler play)
    {
        var canvas = b.Create<UiCanvas>("DrivingOverlays");
        canvas.SortOrder = OverlaySortOrder;
        canvas.Navigable = false;
        var root = canvas.Owner;

        var waitOver = b.Screen("WaitPanelOver", root, Colour.FromBytes(60, 8, 8, 90));
        // While this tint is shown, the pointer cannot reach the buttons of the panels below it,
        // so it has to be hidden before the game-over panel can be clicked.
        waitOver.BlocksPointer = true;
        waitOver.Owner.Hide();
        play.WaitPanelOver = waitOver.Owner;

        // Across the top of the screen: it stays up, and the game-over panel comes in below it.
        var over = b.Panel("OverPanel", root, UiAnchor.Top, new Vector2(0, 24), new Vector2(1920, 170), Colour.FromBytes(170, 30, 24, 235), 0f);
        // Anchors from 0 to 1 across and 0 down stretch the banner along the top edge. The size
        // then adds to that span, so a width of 0 means exactly the screen's width and replaces
        // the 1920 given above, while the height stays 170. With its offset of 24 the banner ends
        // 194 below the top.
        over.Rect.AnchorMin = new Vector2(0f, 0f);
        over.Rect.AnchorMax = new Vector2(1f, 0f);
        over.Rect.Size = new Vector2(0f, 170f);
        b.Label("OverTitle", over.Owner, UiAnchor.Center, new Vector2(0, -22), new Vector2(1400, 100), "JOB FAILED", MenuStyle.Title * 0.7f, bold: true);
        b.Label("OverLine", over.Owner, UiAnchor.Center, new Vector2(0, 50), new Vector2(1400, 44), "The cargo or the truck did not make it", MenuStyle.Small);
        over.Owner.Hide();
        play.OverPanel = over.Owner;

        // Sits on the overlay canvas so that it covers whichever panel is open when it is shown.
        var wait = b.Screen("WaitPanel", root, Colour.FromBytes(10, 14, 22, 200));
        b.Label("WaitText", wait.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(800, 100), "Please wait...", MenuStyle.Heading, bold: true);
        wait.Owner.Hide();
        play.WaitPanel = wait.Owner;
        return root;
    }

    /// <summary>The toll pop-up: pay 200 coins to open the gate. The truck shows it at a toll plaza.</summary>
    public static SceneObject BuildTollPopUp(SceneBuilder b, PlayHandler play, SceneObject root)
    {
        // The root decides the sort order and whether the button can take focus. The caller must
        // pass the returned object on to whatever shows it at the plaza.
        var popUp = b.Panel("ToolPlazaPopUp", root, UiAnchor.Center, new Vector2(0, 200), new Vector2(760, 230), MenuStyle.Card, 24f);
        b.Label("TollTitle", popUp.Owner, UiAnchor.Top, new Vector2(0, 18), new Vector2(700, 60), "TOLL PLAZA", MenuStyle.Heading * 0.8f, bold: true, MenuStyle.Gold);
        b.Label("TollText", popUp.Owner, UiAnchor.Top, new Vector2(0, 80), new Vector2(700, 44), "Pay 200 coins to open the gate", MenuStyle.Small);
        // The button only sends the command; the charge is made by its handler. The 200 here and
        // in the line above is plain text, so a change of price has to be repeated in both.
        b.CommandButton("PayToolTax", popUp.Owner, UiAnchor.Bottom, new Vector2(0, -20), new Vector2(300, 80), "PAY 200", PlayCommands.PayToolTax, play.OnPlayUiButtons, Tone.Good);
        popUp.Owner.Hide();
        return popUp.Owner;
    }

    static SceneObject BuildPause(SceneBuilder b, PlayHandler play, SceneObject root)
    {
        var screen = b.Screen("PausePanel", root, MenuStyle.Backdrop);
        // The card must remain the first child of the screen: PlaygroundMinimap finds it with
        // GetChild(0) and puts the two route switches on it, just above the bottom row of buttons.
        var card = b.Panel("PauseCard", screen.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1160, 900), MenuStyle.SolidCard, 32f).Owner;
        // The slide is on the card and not on the screen, so the backdrop stays still while the
        // card comes in.
        card.Add<UI_SlideIn>().slideType = SlideType.FromTop;
        b.Label("PauseTitle", card, UiAnchor.Top, new Vector2(0, 30), new Vector2(1000, 100), "PAUSED", MenuStyle.Heading * 1.3f, bold: true, MenuStyle.Gold);
        b.ActionButton("Resume", card, UiAnchor.Top, new Vector2(-380, 170), new Vector2(340, 100), "RESUME", play.OnResume, Tone.Good);
        b.ActionButton("Restart", card, UiAnchor.Top, new Vector2(0, 170), new Vector2(340, 100), "RESTART", play.OnRestart, Tone.Primary);
        b.ActionButton("Home", card, UiAnchor.Top, new Vector2(380, 170), new Vector2(340, 100), "GARAGE", play.OnHome, Tone.Secondary);
        b.Label("ShortcutsTitle", card, UiAnchor.Top, new Vector2(0, 320), new Vector2(1000, 50), "CONTROLS", MenuStyle.Body, bold: true, MenuStyle.Gold);
        // The bindings in force, which the player may have changed in the garage's controls screen.
        var shortcuts = ControlHints.ShortcutLines(b.Runtime.Bindings);
        // Lines are 56 apart from 380 down, so the fifth starts at 604 and ends at 654. The route
        // switches begin about 684 down the 900-high card, which leaves no room for a sixth line.
        for (int i = 0; i < shortcuts.Length; i++)
        {
            b.Label($"Shortcut{i}", card, UiAnchor.Top, new Vector2(0, 380 + i * 56), new Vector2(1080, 50), shortcuts[i], MenuStyle.Small, colour: MenuStyle.Text);
        }
        b.ActionButton("RateUs", card, UiAnchor.Bottom, new Vector2(-200, -40), new Vector2(340, 80), "RATE US", play.RateUs, Tone.Secondary, MenuStyle.Small);
        b.ActionButton("MoreGames", card, UiAnchor.Bottom, new Vector2(200, -40), new Vector2(340, 80), "MORE GAMES", play.MoreGames, Tone.Secondary, MenuStyle.Small);
        screen.Owner.Hide();
        return screen.Owner;
    }

    /// <summary>
    /// The card has two alternative lower parts, the reward offer and the three buttons. Both start
    /// hidden and are handed to PlayHandler, which decides when each appears.
    /// </summary>
    static SceneObject BuildLevelComplete(SceneBuilder b, PlayHandler play, SceneObject root)
    {
        var screen = b.Screen("LevelCompletePanel", root, MenuStyle.Backdrop);
        var card = b.Panel("LevelCompleteCard", screen.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1100, 640), MenuStyle.SolidCard, 32f).Owner;
        card.Add<UI_SlideIn>().slideType = SlideType.FromBottom;
        b.Label("CompleteTitle", card, UiAnchor.Top, new Vector2(0, 36), new Vector2(1000, 110), "JOB COMPLETE", MenuStyle.Title * 0.8f, bold: true, MenuStyle.Gold);
        b.Label("RewardCaption", card, UiAnchor.Top, new Vector2(0, 170), new Vector2(1000, 50), "REWARD", MenuStyle.Body, colour: MenuStyle.MutedText);
        // The label is kept so that the amount can be set when a job ends; 3500 is only the text
        // it starts with.
        play.RewardTextOnComplete = b.Label("RewardTextOnComplete", card, UiAnchor.Top, new Vector2(0, 220), new Vector2(1000, 120), "3500", MenuStyle.Title, bold: true);
        b.Label("RewardCoins", card, UiAnchor.Top, new Vector2(0, 340), new Vector2(1000, 44), "coins", MenuStyle.Small, colour: MenuStyle.MutedText);

        // Grouped so that one Show or Hide covers the three buttons.
        var buttons = b.Group("LevelCompBtns", card);
        b.ActionButton("Next", buttons, UiAnchor.Bottom, new Vector2(-360, -50), new Vector2(320, 100), "NEXT JOB", play.OnNextt, Tone.Good);
        b.ActionButton("CompleteRestart", buttons, UiAnchor.Bottom, new Vector2(0, -50), new Vector2(320, 100), "RESTART", play.OnRestart, Tone.Primary);
        b.ActionButton("CompleteHome", buttons, UiAnchor.Bottom, new Vector2(360, -50), new Vector2(320, 100), "GARAGE", play.OnHome, Tone.Secondary);
        buttons.Hide();
        play.LevelCompBtns = buttons;

        // The offer takes the strip from 30 to 230 above the card's bottom edge and the buttons
        // take 50 to 150, so the two overlap and must not be shown together. As a child of the
        // card, it slides in and disappears with it.
        var offer = b.Panel("DoubleYourRewardPopUp", card, UiAnchor.Bottom, new Vector2(0, -30), new Vector2(1000, 200), Colour.FromBytes(36, 46, 62, 255), 24f);
        b.Label("OfferText", offer.Owner, UiAnchor.Top, new Vector2(0, 14), new Vector2(940, 50), "Watch a short video to double your reward?", MenuStyle.Body, bold: true);
        b.CommandButton("DoubleReward", offer.Owner, UiAnchor.Bottom, new Vector2(-220, -24), new Vector2(400, 90), "DOUBLE IT  x2", PlayCommands.OnDoubleYourReward, play.OnPlayUiButtons, Tone.Good);
        b.CommandButton("CancelReward", offer.Owner, UiAnchor.Bottom, new Vector2(220, -24), new Vector2(400, 90), "NO, THANKS", PlayCommands.CancelRewardPopUp, play.OnPlayUiButtons, Tone.Secondary);
        offer.Owner.Hide();
        play.DoubleYourRewardPopUp = offer.Owner;

        screen.Owner.Hide();
        return screen.Owner;
    }

    static SceneObject BuildGameOver(SceneBuilder b, PlayHandler play, SceneObject root)
    {
        var screen = b.Screen("GameOverPanel", root, MenuStyle.Backdrop);
        // Moved 110 below the centre to clear the failure banner: the top edge of the 520-high
        // card lies 150 above the middle of the screen instead of 260.
        var card = b.Panel("GameOverCard", screen.Owner, UiAnchor.Center, new Vector2(0, 110), new Vector2(1000, 520), MenuStyle.SolidCard, 32f).Owner;
        card.Add<UI_SlideIn>().slideType = SlideType.FromTop;
        b.Label("GameOverTitle", card, UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 120), "GAME OVER", MenuStyle.Title * 0.8f, bold: true, Colour.FromBytes(236, 80, 60));
        b.Label("GameOverLine", card, UiAnchor.Top, new Vector2(0, 190), new Vector2(900, 50), "No reward for this job. Try it again?", MenuStyle.Body);
        b.ActionButton("GameOverRestart", card, UiAnchor.Bottom, new Vector2(-200, -60), new Vector2(340, 100), "RESTART", play.OnRestart, Tone.Primary);
        b.ActionButton("GameOverHome", card, UiAnchor.Bottom, new Vector2(200, -60), new Vector2(340, 100), "GARAGE", play.OnHome, Tone.Secondary);
        screen.Owner.Hide();
        return screen.Owner;
    }

    /// <summary>
    /// Builds a message strip that lets clicks through to the panel behind it. It has no timer, so
    /// whoever shows it must also hide it.
    /// </summary>
    static SceneObject Toast(SceneBuilder b, SceneObject root, string name, string text, Colour colour)
    {
        var toast = b.Panel(name, root, UiAnchor.Top, new Vector2(0, 60), new Vector2(900, 110), colour, 24f);
        toast.BlocksPointer = false;
        b.Label(name + "Text", toast.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(860, 80), text, MenuStyle.Body, bold: true);
        toast.Owner.Hide();
        return toast.Owner;
    }
}
