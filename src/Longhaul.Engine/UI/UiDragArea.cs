using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>
/// A region that reports the pointer being dragged across it, for controls that read motion rather than clicks:
/// an on-screen steering wheel, a touch pad that orbits the camera. The drag goes on outside the region until the
/// pointer is released.
/// </summary>
public sealed class UiDragArea : UiElement
{
    public UiDragArea() => BlocksPointer = true;

    /// <summary>The pressed pointer started to move.</summary>
    public event Action<UiPointer>? DragStarted;

    /// <summary>The pressed pointer moved; <see cref="UiPointer.Delta"/> is the step since the last report.</summary>
    public event Action<UiPointer>? Dragged;

    /// <summary>The pointer was released (or the area hidden) after moving.</summary>
    public event Action<UiPointer>? DragEnded;

    /// <summary>Drawn behind whatever the area's children show; transparent by default.</summary>
    public Colour Color { get; set; } = Colour.Transparent;

    public bool IsDragging { get; private set; }

    internal override void HandleDragStart(in UiPointer pointer)
    {
        IsDragging = true;
        DragStarted?.Invoke(pointer);
    }

    internal override void HandleDrag(in UiPointer pointer) => Dragged?.Invoke(pointer);

    internal override void HandleDragEnd(in UiPointer pointer)
    {
        IsDragging = false;
        DragEnded?.Invoke(pointer);
    }
}
