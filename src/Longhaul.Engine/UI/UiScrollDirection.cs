namespace Longhaul.Engine.UI;

/// <summary>Which way a scroll bar's handle moves as its value goes from 0 to 1.</summary>
public enum UiScrollDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}
