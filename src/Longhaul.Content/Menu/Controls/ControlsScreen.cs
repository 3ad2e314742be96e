using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu.Controls;

/// <summary>
/// The garage's controls screen, opened from the settings panel: every action with its keys and gamepad control,
/// rebound by choosing one and pressing the new key or button (Escape, a click or waiting cancels; Backspace empties a
/// second key), a reset to the defaults, and the steering sliders. It changes the runtime's bindings, which store
/// themselves with the other settings.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    /// <summary>How long a rebinding waits for a press before it gives up, seconds of real time.</summary>
    public const float CaptureSeconds = 8f;

    readonly PressListener _listener = new();
    internal readonly List<BindingRow> Rows = [];
    internal SettingSlider? Sensitivity, DeadZone, ReturnSpeed;
    int _shownVersion = -1;
    BindingRow? _capturingRow;
    BindingSlot _capturingSlot;
    long _capturedFrom;
    double _captureEndsAt;
    bool _releaseCapture;

    public SceneObject Panel = null!;
    public SceneObject SettingsPanel = null!;
    public UiLabel StatusText = null!;
    public SceneObject CaptureOverlay = null!;
    public UiLabel CaptureText = null!;

    public bool IsOpen => Panel.IsShownInHierarchy;

    /// <summary>The row and slot waiting for a press, if any.</summary>
    public (InputAction Action, BindingSlot Slot)? Capturing => _capturingRow is null ? null : (_capturingRow.Action, _capturingSlot);

    public void Open()
    {
        bool navigating = Runtime.Ui.Focused is not null;
        Panel.Show();
        SettingsPanel.Hide();
        StatusText.Text = "Choose a control to change it.";
        Refresh(force: true);
        // A player on the keys or a gamepad lands on the first row; a mouse player needs no focus ring.
        if (navigating && Rows.Count > 0) Runtime.Ui.Focus(Rows[0].ButtonFor(BindingSlot.Key));
    }

    public void Close()
    {
        EndCapture();
        SettingsPanel.Show();
        Panel.Hide();
    }

    public void ResetToDefaults()
    {
        Runtime.Bindings.ResetToDefaults();
        StatusText.Text = "Every control is back to its default.";
        Refresh(force: true);
    }

    /// <summary>Waits for the next key (or gamepad control, for the gamepad slot) to put on <paramref name="action"/>.</summary>
    public void BeginRebind(InputAction action, BindingSlot slot)
    {
        var row = Rows.Find(r => r.Action == action);
        if (row is null) return;
        _capturingRow = row;
        _capturingSlot = slot;
        _capturedFrom = Time.Frame;
        _captureEndsAt = Time.RealSinceStart + CaptureSeconds;
        _releaseCapture = false;
        _listener.Arm(Input);
        Runtime.Bindings.IsCapturing = true;
        string what = slot == BindingSlot.Pad ? "Press a gamepad button, or push a stick or trigger" : "Press a key";
        string clear = slot == BindingSlot.AltKey ? ", Backspace to leave it empty" : "";
        CaptureText.Text = $"{what} for {ControlNames.Of(action).ToUpperInvariant()}\n(Esc or a click to cancel{clear})";
        CaptureOverlay.Show();
    }

    internal void ChangeSensitivity(int percent) => Runtime.Bindings.SetSensitivity(percent);

    internal void ChangeDeadZone(int percent) => Runtime.Bindings.SetDeadZone(percent);

    internal void ChangeReturnSpeed(int perSecond) => Runtime.Bindings.SetReturnSpeed(perSecond);

    protected override void OnFrame()
    {
        if (_capturingRow is not null) Listen();
        Refresh(force: false);
    }

    protected override void OnAfterFrame()
    {
        // Let go only after every behaviour has had this frame, so the Escape that cancelled quits nothing.
        if (_releaseCapture)
        {
            _releaseCapture = false;
            Runtime.Bindings.IsCapturing = false;
        }
    }

    protected override void OnDisable()
    {
        if (_capturingRow is not null || _releaseCapture) Runtime.Bindings.IsCapturing = false;
        _capturingRow = null;
        _releaseCapture = false;
    }

    void Listen()
    {
        var input = Input;
        var pad = _listener.NewPad(input);
        // The press that chose the row is this frame's; the answer comes from a later one.
        if (Time.Frame == _capturedFrom) return;
        var row = _capturingRow!;
        var action = row.Action;
        var bindings = Runtime.Bindings;

        // A click means never mind: the mouse's buttons are not controls the drive takes.
        if (input.KeyDown(Key.Escape) || input.PointerPressed)
        {
            Finish("Change cancelled.");
            return;
        }
        if (Time.RealSinceStart >= _captureEndsAt)
        {
            Finish("Nothing was pressed; the control is unchanged.");
            return;
        }

        if (_capturingSlot == BindingSlot.Pad)
        {
            if (pad == PadInput.None) return;
            Finish(Describe(bindings.Rebind(action, pad, out var other), action, ControlNames.Of(pad), other, BindingSlot.Pad));
            return;
        }

        var key = PressListener.NewKey(input);
        if (key == Key.None) return;
        if (key == Key.Backspace)
        {
            if (_capturingSlot == BindingSlot.AltKey)
            {
                bindings.ClearAltKey(action);
                Finish($"{ControlNames.Of(action)} has no second key now.");
            }
            else
            {
                Finish($"{ControlNames.Of(action)} always keeps a main key.");
            }
            return;
        }
        Finish(Describe(bindings.Rebind(action, _capturingSlot, key, out var owner), action, ControlNames.Of(key), owner, _capturingSlot));
    }

    string Describe(RebindOutcome outcome, InputAction action, string control, InputAction other, BindingSlot slot)
    {
        var bindings = Runtime.Bindings;
        string now = slot == BindingSlot.Pad ? bindings.PadNameFor(other) : bindings.KeysFor(other);
        return outcome switch
        {
            RebindOutcome.Bound => $"{ControlNames.Of(action)}: {control}.",
            RebindOutcome.Unchanged => $"{ControlNames.Of(action)} already has {control}.",
            RebindOutcome.Swapped when other == action => $"{ControlNames.Of(action)}: its two keys changed places.",
            RebindOutcome.Swapped => $"{control} was {ControlNames.Of(other)}'s: swapped, {ControlNames.Of(other)} now has {now}.",
            RebindOutcome.Refused => $"{control} stays with {ControlNames.Of(other)}: it would be left with nothing to press.",
            _ => $"{control} keeps its own job (Esc goes back, F11 fullscreen, F12 screenshot).",
        };
    }

    void Finish(string message)
    {
        var row = _capturingRow;
        var slot = _capturingSlot;
        EndCapture();
        StatusText.Text = message;
        Refresh(force: true);
        if (row is not null) Runtime.Ui.Focus(row.ButtonFor(slot));
    }

    void EndCapture()
    {
        if (_capturingRow is not null) _releaseCapture = true;
        _capturingRow = null;
        CaptureOverlay.Hide();
    }

    void Refresh(bool force)
    {
        var bindings = Runtime.Bindings;
        if (!force && _shownVersion == bindings.Version) return;
        _shownVersion = bindings.Version;
        foreach (var row in Rows) row.Show(bindings);
        Sensitivity?.Show(bindings.SensitivityPercent);
        DeadZone?.Show(bindings.DeadZonePercent);
        ReturnSpeed?.Show(bindings.ReturnSpeed);
    }
}
