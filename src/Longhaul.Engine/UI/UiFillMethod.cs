namespace Longhaul.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum UiFillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>A sweep of 360 degrees around the centre, starting at the top and turning clockwise.</summary>
    Radial,
}
