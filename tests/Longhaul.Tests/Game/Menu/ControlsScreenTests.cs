/*
 * Drives the key and gamepad binding screen in a headless run of the game and checks row captions,
 * live bindings and stored preferences against each other. Each test begins with OpenControls,
 * which walks there through the settings panel and hands back both the run and the open screen.
 * Input then goes through Tap and TapButton, which also run the frames in which the game reacts to
 * it. Rows are found by object name among the shown objects.
 */
using Longhaul.Content.Menu.Controls;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

/// <summary>The controls screen in the real garage, reached from the settings panel as a player reaches it.</summary>
public class ControlsScreenTests
{
    /// <summary>
    /// The run is returned undisposed, so the caller has to dispose it; the tests do so through a
    /// second using variable, because deconstructed variables cannot carry using themselves.
    /// </summary>
    static (GameRun Run, ControlsScreen Controls) OpenControls(Action<Longhaul.Engine.Storage.PreferenceStore>? stored = null)
    {
        var run = new GameRun(stored).StartMenu();
        run.Host.RunFor(4.5f); // past the logo
        run.Host.ClickButton(MenuCommands.OnSetting);
        run.Host.Click(Button(run, "ControlsButton"));
        var controls = run.Host.Find<ControlsScreen>()!;
        Assert.True(controls.IsOpen);
        Assert.False(run.Menu.SettingPanel.IsShown);
        return (run, controls);
    }

    /// <summary>
    /// A hidden object of the same name is passed over, and First throws when nothing shown
    /// matches, so a renamed or closed row fails at the lookup.
    /// </summary>
    static UiButton Button(GameRun run, string name) =>
        run.Host.Runtime.Objects.First(o => o.Name == name && o.IsShownInHierarchy).Get<UiButton>()!;

    /// <summary>
    /// The label has to be the button's first child.
    /// </summary>
    static string Caption(UiButton button) => button.Owner.GetChild(0).Get<UiLabel>()!.Text;

    static void Tap(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.RunFrame();
        host.RunFrame();
    }

    /// <summary>
    /// The press is held for one frame and the release gets a frame of its own, so two taps of the
    /// same button in a row count as two presses.
    /// </summary>
    static void TapButton(HeadlessHost host, GamepadButton button)
    {
        host.Input.SetButton(button, true);
        host.RunFrame();
        host.Input.SetButton(button, false);
        host.RunFrame();
    }

    /// <summary>
    /// The horn goes from H to G, a free key, and then to C, which the camera holds. The swap hands
    /// the horn's G to the camera, so neither action is left without a key.
    /// </summary>
    [Fact]
    public void The_keyboard_alone_rebinds_an_action_and_a_taken_key_is_swapped_and_said_so()
    {
        var (run, controls) = OpenControls();
        using var started = run;
        var host = run.Host;
        var horn = Button(run, "BindHornKey");
        Assert.Equal("H", Caption(horn));

        host.Runtime.Ui.Focus(horn);
        Tap(host, Key.Enter);
        Assert.Equal((InputAction.Horn, BindingSlot.Key), controls.Capturing);
        Tap(host, Key.G);
        Assert.Null(controls.Capturing);
        Assert.Equal("G", Caption(horn));
        Assert.Equal("G", run.Prefs.GetString("Controls.Horn.Key", ""));
        // The focus is back on the row, so the next change needs no mouse either.
        Assert.Same(horn, host.Runtime.Ui.Focused);

        // Enter lands on the horn row without a new Focus call, so this step also depends on the
        // focus having returned.
        Tap(host, Key.Enter);
        Tap(host, Key.C);
        Assert.Equal(Key.C, host.Runtime.Bindings[InputAction.Horn].Key);
        Assert.Equal(Key.G, host.Runtime.Bindings[InputAction.Camera].Key);
        Assert.Equal("G", Caption(Button(run, "BindCameraKey")));
        Assert.Contains("Camera view", controls.StatusText.Text);
    }

