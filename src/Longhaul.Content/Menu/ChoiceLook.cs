using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu;

/// <summary>
/// Makes one button of a group of choices read as chosen or not: the chosen one filled bright with a tick, the
/// others plain buttons. By default the chosen one is the button that cannot be pressed (a setting's button for
/// the state in force); a test of its own can say otherwise. It only changes colours and the tick, never whether
/// the button can be pressed.
/// </summary>
public sealed class ChoiceLook : Behaviour
{
    public UiButton Button = null!;
    public SceneObject Tick = null!;

    /// <summary>When set, decides whether this choice is the chosen one; otherwise an unpressable button is.</summary>
    public Func<bool>? IsChosen;

    public Colour PlainColour = MenuStyle.Secondary;
    public Colour PlainHover = MenuStyle.SecondaryHover;
    public Colour PlainPressed = MenuStyle.SecondaryPressed;
    public Colour ChosenColour = MenuStyle.Chosen;
    public Colour ChosenHover = MenuStyle.ChosenHover;

    bool _known;
    bool _chosen;

    /// <summary>Whether the button is drawn as the chosen one now.</summary>
    public bool ShowsChosen => _known && _chosen;

    protected override void OnEnable() => Refresh();

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        bool chosen = IsChosen?.Invoke() ?? !Button.Interactable;
        if (_known && chosen == _chosen) return;
        _known = true;
        _chosen = chosen;
        Tick.SetShown(chosen);
        Button.NormalColor = chosen ? ChosenColour : PlainColour;
        Button.HoverColor = chosen ? ChosenHover : PlainHover;
        Button.PressedColor = chosen ? ChosenColour : PlainPressed;
        // A setting's chosen button cannot be pressed; it must still look chosen, not switched off.
        Button.DisabledColor = ChosenColour;
    }
}
