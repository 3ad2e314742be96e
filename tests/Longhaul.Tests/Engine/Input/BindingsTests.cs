/*
 * Checks the key, gamepad and setting bindings through Rebind, the setters and values already in
 * the preference store. Most tests take a new model from Fresh, change or preload it, and read it
 * back through the indexer. The rule behind them is that within a group no key or pad input
 * belongs to two actions; AssertNoDuplicates checks it over all actions after the cases that could
 * break it.
 */
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Xunit;

namespace Longhaul.Tests.Engine.Input;

/// <summary>The bindings model: rebinding without ever binding a key twice, and stored bindings read back safely.</summary>
public class BindingsTests
{
    static (InputBindings Bindings, PreferenceStore Prefs, MemoryLogSink Log) Fresh(Action<PreferenceStore>? stored = null)
    {
        var log = new MemoryLogSink();
        var logger = new Logger(log);
        var prefs = new PreferenceStore(null, logger);
        // Must run before the bindings are built, since they take their stored values when
        // constructed.
        stored?.Invoke(prefs);
        return (new InputBindings(prefs, logger), prefs, log);
    }

    [Fact]
    public void A_free_key_is_bound_and_stored_under_a_key_of_its_own()
    {
        var (bindings, prefs, _) = Fresh();
        Assert.Equal(RebindOutcome.Bound, bindings.Rebind(InputAction.Horn, BindingSlot.Key, Key.G, out _));
        Assert.Equal(Key.G, bindings[InputAction.Horn].Key);
        Assert.Equal("G", bindings.KeyNameFor(InputAction.Horn));
        // Stored as the key's name, under action and slot.
        Assert.Equal("G", prefs.GetString("Controls.Horn.Key", ""));
        // Reread from the same store, as the next run does.
        Assert.Equal(Key.G, new InputBindings(prefs, new Logger())[InputAction.Horn].Key);
    }

    [Fact]
    public void A_key_another_action_has_is_swapped_so_no_key_is_bound_twice()
    {
        var (bindings, _, _) = Fresh();
        Assert.Equal(RebindOutcome.Swapped, bindings.Rebind(InputAction.Horn, BindingSlot.Key, Key.C, out var other));
        Assert.Equal(InputAction.Camera, other);
        Assert.Equal(Key.C, bindings[InputAction.Horn].Key);
        // The camera receives H, the key the horn gave up, so neither action is left without one.
        Assert.Equal(Key.H, bindings[InputAction.Camera].Key);

        // The gamepad swaps the same way.
        Assert.Equal(RebindOutcome.Swapped, bindings.Rebind(InputAction.Horn, PadInput.North, out other));
        Assert.Equal((PadInput.North, PadInput.West), (bindings[InputAction.Horn].Pad, bindings[InputAction.Camera].Pad));
        AssertNoDuplicates(bindings);
    }

    [Fact]
    public void Taking_a_key_into_an_empty_second_slot_moves_the_owners_second_key_up_or_is_refused()
    {
        var (bindings, _, _) = Fresh();
        // Gas has W and Up: taking W for the horn's empty second slot leaves gas with Up.
        Assert.Equal(RebindOutcome.Swapped, bindings.Rebind(InputAction.Horn, BindingSlot.AltKey, Key.W, out _));
        // The horn's slot was empty, so there is no key to hand back. Up moves from gas's second
        // slot into its first, and comparing the whole binding also shows that the trigger was
        // left alone.
        Assert.Equal(new ActionBinding(Key.Up, Key.None, PadInput.RightTrigger), bindings[InputAction.Gas]);
        // The camera has only C: taking it would leave the camera with nothing, so it stays.
        Assert.Equal(RebindOutcome.Refused, bindings.Rebind(InputAction.SeatBelt, BindingSlot.AltKey, Key.C, out var owner));
        // The out value names the action that holds the key even when the rebind is refused.
        Assert.Equal(InputAction.Camera, owner);
        Assert.Equal(Key.C, bindings[InputAction.Camera].Key);
        Assert.Equal(Key.None, bindings[InputAction.SeatBelt].AltKey);
        AssertNoDuplicates(bindings);
    }

    [Fact]
    public void Groups_share_keys_reserved_keys_never_bind_and_reset_brings_the_defaults_back()
    {
        var (bindings, _, _) = Fresh();
        // The arrows steer and move the menu focus: different groups, no conflict.
        Assert.Equal(Key.Left, bindings[InputAction.SteerLeft].AltKey);
        Assert.Equal(Key.Left, bindings[InputAction.MenuLeft].Key);
        Assert.Equal(RebindOutcome.Bound, bindings.Rebind(InputAction.MenuPress, BindingSlot.Key, Key.Space, out _));

        foreach (var key in new[] { Key.Escape, Key.F11, Key.F12 })
            Assert.Equal(RebindOutcome.Reserved, bindings.Rebind(InputAction.Pause, BindingSlot.Key, key, out _));

        bindings.SetSensitivity(500);
        // A setter given too much stops at the maximum, unlike a stored value out of range, which
        // falls back to the default.
        Assert.Equal(InputBindings.MaxSensitivity, bindings.SensitivityPercent);
        bindings.ResetToDefaults();
        // Covers every action, so the menu key changed above must be back as well.
        foreach (var action in DefaultBindings.All) Assert.Equal(DefaultBindings.For(action), bindings[action]);
        Assert.Equal(InputBindings.DefaultSensitivity, bindings.SensitivityPercent);
    }

