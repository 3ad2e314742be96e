using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu;

/// <summary>The garage's look: one palette and a few type sizes, in reference units of a 1920 x 1080 screen.</summary>
internal static class MenuStyle
{
    public static readonly Colour Backdrop = Colour.FromBytes(12, 16, 24, 150);
    public static readonly Colour Card = Colour.FromBytes(20, 26, 36, 225);

    /// <summary>For screens that sit on top of another one and must hide it.</summary>
    public static readonly Colour SolidCard = Colour.FromBytes(20, 26, 36, 255);
    public static readonly Colour CardEdge = Colour.FromBytes(255, 196, 40);
    public static readonly Colour Primary = Colour.FromBytes(236, 150, 24);
    public static readonly Colour PrimaryHover = Colour.FromBytes(250, 174, 50);
    public static readonly Colour PrimaryPressed = Colour.FromBytes(196, 118, 10);
    public static readonly Colour Secondary = Colour.FromBytes(48, 104, 170);
    public static readonly Colour SecondaryHover = Colour.FromBytes(70, 130, 200);
    public static readonly Colour SecondaryPressed = Colour.FromBytes(32, 78, 132);
    public static readonly Colour Good = Colour.FromBytes(46, 160, 90);
    public static readonly Colour GoodHover = Colour.FromBytes(66, 186, 112);
    public static readonly Colour GoodPressed = Colour.FromBytes(30, 120, 64);
    public static readonly Colour Disabled = Colour.FromBytes(70, 76, 86, 200);

    /// <summary>The choice in force: bright and filled, so it cannot be read as switched off.</summary>
    public static readonly Colour Chosen = Colour.FromBytes(40, 178, 98);
    public static readonly Colour ChosenHover = Colour.FromBytes(60, 198, 118);
    public static readonly Colour TickMark = Colour.FromBytes(255, 255, 255);
    public static readonly Colour Text = Colour.FromBytes(244, 244, 240);
    public static readonly Colour MutedText = Colour.FromBytes(176, 184, 196);
    public static readonly Colour Gold = Colour.FromBytes(255, 206, 64);
    public static readonly Colour Highlight = Colour.FromBytes(255, 196, 40, 255);

    public const float Title = 120f;
    public const float Heading = 56f;
    public const float ButtonText = 38f;
    public const float Body = 32f;
    public const float Small = 26f;
}
