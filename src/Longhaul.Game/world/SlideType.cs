namespace Longhaul.Game.World;

/// <summary>The side of the screen a panel slides in from.</summary>
public enum SlideType
{
    FromBottom = 0,
    FromTop = 1,
    FromLeft = 2,
    FromRight = 3,
}
