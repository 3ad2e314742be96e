/*
 * Builds the object tree of the key-binding screen in one pass and wires it to a ControlsScreen
 * component, which does the work afterwards. Build creates that component before the rows and
 * sliders, because the buttons and sliders made by Row and Slider call back into it: a row button
 * starts a capture, a slider changes a steering setting. Captions and the status line start empty,
 * and ControlsScreen fills them from the bindings when it opens. Positions come from shared
 * constants, so headers, binding rows and sliders shift together when one is changed.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Menu.Controls;

/// <summary>
/// Lays out the controls screen: the driving actions down the left, the menu's below the sliders on the right,
/// each row with its main key, second key and gamepad control as buttons, so the focus ring reaches all of them.
/// </summary>
internal static class ControlsScreenBuilder
{
    const float RowHeight = 60f;
    /// <summary>
    /// Row height plus a 10 unit gap; a RowHeight above this makes neighbouring rows overlap.
    /// </summary>
    const float RowStep = 70f;
    const float TableTop = 230f;
    const float LabelWidth = 270f;
    /// <summary>
    /// A full row is 270 + 170 + 170 + 250 plus three gaps of 12, so 896 wide. From x = 40 it ends
    /// at 936, just short of the right column at 960, which itself ends at 1856 on a card 1860
    /// wide: widening any column needs the others rechecked.
    /// </summary>
    const float KeyWidth = 170f;
    const float PadWidth = 250f;
    const float Gap = 12f;

    /// <summary>
    /// Top to bottom order on screen. An action belongs in one list only, since BeginRebind takes
    /// the first row it finds for an action. Nine rows end at 230 + 8 * 70 + 60 = 850, and further
    /// ones move towards the note and buttons at the card's foot.
    /// </summary>
    static readonly InputAction[] DrivingActions =
        [InputAction.Gas, InputAction.BrakeReverse, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Handbrake,
         InputAction.Horn, InputAction.Camera, InputAction.Pause, InputAction.SeatBelt];

    static readonly InputAction[] MenuActions =
        [InputAction.MenuUp, InputAction.MenuDown, InputAction.MenuLeft, InputAction.MenuRight, InputAction.MenuPress];

    /// <summary>Builds the screen, hidden, on <paramref name="canvas"/>; <paramref name="settingsPanel"/> is where BACK returns.</summary>
    public static ControlsScreen Build(SceneBuilder b, SceneObject canvas, SceneObject settingsPanel)
    {
        var screen = b.Screen("ControlsPanel", canvas, MenuStyle.Backdrop);
        var card = b.Panel("ControlsCard", screen.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1860, 1040), MenuStyle.SolidCard).Owner;
        var controls = screen.Owner.Add<ControlsScreen>();
        // The panel is the object the component itself sits on, so Open has to be called from
        // outside it, while it is hidden.
        controls.Panel = screen.Owner;
        controls.SettingsPanel = settingsPanel;

        b.Label("ControlsTitle", card, UiAnchor.Top, new Vector2(0, 24), new Vector2(800, 70), "CONTROLS", MenuStyle.Heading, bold: true);
        controls.StatusText = b.Label("ControlsStatus", card, UiAnchor.Top, new Vector2(0, 100), new Vector2(1700, 50), "", MenuStyle.Small, colour: MenuStyle.Gold);

        float left = 40f, right = 960f;
        Header(b, card, "Driving", left);
        // The driving rows go in first, which makes Gas the Rows[0] that Open focuses for a player
        // on keys or gamepad.
        for (int i = 0; i < DrivingActions.Length; i++) controls.Rows.Add(Row(b, card, controls, DrivingActions[i], left, TableTop + i * RowStep));

        float slidersTop = TableTop - 66f;
        b.Label("SteeringHeader", card, UiAnchor.TopLeft, new Vector2(right, slidersTop), new Vector2(LabelWidth, 50), "Steering", MenuStyle.Body, bold: true, MenuStyle.Gold, UiTextAlign.Left);
        // The value is a percentage shown as a factor: 150 reads "1.5x". A step of 10 moves the
        // one decimal shown by exactly one.
        controls.Sensitivity = Slider(b, card, "Sensitivity", "Sensitivity", right, TableTop, InputBindings.MinSensitivity, InputBindings.MaxSensitivity, 10,
            v => $"{v / 100f:0.0}x", controls.ChangeSensitivity);
        controls.DeadZone = Slider(b, card, "DeadZone", "Stick dead zone", right, TableTop + RowStep, InputBindings.MinDeadZone, InputBindings.MaxDeadZone, 2,
            v => $"{v}%", controls.ChangeDeadZone);
        controls.ReturnSpeed = Slider(b, card, "ReturnSpeed", "Key return", right, TableTop + 2 * RowStep, InputBindings.MinReturnSpeed, InputBindings.MaxReturnSpeed, 1,
            v => $"{v}/s", controls.ChangeReturnSpeed);

        // Leaves three slider rows and room for a header: 230 + 210 + 76 = 516, with the header at
        // 450, below the last slider row's end at 430.
        float menuTop = TableTop + 3 * RowStep + 76f;
        Header(b, card, "Menus", right, menuTop - 66f);
        for (int i = 0; i < MenuActions.Length; i++) controls.Rows.Add(Row(b, card, controls, MenuActions[i], right, menuTop + i * RowStep));

        b.Label("ControlsNote", card, UiAnchor.BottomLeft, new Vector2(40, -118), new Vector2(1200, 44),
            "Esc always goes back and pauses the drive; F11 is fullscreen, F12 a screenshot.", MenuStyle.Small, colour: MenuStyle.MutedText, align: UiTextAlign.Left);
        b.ActionButton("ControlsReset", card, UiAnchor.Bottom, new Vector2(-220, -30), new Vector2(380, 86), "RESET DEFAULTS", controls.ResetToDefaults, Tone.Secondary, MenuStyle.Small);
        b.ActionButton("ControlsBack", card, UiAnchor.Bottom, new Vector2(220, -30), new Vector2(380, 86), "BACK", controls.Close, Tone.Primary);

        // Over everything while a new key is awaited: it keeps the pointer and the focus ring off the rows.
        var overlay = b.Screen("ControlsCapture", screen.Owner, MenuStyle.Backdrop);
        var prompt = b.Panel("ControlsCaptureCard", overlay.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1100, 260), MenuStyle.SolidCard);
        controls.CaptureText = b.Label("ControlsCaptureText", prompt.Owner, UiAnchor.Center, Vector2.Zero, new Vector2(1040, 220), "", MenuStyle.Body, bold: true);
        controls.CaptureText.Wrap = true;
        controls.CaptureOverlay = overlay.Owner;
        overlay.Owner.Hide();

        // Hidden last, with the whole tree in place; the capture overlay has its own hidden state,
        // so showing the panel does not bring it up.
        screen.Owner.Hide();
        return controls;
    }

    static void Header(SceneBuilder b, SceneObject card, string title, float x, float y = TableTop - 66f)
    {
        b.Label(title + "Header", card, UiAnchor.TopLeft, new Vector2(x, y), new Vector2(LabelWidth, 50), title, MenuStyle.Body, bold: true, MenuStyle.Gold, UiTextAlign.Left);
        float column = x + LabelWidth + Gap;
        b.Label(title + "KeyHeader", card, UiAnchor.TopLeft, new Vector2(column, y), new Vector2(KeyWidth, 50), "KEY", MenuStyle.Small, bold: true, MenuStyle.MutedText);
        b.Label(title + "AltHeader", card, UiAnchor.TopLeft, new Vector2(column + KeyWidth + Gap, y), new Vector2(KeyWidth, 50), "2ND KEY", MenuStyle.Small, bold: true, MenuStyle.MutedText);
        b.Label(title + "PadHeader", card, UiAnchor.TopLeft, new Vector2(column + 2 * (KeyWidth + Gap), y), new Vector2(PadWidth, 50), "GAMEPAD", MenuStyle.Small, bold: true, MenuStyle.MutedText);
    }

    static BindingRow Row(SceneBuilder b, SceneObject card, ControlsScreen controls, InputAction action, float x, float y)
    {
        string name = "Bind" + action;
        b.Label(name + "Label", card, UiAnchor.TopLeft, new Vector2(x, y), new Vector2(LabelWidth, RowHeight), ControlNames.Of(action), MenuStyle.Small, bold: true, align: UiTextAlign.Left);
        float column = x + LabelWidth + Gap;
        // The caption is empty because BindingRow.Show writes it, through the label it expects as
        // the button's first child.
        var key = b.ActionButton(name + "Key", card, UiAnchor.TopLeft, new Vector2(column, y), new Vector2(KeyWidth, RowHeight), "",
            () => controls.BeginRebind(action, BindingSlot.Key), Tone.Secondary, MenuStyle.Small);
        var alt = b.ActionButton(name + "AltKey", card, UiAnchor.TopLeft, new Vector2(column + KeyWidth + Gap, y), new Vector2(KeyWidth, RowHeight), "",
            () => controls.BeginRebind(action, BindingSlot.AltKey), Tone.Secondary, MenuStyle.Small);
        var pad = b.ActionButton(name + "Pad", card, UiAnchor.TopLeft, new Vector2(column + 2 * (KeyWidth + Gap), y), new Vector2(PadWidth, RowHeight), "",
            () => controls.BeginRebind(action, BindingSlot.Pad), Tone.Secondary, MenuStyle.Small * 0.85f);
        return new BindingRow(action, key, alt, pad);
    }

    static SettingSlider Slider(SceneBuilder b, SceneObject card, string name, string caption, float x, float y, int min, int max, int step,
        Func<int, string> format, Action<int> change)
    {
        b.Label(name + "Label", card, UiAnchor.TopLeft, new Vector2(x, y), new Vector2(LabelWidth, RowHeight), caption, MenuStyle.Small, bold: true, align: UiTextAlign.Left);
        float column = x + LabelWidth + Gap;
        var slider = b.Create<UiSlider>(name + "Slider", card);
        // Centres the 28 high bar in the 60 high row: at y = 230 it runs from 246 to 274. From the
        // column start, minus takes 0 to 60, the bar 72 to 372, plus 384 to 444, and the value
        // text begins at 456.
        slider.Rect.Pin(UiAnchor.TopLeft, new Vector2(column + RowHeight + Gap, y + RowHeight / 2f - 14f), new Vector2(300, 28));
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = true;
        slider.FillColor = MenuStyle.Primary;
        var value = b.Label(name + "Value", card, UiAnchor.TopLeft, new Vector2(column + 2 * RowHeight + 300 + 3 * Gap, y), new Vector2(120, RowHeight), "",
            MenuStyle.Small, bold: true, MenuStyle.Gold, UiTextAlign.Left);
        var shown = new SettingSlider(slider, value, format);
        // Subscribed after the range is set, so setting up the slider cannot write to the
        // bindings. The cast drops any fraction, which is why the slider is kept to whole numbers.
        slider.ValueChanged += v =>
        {
            change((int)v);
            value.Text = format((int)v);
        };
        // The buttons only move the slider's value; the setting and its text follow through
        // ValueChanged, so dragging and pressing share one path.
        shown.Minus = b.ActionButton(name + "Minus", card, UiAnchor.TopLeft, new Vector2(column, y), new Vector2(RowHeight, RowHeight), "-",
            () => slider.Value -= step, Tone.Secondary, MenuStyle.Body);
        shown.Plus = b.ActionButton(name + "Plus", card, UiAnchor.TopLeft, new Vector2(column + RowHeight + 300 + 2 * Gap, y), new Vector2(RowHeight, RowHeight), "+",
            () => slider.Value += step, Tone.Secondary, MenuStyle.Body);
        return shown;
    }
}
