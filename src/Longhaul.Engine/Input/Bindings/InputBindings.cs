using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;

namespace Longhaul.Engine.Input.Bindings;

/// <summary>
/// The controls in force: which keys and which gamepad control do each <see cref="InputAction"/>, and the steering
/// settings, kept in the preference store under keys of their own ("Controls." + ...). Whatever reads the player's
/// controls asks here rather than naming keys, so a rebinding reaches the drive, the menus and the on-screen hints
/// alike. A stored binding that cannot be used (a name that is no key, a key two actions share, a value out of
/// range) is replaced by that action's default, with one log line, so a hand-edited or damaged save never leaves a
/// control dead.
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "Controls.";
    public const string SensitivityKey = KeyPrefix + "SteeringSensitivity";
    public const string DeadZoneKey = KeyPrefix + "StickDeadZone";
    public const string ReturnSpeedKey = KeyPrefix + "SteeringReturnSpeed";

    /// <summary>Steering sensitivity in percent: how quickly keys turn the wheel in, how eagerly the stick answers.</summary>
    public const int MinSensitivity = 50, MaxSensitivity = 200, DefaultSensitivity = 100;

    /// <summary>Stick dead zone in percent of its travel.</summary>
    public const int MinDeadZone = 0, MaxDeadZone = 40, DefaultDeadZone = 12;

    /// <summary>Keyboard steering's return to centre, in full locks per second.</summary>
    public const int MinReturnSpeed = 1, MaxReturnSpeed = 20, DefaultReturnSpeed = 8;

    /// <summary>A control pushed further than this counts as pressed.</summary>
    public const float PressedAt = 0.5f;

    const float TriggerDeadZone = 0.05f;

    static readonly int ActionCount = DefaultBindings.All.Length;

    readonly ActionBinding[] _bindings = new ActionBinding[ActionCount];
    readonly bool[] _padHeld = new bool[ActionCount];
    readonly bool[] _padHeldBefore = new bool[ActionCount];
    readonly PreferenceStore _prefs;
    readonly Logger _log;

    public InputBindings(PreferenceStore prefs, Logger log)
    {
        _prefs = prefs;
        _log = log;
        Load();
    }

    /// <summary>Grows with every change, so a screen that shows the bindings knows when to redraw its texts.</summary>
    public int Version { get; private set; }

    public int SensitivityPercent { get; private set; } = DefaultSensitivity;

    public int DeadZonePercent { get; private set; } = DefaultDeadZone;

    public int ReturnSpeed { get; private set; } = DefaultReturnSpeed;

    public float Sensitivity => SensitivityPercent / 100f;

    public float StickDeadZone => DeadZonePercent / 100f;

    public ActionBinding this[InputAction action] => _bindings[(int)action];

    /// <summary>
    /// A controls screen is waiting for the player to press a new key or button: the presses are its, so nothing
    /// else acts on them (Escape cancels the wait instead of leaving the menu).
    /// </summary>
    public bool IsCapturing { get; set; }

    // Reading the controls.

    /// <summary>Frame step 1, after the devices are polled: remembers which gamepad controls were pressed, for <see cref="Down"/>.</summary>
    public void Update(InputState input)
    {
        for (int i = 0; i < ActionCount; i++)
        {
            _padHeldBefore[i] = _padHeld[i];
            _padHeld[i] = PadInputs.Raw(input, _bindings[i].Pad) > PressedAt;
        }
    }

    /// <summary>One of the action's keys is held.</summary>
    public bool KeyHeld(InputState input, InputAction action)
    {
        var binding = _bindings[(int)action];
        return input.KeyHeld(binding.Key) || (binding.AltKey != Key.None && input.KeyHeld(binding.AltKey));
    }

    /// <summary>A key or the gamepad control is held.</summary>
    public bool Held(InputState input, InputAction action) => KeyHeld(input, action) || _padHeld[(int)action];

    /// <summary>Pressed this frame, by one of its keys or its gamepad control.</summary>
    public bool Down(InputState input, InputAction action)
    {
        var binding = _bindings[(int)action];
        return input.KeyDown(binding.Key) || (binding.AltKey != Key.None && input.KeyDown(binding.AltKey))
            || (_padHeld[(int)action] && !_padHeldBefore[(int)action]);
    }

    /// <summary>
    /// How far the action's gamepad control is pushed, 0 to 1: a stick past the dead zone, stretched back over the
    /// whole range and shaped by the sensitivity (above 1 a light push already steers more), a trigger past a
    /// small rest, a button all or nothing. Full travel always gives 1, whatever the settings.
    /// </summary>
    public float PadAmount(InputState input, InputAction action)
    {
        var pad = _bindings[(int)action].Pad;
        float raw = PadInputs.Raw(input, pad);
        if (PadInputs.IsStick(pad))
        {
            float deadZone = StickDeadZone;
            if (raw <= deadZone) return 0f;
            float past = Math.Clamp((raw - deadZone) / (1f - deadZone), 0f, 1f);
            return MathF.Pow(past, 1f / Sensitivity);
        }
        if (pad is PadInput.LeftTrigger or PadInput.RightTrigger) return raw > TriggerDeadZone ? Math.Clamp(raw, 0f, 1f) : 0f;
        return raw;
    }

    // What the hints print.

    /// <summary>The action's main key, as a keycap prints it.</summary>
    public string KeyNameFor(InputAction action) => ControlNames.Of(_bindings[(int)action].Key);

    /// <summary>Both keys when there are two: "W / Up".</summary>
    public string KeysFor(InputAction action)
    {
        var binding = _bindings[(int)action];
        return binding.AltKey == Key.None ? ControlNames.Of(binding.Key) : $"{ControlNames.Of(binding.Key)} / {ControlNames.Of(binding.AltKey)}";
    }

    public string PadNameFor(InputAction action) => ControlNames.Of(_bindings[(int)action].Pad);

    // Changing them.

    /// <summary>
    /// Puts <paramref name="key"/> on the action's main or second key. A key another action of the same group has is
    /// swapped: that action gets this one's old key in its place, so no key is ever bound twice. The swap is refused
    /// when it would leave the other action with no key at all; <paramref name="other"/> names the action it concerned.
    /// </summary>
    public RebindOutcome Rebind(InputAction action, BindingSlot slot, Key key, out InputAction other)
    {
        other = action;
        if (slot == BindingSlot.Pad) throw new ArgumentException("a key goes in a key slot", nameof(slot));
        if (key == Key.None || DefaultBindings.IsReserved(key)) return RebindOutcome.Reserved;
        var mine = _bindings[(int)action];
        Key old = mine.KeyIn(slot);
        if (old == key) return RebindOutcome.Unchanged;

        var otherSlot = slot == BindingSlot.Key ? BindingSlot.AltKey : BindingSlot.Key;
        if (mine.KeyIn(otherSlot) == key)
        {
            // Moving a key between this action's own two slots.
            if (old == Key.None) return RebindOutcome.Refused;
            Set(action, mine.WithKey(slot, key).WithKey(otherSlot, old));
            return RebindOutcome.Swapped;
        }

        if (FindKeyOwner(action, key, out var owner, out var ownerSlot))
        {
            other = owner;
            var theirs = _bindings[(int)owner].WithKey(ownerSlot, old);
            if (theirs.Key == Key.None)
            {
                // Their second key, if any, moves up rather than leaving them keyless.
                if (theirs.AltKey == Key.None) return RebindOutcome.Refused;
                theirs = new ActionBinding(theirs.AltKey, Key.None, theirs.Pad);
            }
            Set(owner, theirs);
            Set(action, mine.WithKey(slot, key));
            return RebindOutcome.Swapped;
        }

        Set(action, mine.WithKey(slot, key));
        return RebindOutcome.Bound;
    }

    /// <summary>Puts <paramref name="pad"/> on the action; taken from another action of its group by swapping, as keys are.</summary>
    public RebindOutcome Rebind(InputAction action, PadInput pad, out InputAction other)
    {
        other = action;
        if (pad == PadInput.None) return RebindOutcome.Reserved;
        var mine = _bindings[(int)action];
        if (mine.Pad == pad) return RebindOutcome.Unchanged;
        var group = DefaultBindings.GroupOf(action);
        foreach (var candidate in DefaultBindings.All)
        {
            if (candidate == action || DefaultBindings.GroupOf(candidate) != group || _bindings[(int)candidate].Pad != pad) continue;
            other = candidate;
            if (mine.Pad == PadInput.None) return RebindOutcome.Refused;
            Set(candidate, _bindings[(int)candidate] with { Pad = mine.Pad });
            Set(action, mine with { Pad = pad });
            return RebindOutcome.Swapped;
        }
        Set(action, mine with { Pad = pad });
        return RebindOutcome.Bound;
    }

    /// <summary>Takes the second key off the action (the main key always stays).</summary>
    public void ClearAltKey(InputAction action)
    {
        var mine = _bindings[(int)action];
        if (mine.AltKey != Key.None) Set(action, mine with { AltKey = Key.None });
    }

    public void SetSensitivity(int percent) => SetSetting(SensitivityKey, Math.Clamp(percent, MinSensitivity, MaxSensitivity), v => SensitivityPercent = v, SensitivityPercent);

    public void SetDeadZone(int percent) => SetSetting(DeadZoneKey, Math.Clamp(percent, MinDeadZone, MaxDeadZone), v => DeadZonePercent = v, DeadZonePercent);

    public void SetReturnSpeed(int perSecond) => SetSetting(ReturnSpeedKey, Math.Clamp(perSecond, MinReturnSpeed, MaxReturnSpeed), v => ReturnSpeed = v, ReturnSpeed);

    /// <summary>Every action and setting back to its default, and stored so.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in DefaultBindings.All) Set(action, DefaultBindings.For(action));
        SetSensitivity(DefaultSensitivity);
        SetDeadZone(DefaultDeadZone);
        SetReturnSpeed(DefaultReturnSpeed);
    }

    public static string StoreKey(InputAction action, BindingSlot slot) => $"{KeyPrefix}{action}.{slot}";

    bool FindKeyOwner(InputAction except, Key key, out InputAction owner, out BindingSlot slot)
    {
        var group = DefaultBindings.GroupOf(except);
        foreach (var candidate in DefaultBindings.All)
        {
            if (candidate == except || DefaultBindings.GroupOf(candidate) != group) continue;
            var binding = _bindings[(int)candidate];
            if (binding.Key == key) { owner = candidate; slot = BindingSlot.Key; return true; }
            if (binding.AltKey == key) { owner = candidate; slot = BindingSlot.AltKey; return true; }
        }
        owner = except;
        slot = BindingSlot.Key;
        return false;
    }

    void Set(InputAction action, ActionBinding binding)
    {
        _bindings[(int)action] = binding;
        _prefs.SetString(StoreKey(action, BindingSlot.Key), binding.Key.ToString());
        _prefs.SetString(StoreKey(action, BindingSlot.AltKey), binding.AltKey.ToString());
        _prefs.SetString(StoreKey(action, BindingSlot.Pad), binding.Pad.ToString());
        Version++;
    }

    void SetSetting(string key, int value, Action<int> apply, int current)
    {
        if (value == current) return;
        apply(value);
        _prefs.SetInt(key, value);
        Version++;
    }

    // Reading them back.

    void Load()
    {
        foreach (var action in DefaultBindings.All) _bindings[(int)action] = StoredOrDefault(action);
        foreach (var group in Enum.GetValues<BindingGroup>()) DropDuplicates(group);
        SensitivityPercent = StoredSetting(SensitivityKey, MinSensitivity, MaxSensitivity, DefaultSensitivity, "steering sensitivity");
        DeadZonePercent = StoredSetting(DeadZoneKey, MinDeadZone, MaxDeadZone, DefaultDeadZone, "stick dead zone");
        ReturnSpeed = StoredSetting(ReturnSpeedKey, MinReturnSpeed, MaxReturnSpeed, DefaultReturnSpeed, "steering return speed");
    }

    ActionBinding StoredOrDefault(InputAction action)
    {
        var fallback = DefaultBindings.For(action);
        string? problem = null;
        var key = ReadKey(action, BindingSlot.Key, fallback.Key, allowNone: false, ref problem);
        var altKey = ReadKey(action, BindingSlot.AltKey, fallback.AltKey, allowNone: true, ref problem);
        var pad = ReadPad(action, fallback.Pad, ref problem);
        if (problem is null && key == altKey) problem = $"names {key} twice";
        if (problem is null) return new ActionBinding(key, altKey, pad);
        _log.Warn($"Controls: the stored binding of {ControlNames.Of(action)} {problem}; it goes back to its default ({Describe(fallback)}).");
        return fallback;
    }

    Key ReadKey(InputAction action, BindingSlot slot, Key fallback, bool allowNone, ref string? problem)
    {
        string storeKey = StoreKey(action, slot);
        if (!_prefs.HasKey(storeKey)) return fallback;
        string text = _prefs.GetString(storeKey, "");
        if (TryParseName(text, out Key key) && (allowNone || key != Key.None) && !DefaultBindings.IsReserved(key)) return key;
        problem ??= $"names no usable key ({slot} = \"{text}\")";
        return fallback;
    }

    PadInput ReadPad(InputAction action, PadInput fallback, ref string? problem)
    {
        string storeKey = StoreKey(action, BindingSlot.Pad);
        if (!_prefs.HasKey(storeKey)) return fallback;
        string text = _prefs.GetString(storeKey, "");
        if (TryParseName(text, out PadInput pad)) return pad;
        problem ??= $"names no gamepad control (Pad = \"{text}\")";
        return fallback;
    }

    // Names only: Enum.TryParse also takes numbers and lists ("3", "A, B"), which a player never meant.
    static bool TryParseName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (text.Length == 0 || !char.IsLetter(text[0]) || text.Contains(',')) return false;
        return Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    /// <summary>
    /// A key or gamepad control two actions of the group share: the later action goes back to its default. Should
    /// that default clash with an earlier action too (the save moved other keys onto it), the whole group goes back to its defaults.
    /// </summary>
    void DropDuplicates(BindingGroup group)
    {
        for (int i = 0; i < ActionCount; i++)
        {
            var action = (InputAction)i;
            if (DefaultBindings.GroupOf(action) != group || !ClashesWithEarlier(action, _bindings[i], out var earlier)) continue;
            var fallback = DefaultBindings.For(action);
            _log.Warn($"Controls: {ControlNames.Of(action)} was stored with a control that {ControlNames.Of(earlier)} already has; it goes back to its default ({Describe(fallback)}).");
            _bindings[i] = fallback;
            if (ClashesWithEarlier(action, fallback, out _))
            {
                _log.Warn($"Controls: the stored {group.ToString().ToLowerInvariant()} controls overlap; they all go back to their defaults.");
                for (int j = 0; j < ActionCount; j++)
                {
                    if (DefaultBindings.GroupOf((InputAction)j) == group) _bindings[j] = DefaultBindings.For((InputAction)j);
                }
                return;
            }
        }
    }

    bool ClashesWithEarlier(InputAction action, ActionBinding binding, out InputAction earlier)
    {
        for (int j = 0; j < (int)action; j++)
        {
            if (DefaultBindings.GroupOf((InputAction)j) != DefaultBindings.GroupOf(action) || !Shares(_bindings[j], binding)) continue;
            earlier = (InputAction)j;
            return true;
        }
        earlier = action;
        return false;
    }

    static bool Shares(ActionBinding a, ActionBinding b) =>
        b.Uses(a.Key) || b.Uses(a.AltKey) || (a.Pad != PadInput.None && a.Pad == b.Pad);

    int StoredSetting(string key, int min, int max, int fallback, string what)
    {
        if (!_prefs.HasKey(key)) return fallback;
        int value = _prefs.GetInt(key);
        if (value >= min && value <= max) return value;
        _log.Warn($"Controls: the stored {what} {value} is outside {min} to {max}; it goes back to {fallback}.");
        return fallback;
    }

    static string Describe(ActionBinding binding)
    {
        string keys = binding.AltKey == Key.None ? ControlNames.Of(binding.Key) : $"{ControlNames.Of(binding.Key)} / {ControlNames.Of(binding.AltKey)}";
        return $"{keys}, gamepad {ControlNames.Of(binding.Pad)}";
    }
}
