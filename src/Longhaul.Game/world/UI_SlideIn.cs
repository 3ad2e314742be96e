using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Game.World;

/// <summary>
/// Makes a panel slide into its placed position each time it is shown, from one screen away on its side, closing a
/// share of the remaining distance every frame; <see cref="CloseWindow"/> sends a vertically sliding panel up out
/// of view.
/// </summary>
/// <remarks>
/// Positions are kept with y upward, as a designer describes a slide ("from the bottom" starts below); the layout's
/// offset runs downward, so it is flipped when written. One screen is measured in layout units, so the panel starts
/// fully out of view at any window size.
/// </remarks>
public sealed class UI_SlideIn : Behaviour
{
    public SlideType slideType = SlideType.FromBottom;

    /// <summary>Share of the remaining distance closed each frame, before easing; kept within 0 to 1.</summary>
    public float smooth = 0.5f;

    UiRect? rectObject;
    Vector2 anchoredPosition;
    Vector2 startingPosition;

    protected override void OnCreate()
    {
        rectObject = Get<UiRect>();
        if (rectObject is null)
        {
            Log.Warn($"UI_SlideIn on '{Owner.Name}' has no layout rectangle to slide.");
            return;
        }
        startingPosition = anchoredPosition = UpwardOf(rectObject.Offset);
    }

    protected override void OnEnable() => OpenWindow();

    public void OpenWindow()
    {
        if (!rectObject.Exists()) return;
        var screen = ScreenInLayoutUnits();
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y -= screen.Y; break;
            case SlideType.FromTop: startingPosition.Y += screen.Y; break;
            case SlideType.FromLeft: startingPosition.X -= screen.X; break;
            case SlideType.FromRight: startingPosition.X += screen.X; break;
        }
        rectObject.Offset = UpwardOf(startingPosition);
    }

    protected override void OnFrame()
    {
        if (!rectObject.Exists()) return;
        float c = Math.Clamp(smooth, 0f, 1f);
        float k = 3f * c * c - 2f * c * c * c;
        if (slideType is SlideType.FromBottom or SlideType.FromTop)
            startingPosition.Y = startingPosition.Y * (1f - k) + anchoredPosition.Y * k;
        else
            startingPosition.X = startingPosition.X * (1f - k) + anchoredPosition.X * k;
        rectObject.Offset = UpwardOf(startingPosition);
    }

    /// <summary>Raises the panel's target above the screen; only a vertically sliding panel moves there.</summary>
    public void CloseWindow() => anchoredPosition.Y = 1.25f * ScreenInLayoutUnits().Y;

    Vector2 ScreenInLayoutUnits()
    {
        var ui = Runtime.Ui;
        return ui.Scale > 0f ? ui.ScreenSize / ui.Scale : ui.ScreenSize;
    }

    static Vector2 UpwardOf(Vector2 offset) => new(offset.X, -offset.Y);
}
