using Longhaul.Engine.Core;

namespace Longhaul.Engine.UI;

/// <summary>
/// Something drawn on a canvas: it is shown while its object is shown in the hierarchy, laid out by the
/// <see cref="UiRect"/> on the same object (added when missing), and drawn after its parents and earlier siblings.
/// Elements that <see cref="BlocksPointer"/> take the pointer from whatever lies under them.
/// </summary>
public abstract class UiElement : Component
{
    UiRect? _rect;

    /// <summary>This element's layout.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = Owner.Get<UiRect>() ?? Owner.Add<UiRect>();
            return _rect;
        }
    }

    /// <summary>The element's rectangle in window pixels.</summary>
    public ScreenRect ScreenRect => Rect.GetScreenRect();

    /// <summary>Takes the pointer when it is over the element, so nothing under it sees the pointer.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>A non-interactable element still takes the pointer (a greyed-out button must not press what lies beneath) but ignores it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer is over this element and nothing above it takes the pointer.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The keyboard or gamepad focus is on this element.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The pointer went down on this element and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The canvas this element is drawn on, or null while it is not shown on one.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>The pointer went down on this element.</summary>
    public event Action? PointerDown;

    /// <summary>The press that started on this element ended, wherever the pointer is now (or the element was hidden meanwhile).</summary>
    public event Action? PointerUp;

    /// <summary>Position in the current draw order; later draws over earlier.</summary>
    internal int DrawIndex { get; set; } = -1;

    /// <summary>The parent the element had when the draw order was built, to notice a move in the tree.</summary>
    internal Transform? OrderedParent { get; set; }

    /// <summary>Slot in the system's list of shown elements.</summary>
    internal int ShownSlot { get; set; } = -1;

    /// <summary>Whatever the painter keeps for this element (encoded text, measured lines).</summary>
    internal object? PainterState { get; set; }

    protected sealed override void OnCreate() => _ = Rect;

    protected sealed override void OnEnable() => Runtime.Ui.Register(this);

    protected sealed override void OnDisable() => Runtime.Ui.Unregister(this);

    internal virtual void HandlePress(in UiPointer pointer) => PointerDown?.Invoke();

    internal virtual void HandleDragStart(in UiPointer pointer) { }

    internal virtual void HandleDrag(in UiPointer pointer) { }

    internal virtual void HandleDragEnd(in UiPointer pointer) { }

    /// <param name="over">The pointer is still over this element, nothing above it in the way: the press was a click.</param>
    internal virtual void HandleRelease(in UiPointer pointer, bool over) => PointerUp?.Invoke();
}
