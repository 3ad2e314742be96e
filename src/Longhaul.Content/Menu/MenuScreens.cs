/*
 * Builds the coin bar, the front page of the menu and the settings card, and stores in MainUI the
 * parts it will change. Most buttons send a MenuCommands string to menu.OnButtonClick; the
 * graphics buttons and the one for the controls screen call a method directly. The two-way
 * settings share the Row helper, and RowY gives the spacing for these and for the graphics row.
 * The settings screen starts hidden, while the coin bar and main panel are left shown.
 */
using System.Numerics;
using Longhaul.Content.Menu.Controls;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Menu;

/// <summary>The coin bar, the main panel and the settings panel.</summary>
internal static class MenuScreens
{
    /// <summary>
    /// The coin bar hangs on the canvas and not on the main panel, so it stays when the menu moves
    /// on to another screen of the same canvas.
    /// </summary>
    public static void Build(SceneBuilder b, MainUI menu, SceneObject canvas)
    {
        BuildCoinBar(b, menu, canvas);
        BuildMainPanel(b, menu, canvas);
        BuildSettings(b, menu, canvas);
    }

    static void BuildCoinBar(SceneBuilder b, MainUI menu, SceneObject canvas)
    {
        // The corner radius is half the height of 84, which rounds the ends fully; the coin's 28
        // is half of 56 for the same reason.
        var bar = b.Panel("CoinBar", canvas.Transform.Owner, UiAnchor.TopRight, new Vector2(-32, 28), new Vector2(340, 84), MenuStyle.Card, 42f);
        var coin = b.Create<UiImage>("Coin", bar.Owner);
        coin.Rect.Pin(UiAnchor.Left, new Vector2(18, 0), new Vector2(56, 56));
        coin.Color = MenuStyle.Gold;
        coin.CornerRadius = 28f;
        b.Label("CoinMark", coin.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(56, 56), "$", MenuStyle.Body, bold: true, Colour.FromBytes(120, 80, 10));
        // Holds "0" until the menu writes the balance. The label starts at 340 - 26 - 240 = 74,
        // just where the coin ends, so it cannot grow wider without touching it.
        menu.TotalMoneyText = b.Label("TotalMoneyText", bar.Owner, UiAnchor.Right, new Vector2(-26, 0), new Vector2(240, 70), "0",
            MenuStyle.Heading * 0.8f, bold: true, MenuStyle.Gold, UiTextAlign.Right);
    }

    static void BuildMainPanel(SceneBuilder b, MainUI menu, SceneObject canvas)
    {
        var panel = b.Group("MainPanel", canvas);
        menu.MainPanel = panel;
        b.Label("Title", panel, UiAnchor.TopLeft, new Vector2(90, 70), new Vector2(900, 150), "LONGHAUL", MenuStyle.Title, bold: true, MenuStyle.Text, UiTextAlign.Left);
        b.Label("Tagline", panel, UiAnchor.TopLeft, new Vector2(96, 210), new Vector2(900, 60), "Haul it. Park it. Get paid.", MenuStyle.Body, colour: MenuStyle.Gold, align: UiTextAlign.Left);

        // The card is filled to its height of 520: PLAY ends at 160, SETTINGS covers 190 to 280,
        // WATCH AD 300 to 390 and the bottom pair 410 to 480. Another button needs a taller card.
        var column = b.Panel("MainButtons", panel, UiAnchor.Left, new Vector2(80, 60), new Vector2(520, 520), MenuStyle.Card);
        Action<string> send = menu.OnButtonClick;
        b.CommandButton("PlayButton", column.Owner, UiAnchor.Top, new Vector2(0, 40), new Vector2(440, 120), "PLAY", MenuCommands.OnMainPlayButton, send, Tone.Primary, MenuStyle.Heading);
        b.CommandButton("SettingsButton", column.Owner, UiAnchor.Top, new Vector2(0, 190), new Vector2(440, 90), "SETTINGS", MenuCommands.OnSetting, send, Tone.Secondary);
        // The amount is just text here and again in the RewardedPopUp message, so both must be
        // kept equal to what the menu really pays out.
        b.CommandButton("WatchAdButton", column.Owner, UiAnchor.Top, new Vector2(0, 300), new Vector2(440, 90), "WATCH AD  +200", MenuCommands.WatchAdBtn, send, Tone.Good);
        b.CommandButton("RateUsButton", column.Owner, UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(210, 70), "RATE US", MenuCommands.OnRateUS, send, Tone.Secondary, MenuStyle.Small);
        b.CommandButton("MoreGamesButton", column.Owner, UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(210, 70), "MORE GAMES", MenuCommands.OnMoreGames, send, Tone.Secondary, MenuStyle.Small);
        b.CommandButton("PrivacyButton", panel, UiAnchor.BottomLeft, new Vector2(80, -36), new Vector2(300, 60), "PRIVACY POLICY", MenuCommands.OnPrivacyPolicy, send, Tone.Secondary, MenuStyle.Small);
    }

