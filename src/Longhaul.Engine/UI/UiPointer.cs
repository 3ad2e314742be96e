namespace Longhaul.Engine.UI;

/// <summary>The pointer as an element sees it: where it is, how far it moved since the last event, and where it went down.</summary>
/// <param name="Position">Window pixels, origin at the top left.</param>
/// <param name="Delta">Movement since the previous event of this press, in window pixels.</param>
/// <param name="PressPosition">Where the current press started, in window pixels.</param>
public readonly record struct UiPointer(Vector2 Position, Vector2 Delta, Vector2 PressPosition)
{
    /// <summary>Movement since the press started, in window pixels.</summary>
    public Vector2 Total => Position - PressPosition;
}
