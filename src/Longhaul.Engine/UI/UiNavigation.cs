using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;

namespace Longhaul.Engine.UI;

/// <summary>
/// Moving through the shown buttons without a mouse: the menu's direction controls (by default the arrow keys and
/// the gamepad's d-pad) move the focus to the nearest reachable button in that direction, and its press control
/// (Enter, the gamepad's south button) presses it. A button is
/// reachable when nothing that takes the pointer lies over its centre, so a pop-up or an open panel keeps the
/// focus to itself. The focused button wears its hover look.
/// </summary>
internal sealed class UiNavigation(Runtime runtime, UiSystem ui)
{
    static readonly Action<Component> s_click = static c => ((UiButton)c).Click();

    UiButton? _focused;

    public UiButton? Focused => _focused;

    public void Update(InputState input)
    {
        if (_focused is not null && !IsReachable(_focused)) SetFocus(null);

        var bindings = runtime.Bindings;
        Vector2 direction = Direction(input, bindings);
        if (direction != Vector2.Zero)
        {
            var next = _focused is null ? FirstReachable() : Nearest(_focused, direction);
            if (next is not null) SetFocus(next);
        }

        // Alt+Enter belongs to the window (fullscreen), not to the focused button.
        bool windowShortcut = (input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt)) && input.KeyDown(Key.Enter);
        if (_focused is not null && bindings.Down(input, InputAction.MenuPress) && !windowShortcut)
        {
            runtime.Invoke(_focused, s_click, "Click");
        }
    }

    public void Forget(UiElement element)
    {
        if (_focused == element) SetFocus(null);
    }

    static Vector2 Direction(InputState input, InputBindings bindings)
    {
        if (bindings.Down(input, InputAction.MenuUp)) return new Vector2(0f, -1f);
        if (bindings.Down(input, InputAction.MenuDown)) return new Vector2(0f, 1f);
        if (bindings.Down(input, InputAction.MenuLeft)) return new Vector2(-1f, 0f);
        if (bindings.Down(input, InputAction.MenuRight)) return new Vector2(1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>The reachable button nearest the top-left corner: where reading starts.</summary>
    UiButton? FirstReachable()
    {
        UiButton? best = null;
        float bestScore = float.MaxValue;
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not UiButton button || !IsReachable(button)) continue;
            var centre = button.ScreenRect.Center;
            float score = centre.Y * 2f + centre.X;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    /// <summary>The reachable button that lies most squarely in <paramref name="direction"/> from <paramref name="from"/>.</summary>
    UiButton? Nearest(UiButton from, Vector2 direction)
    {
        var origin = from.ScreenRect.Center;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not UiButton button || button == from || !IsReachable(button)) continue;
            var offset = button.ScreenRect.Center - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Sideways distance counts double, so the focus goes straight on before it goes diagonal.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    bool IsReachable(UiButton button) =>
        button.IsActive && button.Interactable && button.Canvas is { Navigable: true } && ui.HitTest(button.ScreenRect.Center) == button;

    public void SetFocus(UiButton? button)
    {
        if (_focused == button) return;
        if (_focused is not null) _focused.IsFocused = false;
        _focused = button;
        if (button is not null) button.IsFocused = true;
    }
}