    static void BuildSettings(SceneBuilder b, MainUI menu, SceneObject canvas)
    {
        var screen = b.Screen("SettingPanel", canvas, MenuStyle.Backdrop);
        menu.SettingPanel = screen.Owner;
        var card = b.Panel("SettingsCard", screen.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1100, 820), MenuStyle.Card);
        var c = card.Owner;
        Action<string> send = menu.OnButtonClick;
        b.Label("SettingsTitle", c, UiAnchor.Top, new Vector2(0, 40), new Vector2(800, 80), "SETTINGS", MenuStyle.Heading, bold: true);

        // One row per setting; the button of the state in force is drawn chosen (and cannot be pressed again).
        (menu.SoundOnB, menu.SoundOffB) = Row(b, c, 0, "Sound", ("ON", MenuCommands.OnSoundOn), ("OFF", MenuCommands.OnSoundOff), send);
        (menu.FogOn, menu.FogOFf) = Row(b, c, 1, "Fog", ("ON", MenuCommands.FogOn), ("OFF", MenuCommands.FogOff), send);
        (menu.EnvOnB, menu.EnvOffB) = Row(b, c, 2, "Lighting", ("NIGHT", MenuCommands.OnDayNightSystemOn), ("DAY", MenuCommands.OnDayNightSystemOff), send);
        (menu.TrafficOnBtn, menu.TrafficOffBtn) = Row(b, c, 3, "Traffic", ("ON", MenuCommands.TrafficOn), ("OFF", MenuCommands.TrafficOff), send);

        // Graphics has three choices, so it is laid out by hand as row 4, at 150 + 4 * 110 = 590.
        // Its buttons end at 676 and the bottom buttons start at 690, so there is no room for a
        // further row.
        float y = RowY(4);
        b.Label("GraphicsLabel", c, UiAnchor.TopLeft, new Vector2(80, y), new Vector2(300, 90), "Graphics", MenuStyle.Body, bold: true, align: UiTextAlign.Left);
        // The level goes to QualitySetting as a number, 1 for FAST, 2 for NORMAL and 3 for
        // AWESOME, so the captions and numbers must stay paired.
        menu.QualityFast = b.ActionButton("QualityFast", c, UiAnchor.TopLeft, new Vector2(400, y), new Vector2(190, 86), "FAST", () => menu.QualitySetting(1), Tone.Secondary, MenuStyle.Small);
        menu.QualityNormal = b.ActionButton("QualityNormal", c, UiAnchor.TopLeft, new Vector2(610, y), new Vector2(190, 86), "NORMAL", () => menu.QualitySetting(2), Tone.Secondary, MenuStyle.Small);
        menu.QualityAwesome = b.ActionButton("QualityAwesome", c, UiAnchor.TopLeft, new Vector2(820, y), new Vector2(200, 86), "AWESOME", () => menu.QualitySetting(3), Tone.Secondary, MenuStyle.Small);
        foreach (var quality in (ReadOnlySpan<UiButton>)[menu.QualityFast, menu.QualityNormal, menu.QualityAwesome]) b.MakeChoice(quality);

        // Built before its button, because the button's click is the Open method of the object
        // returned here.
        var controls = ControlsScreenBuilder.Build(b, canvas, screen.Owner);
        b.ActionButton("ControlsButton", c, UiAnchor.Bottom, new Vector2(-190, -40), new Vector2(320, 90), "CONTROLS", controls.Open, Tone.Secondary);
        b.CommandButton("BackFromSetting", c, UiAnchor.Bottom, new Vector2(190, -40), new Vector2(320, 90), "BACK", MenuCommands.OnBackFromSetting, send, Tone.Primary);
        screen.Owner.Hide();
    }

    /// <summary>
    /// Distance of a row from the top of the card: row 0 is at 150, row 1 at 260 and row 3 at 480.
    /// </summary>
    static float RowY(int row) => 150f + row * 110f;

    /// <summary>
    /// Lays out a label and two buttons, and returns the buttons in the order given, so the
    /// caller's pair of fields must follow the same order. For Lighting the first is NIGHT, which
    /// sends the "on" command of the day and night system.
    /// </summary>
    static (UiButton First, UiButton Second) Row(SceneBuilder b, SceneObject card, int row, string label,
        (string Caption, string Command) first, (string Caption, string Command) second, Action<string> send)
    {
        float y = RowY(row);
        b.Label(label + "Label", card, UiAnchor.TopLeft, new Vector2(80, y), new Vector2(300, 90), label, MenuStyle.Body, bold: true, align: UiTextAlign.Left);
        // The object's name joins label and caption, as in "SoundON", so labels must differ for
        // the names to be distinct. The pair covers 400 to 690 and 730 to 1020, which leaves 80 at
        // the right of the 1100 wide card, as at the left.
        var a = b.CommandButton(label + first.Caption, card, UiAnchor.TopLeft, new Vector2(400, y), new Vector2(290, 86), first.Caption, first.Command, send, Tone.Secondary, MenuStyle.Small);
        var z = b.CommandButton(label + second.Caption, card, UiAnchor.TopLeft, new Vector2(730, y), new Vector2(290, 86), second.Caption, second.Command, send, Tone.Secondary, MenuStyle.Small);
        b.MakeChoice(a);
        b.MakeChoice(z);
        return (a, z);
    }
}
