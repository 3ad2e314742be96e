namespace Longhaul.Engine.Input.Bindings;

/// <summary>The controls of one action: a main key (never none), an optional second key, and a gamepad control.</summary>
public readonly record struct ActionBinding(Key Key, Key AltKey, PadInput Pad)
{
    public bool Uses(Key key) => key != Key.None && (Key == key || AltKey == key);

    public Key KeyIn(BindingSlot slot) => slot == BindingSlot.AltKey ? AltKey : Key;

    public ActionBinding WithKey(BindingSlot slot, Key key) => slot == BindingSlot.AltKey ? this with { AltKey = key } : this with { Key = key };
}
