using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>
/// A coloured rectangle or a texture, which can show only part of itself: a bar filling from the left, or a
/// sweep around its centre (a loading circle, a parking gauge). Decorative by default: it lets the pointer through.
/// </summary>
public sealed class UiImage : UiElement
{
    float _fillAmount = 1f;

    /// <summary>Null for a plain coloured rectangle.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The rectangle's colour, or the tint a texture is multiplied by.</summary>
    public Colour Color { get; set; } = Colour.White;

    /// <summary>Corner radius in reference units, for plain coloured rectangles.</summary>
    public float CornerRadius { get; set; }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;

    /// <summary>Turn of a whole textured image about its centre, degrees clockwise on screen (an on-screen steering wheel).</summary>
    public float Rotation { get; set; }

    /// <summary>How much of the image is shown, kept between 0 and 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                UiWarning.Write(this, $"{nameof(UiImage)} '{UiWarning.NameOf(this)}' was given a fill amount that is not a number; it stays at {_fillAmount}.");
                return;
            }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }
}
