using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;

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

    /// <summary>
    /// A button of a group of choices that shows whether it is the chosen one (see <see cref="ChoiceLook"/>). Its
    /// caption sits on a face of its own, so the chosen button keeps a bright caption although it cannot be pressed.
    /// </summary>
    public static ChoiceLook MakeChoice(this SceneBuilder b, UiButton button, Func<bool>? isChosen = null)
    {
        var caption = button.Owner.GetChild(0).Get<UiLabel>()!;
        var face = b.Create(button.Owner.Name + "Face", button.Owner);
        face.Add<UiRect>().Fill();
        caption.Owner.Transform.SetParent(face.Transform, keepWorldPose: false);
        var size = button.Rect.Size;
        float tickSize = size.Y * 0.36f;
        var tick = TickMark(b, face, button.Owner.Name + "Tick", tickSize);
        // The caption centres in the room right of the tick, in both states, so it never jumps or hides behind it.
        float captionLeft = tickSize * 1.6f;
        caption.Rect.Pin(UiAnchor.Left, new Vector2(captionLeft, 0), new Vector2(size.X - captionLeft - tickSize * 0.4f, size.Y));
        var look = button.Owner.Add<ChoiceLook>();
        look.Button = button;
        look.Tick = tick;
        look.IsChosen = isChosen;
        return look;
    }

    /// <summary>A white disc with a tick drawn from small squares along the two strokes (the fonts carry no tick).</summary>
    static SceneObject TickMark(SceneBuilder b, SceneObject face, string name, float size)
    {
        var disc = b.Create<UiImage>(name, face);
        disc.Rect.Pin(UiAnchor.Left, new Vector2(size * 0.45f, 0), new Vector2(size, size));
        disc.Color = MenuStyle.TickMark;
        disc.CornerRadius = size / 2f;
        float dot = size * 0.16f;
        // Short stroke down to the bottom of the V, then the long stroke up to the right.
        (Vector2 From, Vector2 To)[] strokes = [(new(-0.24f, 0.02f), new(-0.06f, 0.2f)), (new(-0.06f, 0.2f), new(0.26f, -0.18f))];
        foreach (var (from, to) in strokes)
        {
            for (int i = 0; i <= 5; i++)
            {
                var at = Vector2.Lerp(from, to, i / 5f) * size;
                var square = b.Create<UiImage>(name + "Stroke", disc.Owner);
                square.Rect.Pin(UiAnchor.Center, at, new Vector2(dot, dot));
                square.Color = MenuStyle.Chosen;
                square.CornerRadius = dot / 3f;
            }
        }
        disc.Owner.Hide();
        return disc.Owner;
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
