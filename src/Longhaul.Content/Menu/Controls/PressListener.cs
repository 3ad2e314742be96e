using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;

namespace Longhaul.Content.Menu.Controls;

/// <summary>
/// Finds the key or gamepad control the player presses next. Only a fresh press counts: a key that goes down, a
/// button that goes down, a trigger or stick pushed past half way from nearer its rest. So the Enter or the south
/// button that chose the row, still held, is never taken for the answer.
/// </summary>
internal sealed class PressListener
{
    const float PushedAt = 0.6f;

    static readonly Key[] s_keys = Enum.GetValues<Key>();

    readonly float[] _lastPush = new float[PadInputs.All.Length];

    /// <summary>Takes the state of the controls now as the rest, so only what is pressed from here on counts.</summary>
    public void Arm(InputState input)
    {
        foreach (var pad in PadInputs.All) _lastPush[(int)pad] = PadInputs.Raw(input, pad);
    }

    /// <summary>A key that went down this frame, or <see cref="Key.None"/>.</summary>
    public static Key NewKey(InputState input)
    {
        foreach (var key in s_keys)
        {
            if (key != Key.None && input.KeyDown(key)) return key;
        }
        return Key.None;
    }

    /// <summary>A gamepad control newly pressed this frame, or <see cref="PadInput.None"/>; call once per frame.</summary>
    public PadInput NewPad(InputState input)
    {
        var found = PadInput.None;
        foreach (var pad in PadInputs.All)
        {
            if (pad == PadInput.None) continue;
            float push = PadInputs.Raw(input, pad);
            bool fresh = PadInputs.IsButton(pad) ? input.ButtonDown(PadInputs.ButtonOf(pad)) : push > PushedAt && _lastPush[(int)pad] <= PushedAt;
            _lastPush[(int)pad] = push;
            if (fresh && found == PadInput.None) found = pad;
        }
        return found;
    }
}