    /// <summary>
    /// Three captures are given up in turn, by Escape, by timeout and by a click, and gas has to
    /// keep W through them all. Escape must end only the capture, hence the check on QuitRequested.
    /// </summary>
    [Fact]
    public void Escape_cancels_a_rebinding_without_leaving_the_game_and_reset_brings_the_defaults_back()
    {
        var (run, controls) = OpenControls();
        using var started = run;
        var host = run.Host;
        host.Click(Button(run, "BindGasKey"));
        Assert.NotNull(controls.Capturing);
        Tap(host, Key.Escape);
        Assert.Null(controls.Capturing);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(Key.W, host.Runtime.Bindings[InputAction.Gas].Key);

        // Waiting long enough gives up too, and so does a click.
        host.Click(Button(run, "BindGasKey"));
        host.RunFor(ControlsScreen.CaptureSeconds + 0.5f);
        Assert.Null(controls.Capturing);
        host.Click(Button(run, "BindGasKey"));
        host.Click(controls.CaptureText);
        Assert.Null(controls.Capturing);
        Assert.Equal(Key.W, host.Runtime.Bindings[InputAction.Gas].Key);

        // Rebinding behind the screen's back gives the reset something to undo; the reset then has
        // to restore the binding and redraw the caption.
        host.Runtime.Bindings.Rebind(InputAction.Gas, BindingSlot.Key, Key.Q, out _);
        host.Click(Button(run, "ControlsReset"));
        Assert.Equal(Key.W, host.Runtime.Bindings[InputAction.Gas].Key);
        Assert.Equal("W", Caption(Button(run, "BindGasKey")));

        host.Click(Button(run, "ControlsBack"));
        Assert.False(controls.IsOpen);
        Assert.True(run.Menu.SettingPanel.IsShown);
    }

    [Fact]
    public void The_gamepad_alone_reaches_every_row_and_rebinds_with_a_button()
    {
        var (run, controls) = OpenControls();
        using var started = run;
        var host = run.Host;
        host.Input.GamepadConnected = true;
        var ui = host.Runtime.Ui;

        // Every button of the screen is reachable with the d-pad from the first row.
        var all = controls.Panel.ShownButtons().Where(b => b.Owner.Name != "ControlsCaptureCard").ToList();
        // A breadth-first walk over the focus graph: seen.Add is false for a button already met,
        // so each is queued once and the loop ends.
        var seen = new HashSet<UiButton> { Button(run, "BindGasKey") };
        var queue = new Queue<UiButton>(seen);
        var pads = new[] { GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight };
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var pad in pads)
            {
                // The focus is put back before each direction, since the previous press may have
                // moved it.
                ui.Focus(from);
                TapButton(host, pad);
                if (ui.Focused is { } next && seen.Add(next)) queue.Enqueue(next);
            }
        }
        var missed = all.Where(b => !seen.Contains(b)).Select(b => b.Owner.Name).ToList();
        Assert.True(missed.Count == 0, "not reachable: " + string.Join(", ", missed));

        // South presses the focused pad cell; Y (north), the camera's, is then swapped onto the horn.
        ui.Focus(Button(run, "BindHornPad"));
        TapButton(host, GamepadButton.South);
        Assert.Equal((InputAction.Horn, BindingSlot.Pad), controls.Capturing);
        TapButton(host, GamepadButton.North);
        Assert.Equal(PadInput.North, host.Runtime.Bindings[InputAction.Horn].Pad);
        // West was the horn's button before the swap.
        Assert.Equal(PadInput.West, host.Runtime.Bindings[InputAction.Camera].Pad);
        Assert.Equal("Y", Caption(Button(run, "BindHornPad")));

        // The sliders' buttons step the setting, and the value is written beside it.
        ui.Focus(Button(run, "SensitivityPlus"));
        TapButton(host, GamepadButton.South);
        Assert.Equal(110, host.Runtime.Bindings.SensitivityPercent);
        Assert.Equal(110, run.Prefs.GetInt(InputBindings.SensitivityKey));
        // The stored percentage is shown as a factor: 110 / 100 gives 1.1x.
        Assert.Equal("1.1x", host.Runtime.Objects.First(o => o.Name == "SensitivityValue").Get<UiLabel>()!.Text);
    }
}

static class ButtonsUnder
{
    /// <summary>The shown buttons under <paramref name="root"/>.</summary>
    public static IEnumerable<UiButton> ShownButtons(this SceneObject root)
    {
        // Yields lazily, parent before children. A hidden object yields nothing itself, though its
        // children are still visited.
        if (root.IsShownInHierarchy && root.Get<UiButton>() is { } button) yield return button;
        for (int i = 0; i < root.ChildCount; i++)
            foreach (var b in ShownButtons(root.GetChild(i))) yield return b;
    }
}
