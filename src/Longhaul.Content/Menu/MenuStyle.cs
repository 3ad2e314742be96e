using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu;

/// <summary>The garage's look: one palette and a few type sizes, in reference units of a 1920 x 1080 screen.</summary>
internal static class MenuStyle
{
    public static readonly UiColor Backdrop = new(12, 16, 24, 150);
    public static readonly UiColor Card = new(20, 26, 36, 225);

    /// <summary>For screens that sit on top of another one and must hide it.</summary>
    public static readonly UiColor SolidCard = new(20, 26, 36, 255);
    public static readonly UiColor CardEdge = new(255, 196, 40);
    public static readonly UiColor Primary = new(236, 150, 24);
    public static readonly UiColor PrimaryHover = new(250, 174, 50);
    public static readonly UiColor PrimaryPressed = new(196, 118, 10);
    public static readonly UiColor Secondary = new(48, 104, 170);
    public static readonly UiColor SecondaryHover = new(70, 130, 200);
    public static readonly UiColor SecondaryPressed = new(32, 78, 132);
    public static readonly UiColor Good = new(46, 160, 90);
    public static readonly UiColor GoodHover = new(66, 186, 112);
    public static readonly UiColor GoodPressed = new(30, 120, 64);
    public static readonly UiColor Disabled = new(70, 76, 86, 200);
    public static readonly UiColor Text = new(244, 244, 240);
    public static readonly UiColor MutedText = new(176, 184, 196);
    public static readonly UiColor Gold = new(255, 206, 64);
    public static readonly UiColor Highlight = new(255, 196, 40, 255);

    public const float Title = 120f;
    public const float Heading = 56f;
    public const float ButtonText = 38f;
    public const float Body = 32f;
    public const float Small = 26f;
}
