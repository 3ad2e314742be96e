using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu.Controls;

/// <summary>
/// A slider with its value written beside it and a minus and a plus button, which the focus ring reaches, so the
/// setting can be changed with the keyboard or the gamepad as well as by dragging.
/// </summary>
internal sealed class SettingSlider(UiSlider slider, UiLabel value, Func<int, string> format)
{
    public UiSlider Slider => slider;

    public UiButton? Minus { get; set; }

    public UiButton? Plus { get; set; }

    public void Show(int setting)
    {
        slider.Value = setting;
        value.Text = format(setting);
    }
}
