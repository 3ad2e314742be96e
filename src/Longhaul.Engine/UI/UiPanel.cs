using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>A plain coloured backing, optionally with rounded corners. It lets the pointer through unless told to block.</summary>
public sealed class UiPanel : UiElement
{
    public Colour Color { get; set; } = Colour.FromBytes(30, 34, 40, 230);

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }
}