    // A stored value of each bad kind: the action (or setting) falls back to its default with one log line.
    [Theory]
    [InlineData("Controls.Horn.Key", "Banana")]
    [InlineData("Controls.Horn.Key", "7")]
    [InlineData("Controls.Horn.Key", "None")]
    [InlineData("Controls.Horn.Key", "Escape")]
    [InlineData("Controls.Horn.Key", "")]
    [InlineData("Controls.Horn.Pad", "Trombone")]
    [InlineData("Controls.Horn.AltKey", "H")]
    public void A_stored_binding_that_cannot_be_used_falls_back_to_the_default_with_one_log_line(string key, string value)
    {
        var (bindings, _, log) = Fresh(p => p.SetString(key, value));
        // Compares the whole binding, not just the slot with the bad value. A number such as 7
        // does not pass for a key name, the first key may not be None, and H as second key repeats
        // the horn's own first.
        Assert.Equal(DefaultBindings.For(InputAction.Horn), bindings[InputAction.Horn]);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_stored_key_that_an_earlier_action_has_sends_the_later_one_back_to_its_default()
    {
        var (bindings, _, log) = Fresh(p => p.SetString("Controls.Horn.Key", "W"));
        // Gas is read before the horn, so it keeps W; the horn gives way and takes H, which is
        // still free.
        Assert.Equal(Key.W, bindings[InputAction.Gas].Key);
        Assert.Equal(Key.H, bindings[InputAction.Horn].Key);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        AssertNoDuplicates(bindings);
    }

    [Fact]
    public void Stored_keys_moved_onto_each_others_defaults_send_the_group_back_to_its_defaults()
    {
        // Both stored on C: the camera, the later one, would go back to its default, which is C again, the horn's now.
        var (bindings, _, log) = Fresh(p =>
        {
            p.SetString("Controls.Horn.Key", "C");
            p.SetString("Controls.Camera.Key", "C");
        });
        foreach (var action in DefaultBindings.All) Assert.Equal(DefaultBindings.For(action), bindings[action]);
        // Two warnings here, against one where the later action's default was still free.
        Assert.Equal(2, log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(InputBindings.SensitivityKey, 20, InputBindings.DefaultSensitivity)]
    [InlineData(InputBindings.DeadZoneKey, 90, InputBindings.DefaultDeadZone)]
    [InlineData(InputBindings.ReturnSpeedKey, -3, InputBindings.DefaultReturnSpeed)]
    [InlineData(InputBindings.ReturnSpeedKey, 15, 15)]
    public void A_stored_setting_out_of_range_falls_back_to_its_default(string key, int stored, int expected)
    {
        var (bindings, _, log) = Fresh(p => p.SetInt(key, stored));
        // The last arm stands for ReturnSpeedKey, the one other key the cases use.
        int read = key switch
        {
            InputBindings.SensitivityKey => bindings.SensitivityPercent,
            InputBindings.DeadZoneKey => bindings.DeadZonePercent,
            _ => bindings.ReturnSpeed,
        };
        Assert.Equal(expected, read);
        // 15 is in range and is read as it stands, without a warning; 20, 90 and -3 each give one.
        Assert.Equal(stored == expected ? 0 : 1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_stick_dead_zone_and_sensitivity_shape_the_push_and_full_travel_stays_full()
    {
        var (bindings, _, _) = Fresh();
        var input = new InputState();
        input.SetGamepad(true);
        bindings.SetDeadZone(20);
        input.SetAxis(GamepadAxis.LeftX, 0.15f);
        // 0.15 lies inside the dead zone of 20 percent, so it counts as no push.
        Assert.Equal(0f, bindings.PadAmount(input, InputAction.SteerRight));
        input.SetAxis(GamepadAxis.LeftX, 0.6f);
        // What is left beyond the dead zone is stretched to the full range: (0.6 - 0.2) / (1 -
        // 0.2) = 0.5.
        Assert.Equal(0.5f, bindings.PadAmount(input, InputAction.SteerRight), 3);
        bindings.SetSensitivity(200);
        // At 200 percent the same push of 0.5 reads as its square root, about 0.707, so small
        // pushes count for more while 1 stays 1.
        Assert.Equal(MathF.Sqrt(0.5f), bindings.PadAmount(input, InputAction.SteerRight), 3);
        input.SetAxis(GamepadAxis.LeftX, 1f);
        Assert.Equal(1f, bindings.PadAmount(input, InputAction.SteerRight), 3);
        // A stick pushed right gives nothing to the action for the other side.
        Assert.Equal(0f, bindings.PadAmount(input, InputAction.SteerLeft));
    }

    static void AssertNoDuplicates(InputBindings bindings)
    {
        // Fresh sets for each group, because two groups may share a key.
        foreach (var group in Enum.GetValues<BindingGroup>())
        {
            var keys = new HashSet<Key>();
            var pads = new HashSet<PadInput>();
            foreach (var action in DefaultBindings.All)
            {
                if (DefaultBindings.GroupOf(action) != group) continue;
                var b = bindings[action];
                // First and second keys go into one set, so a key that is first for one action and
                // second for another is caught. The first key is added even if it is None, so two
                // actions of a group without one would fail here; empty second keys and pad inputs
                // are skipped, since several actions may lack them.
                Assert.True(keys.Add(b.Key), $"{b.Key} twice in {group}");
                if (b.AltKey != Key.None) Assert.True(keys.Add(b.AltKey), $"{b.AltKey} twice in {group}");
                if (b.Pad != PadInput.None) Assert.True(pads.Add(b.Pad), $"{b.Pad} twice in {group}");
            }
        }
    }
}
