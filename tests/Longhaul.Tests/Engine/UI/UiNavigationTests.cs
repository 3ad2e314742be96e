/*
 * Drives keyboard and gamepad focus over small sets of buttons and checks where it lands and what
 * gets pressed. Key and button presses go in through the host's input and take effect when a frame
 * runs, so each press is followed by frames before the focus is read. Pressing the focused button
 * passes its command to its handler, which adds it to a list the tests compare.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Xunit;

namespace Longhaul.Tests.Engine.UI;

public class UiNavigationTests
{
    /// <summary>
    /// The results are gathered in locals first, because a lambda can't capture out parameters. The
    /// list in pressed is the same one the handlers add to, so it goes on filling after this
    /// returns.
    /// </summary>
    static HeadlessHost Grid(out UiButton[] buttons, out List<string> pressed)
    {
        var local = new List<string>();
        UiButton[] made = [];
        var host = UiFixture.Start((b, canvas) =>
        {
            // A B C in a row, D under B.
            made =
            [
                b.Element<UiButton>("A", canvas, new Vector2(-400, 0), new Vector2(200, 100)),
                b.Element<UiButton>("B", canvas, new Vector2(0, 0), new Vector2(200, 100)),
                b.Element<UiButton>("C", canvas, new Vector2(400, 0), new Vector2(200, 100)),
                b.Element<UiButton>("D", canvas, new Vector2(30, 300), new Vector2(200, 100)),
            ];
            foreach (var button in made)
            {
                // The command is the button's name, so the list reads as the order of presses.
                button.Command = button.Owner.Name;
                button.CommandHandler = local.Add;
            }
        });
        buttons = made;
        pressed = local;
        return host;
    }

    // A tap holds the key for one frame; the frame after lets it go, so the next tap is a new press.
    static void Tap(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.RunFrames(2);
    }

    [Fact]
    public void Arrow_keys_move_the_focus_to_the_nearest_button_that_way_and_enter_presses_it()
    {
        using var host = Grid(out var buttons, out var pressed);
        var ui = host.Runtime.Ui;
        Assert.Null(ui.Focused);

        Tap(host, Key.Right);                  // the first press puts the focus where reading starts
        Assert.Same(buttons[0], ui.Focused);
        Assert.Equal(buttons[0].HoverColor, buttons[0].CurrentColor);
        Tap(host, Key.Right);
        Assert.Same(buttons[1], ui.Focused);
        // D sits 30 units to the right of B, so a button needn't be exactly in line to be reached.
        Tap(host, Key.Down);
        Assert.Same(buttons[3], ui.Focused);
        Tap(host, Key.Down);                   // nothing further down: the focus stays
        Assert.Same(buttons[3], ui.Focused);
        // Of the row above, B is nearest to D, so Up returns to B and Right then goes on to C.
        Tap(host, Key.Up);
        Tap(host, Key.Right);
        Assert.Same(buttons[2], ui.Focused);

        Tap(host, Key.Enter);
        Assert.Equal(["C"], pressed);
    }

    [Fact]
    public void The_gamepad_d_pad_and_south_button_do_the_same()
    {
        using var host = Grid(out var buttons, out var pressed);
        host.Input.GamepadConnected = true;
        foreach (var press in new[] { GamepadButton.DpadRight, GamepadButton.DpadRight, GamepadButton.South })
        {
            // Each button is held for one frame and let go for the next. Without the release, the
            // second DpadRight would be one long hold and not a new press.
            host.Input.SetButton(press, true);
            host.RunFrame();
            host.Input.SetButton(press, false);
            host.RunFrame();
        }
        Assert.Equal(["B"], pressed);
    }

    [Fact]
    public void Covered_disabled_hidden_and_unnavigable_buttons_never_take_the_focus()
    {
        using var host = Grid(out var buttons, out var pressed);
        var ui = host.Runtime.Ui;
        // B lies between A and C, so the second Right has to step over it.
        buttons[1].Interactable = false;
        Tap(host, Key.Right);
        Tap(host, Key.Right);
        Assert.Same(buttons[2], ui.Focused); // the disabled B is passed over

        buttons[2].Owner.Hide();
        host.RunFrame();
        Assert.Null(ui.Focused);              // a hidden button loses the focus

        // B is made usable again, so that the canvas setting below is what keeps the focus away
        // from it.
        buttons[1].Interactable = true;
        buttons[0].Canvas!.Navigable = false;
        Tap(host, Key.Right);
        Assert.Null(ui.Focused);
        Tap(host, Key.Enter);
        // Enter has nothing to act on while no button has the focus.
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_panel_over_the_buttons_keeps_the_focus_to_what_is_on_it()
    {
        UiButton under = null!, onTop = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            under = b.Element<UiButton>("Under", canvas, new Vector2(-300, 0), new Vector2(200, 100));
            var panel = b.Element<UiPanel>("Panel", canvas, Vector2.Zero, new Vector2(1920, 1080));
            panel.BlocksPointer = true;
            // A child of the panel, so the panel covers Under but not this button.
            onTop = b.Element<UiButton>("OnTop", panel.Owner, new Vector2(300, 0), new Vector2(200, 100));
        });
        Tap(host, Key.Left);
        Assert.Same(onTop, host.Runtime.Ui.Focused);
        // Under lies in this direction, but the panel covers it, so the focus has nowhere to go
        // and stays.
        Tap(host, Key.Left);
        Assert.Same(onTop, host.Runtime.Ui.Focused);
        Assert.False(under.IsFocused);
    }
}
