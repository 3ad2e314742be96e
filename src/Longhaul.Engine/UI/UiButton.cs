using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>
/// A pressable rectangle. A click is the pointer going down and coming up on this same button while it is
/// interactable; the click calls <see cref="Clicked"/> and hands <see cref="Command"/> to <see cref="CommandHandler"/>,
/// the one way a scene's command handler hears of its buttons. A disabled button is drawn in <see cref="DisabledColor"/>.
/// </summary>
public sealed class UiButton : UiElement
{
    public UiButton() => BlocksPointer = true;

    /// <summary>The name of what the button does, as its scene's command handler knows it.</summary>
    public string Command { get; set; } = "";

    /// <summary>Receives <see cref="Command"/> on every click.</summary>
    public Action<string>? CommandHandler { get; set; }

    public event Action? Clicked;

    /// <summary>Optional picture, tinted by the colour of the button's state.</summary>
    public Texture? Texture { get; set; }

    public Colour NormalColor { get; set; } = Colour.FromBytes(52, 120, 198);

    public Colour HoverColor { get; set; } = Colour.FromBytes(74, 144, 222);

    public Colour PressedColor { get; set; } = Colour.FromBytes(34, 88, 150);

    public Colour DisabledColor { get; set; } = Colour.FromBytes(96, 100, 108, 160);

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>The colour for the button's state now: disabled, pressed (held and over it), hovered, or normal.</summary>
    public Colour CurrentColor =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered || IsFocused ? HoverColor
        : NormalColor;

    /// <summary>Runs the click as if the player had clicked, for code that presses a button on the player's behalf.</summary>
    public void Click()
    {
        if (!Interactable || !IsActive) return;
        Clicked?.Invoke();
        CommandHandler?.Invoke(Command);
    }

    internal override void HandleRelease(in UiPointer pointer, bool over)
    {
        base.HandleRelease(pointer, over);
        if (over) Click();
    }
}
