using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Menu;

/// <summary>Shorthands for the menu's UI pieces in the garage's style, so each screen reads as a layout.</summary>
internal static class UiKit
{
    public enum Tone
    {
        Primary,
        Secondary,
        Good,
    }

    public static SceneObject Group(this SceneBuilder b, string name, SceneObject parent)
    {
        var group = b.Create(name, parent);
        group.Add<UiRect>().Fill();
        return group;
    }

    public static UiPanel Panel(this SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Colour? colour = null, float radius = 24f)
    {
        var panel = b.Create<UiPanel>(name, parent);
        panel.Rect.Pin(anchor, offset, size);
        panel.Color = colour ?? MenuStyle.Card;
        panel.CornerRadius = radius;
        panel.BlocksPointer = true;
        return panel;
    }

    /// <summary>A full-window panel that also keeps the pointer off whatever lies under it.</summary>
    public static UiPanel Screen(this SceneBuilder b, string name, SceneObject parent, Colour colour)
    {
        var panel = b.Create<UiPanel>(name, parent);
        panel.Rect.Fill();
        panel.Color = colour;
        panel.BlocksPointer = true;
        return panel;
    }

    public static UiLabel Label(this SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, float fontSize = MenuStyle.Body, bool bold = false, Colour? colour = null, UiTextAlign align = UiTextAlign.Center)
    {
        var label = b.Create<UiLabel>(name, parent);
        label.Rect.Pin(anchor, offset, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Color = colour ?? MenuStyle.Text;
        label.Align = align;
        return label;
    }

    /// <summary>A button that sends <paramref name="command"/> to <paramref name="handler"/>, with its caption.</summary>
    public static UiButton CommandButton(this SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string caption, string command, Action<string> handler, Tone tone = Tone.Primary, float fontSize = MenuStyle.ButtonText)
    {
        var button = Button(b, name, parent, anchor, offset, size, caption, tone, fontSize);
        button.Command = command;
        button.CommandHandler = handler;
        return button;
    }

    /// <summary>A button that runs <paramref name="onClick"/>, with its caption.</summary>
    public static UiButton ActionButton(this SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size,
        string caption, Action onClick, Tone tone = Tone.Secondary, float fontSize = MenuStyle.ButtonText)
    {
        var button = Button(b, name, parent, anchor, offset, size, caption, tone, fontSize);
        button.Clicked += onClick;
        return button;
    }

    /// <summary>Every button under <paramref name="root"/> also plays the click sound.</summary>
    public static void AddClickSound(SceneObject root, Action play)
    {
        if (root.Get<UiButton>() is { } button) button.Clicked += play;
        for (int i = 0; i < root.ChildCount; i++) AddClickSound(root.GetChild(i), play);
    }

    static UiButton Button(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Tone tone, float fontSize)
    {
        var button = b.Create<UiButton>(name, parent);
        button.Rect.Pin(anchor, offset, size);
        (button.NormalColor, button.HoverColor, button.PressedColor) = tone switch
        {
            Tone.Good => (MenuStyle.Good, MenuStyle.GoodHover, MenuStyle.GoodPressed),
            Tone.Secondary => (MenuStyle.Secondary, MenuStyle.SecondaryHover, MenuStyle.SecondaryPressed),
            _ => (MenuStyle.Primary, MenuStyle.PrimaryHover, MenuStyle.PrimaryPressed),
        };
        button.DisabledColor = MenuStyle.Disabled;
        button.CornerRadius = Math.Min(24f, size.Y / 2f);
        var text = b.Create<UiLabel>(name + "Caption", button.Owner);
        text.Rect.Fill();
        text.Text = caption;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = MenuStyle.Text;
        return button;
    }
}
