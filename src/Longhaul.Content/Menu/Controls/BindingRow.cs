using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu.Controls;

/// <summary>One action's row of the controls screen: its main key, second key and gamepad buttons, each pressed to rebind.</summary>
internal sealed class BindingRow(InputAction action, UiButton key, UiButton altKey, UiButton pad)
{
    public InputAction Action => action;

    public UiButton ButtonFor(BindingSlot slot) => slot switch
    {
        BindingSlot.AltKey => altKey,
        BindingSlot.Pad => pad,
        _ => key,
    };

    public void Show(InputBindings bindings)
    {
        var binding = bindings[action];
        Caption(key).Text = ControlNames.Of(binding.Key);
        Caption(altKey).Text = binding.AltKey == Engine.Input.Key.None ? "-" : ControlNames.Of(binding.AltKey);
        Caption(pad).Text = ControlNames.Of(binding.Pad);
    }

    static UiLabel Caption(UiButton button) => button.Owner.GetChild(0).Get<UiLabel>()!;
}
