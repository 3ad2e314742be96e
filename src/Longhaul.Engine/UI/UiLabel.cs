using System.Globalization;
using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n' and, with <see cref="Wrap"/>, at spaces) of text. Setting the same text again
/// costs nothing, and <see cref="SetNumber"/> formats only when the number changes, so a counter shown every
/// frame does not allocate.
/// </summary>
public sealed class UiLabel : UiElement
{
    string _text = "";
    float _fontSize = 36f;
    int _number;
    bool _showsNumber;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _showsNumber = false;
            TextVersion++;
        }
    }

    /// <summary>Height of the type in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                UiWarning.Write(this, $"{nameof(UiLabel)} '{UiWarning.NameOf(this)}' was given font size {value}; it stays at {_fontSize}.");
                return;
            }
            _fontSize = value;
        }
    }

    public bool Bold { get; set; }

    public Colour Color { get; set; } = Colour.White;

    public UiTextAlign Align { get; set; } = UiTextAlign.Center;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Changes whenever <see cref="Text"/> does, so a painter can keep its encoded copy until then.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Shows a whole number in decimal, formatting it only when it differs from the one shown.</summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && _number == value) return;
        Text = value.ToString(CultureInfo.InvariantCulture);
        _number = value;
        _showsNumber = true;
    }
}
