using Longhaul.Engine.Core;

namespace Longhaul.Engine.UI;

/// <summary>
/// The shown canvases and elements of a running game, their draw order, and the pointer's way to them. The frame
/// loop calls <see cref="DeliverPointer"/> right after input is polled; the painter walks <see cref="DrawOrder"/>.
/// Draw order is canvas sort order, then the scene tree (parents before children, earlier siblings before later
/// ones); it is rebuilt only when something is shown, hidden or moved, never walked afresh every frame.
/// </summary>
public sealed class UiSystem
{
    /// <summary>The window size layouts are made for; other sizes scale by <see cref="Scale"/>.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    // Each pointer event goes to its element's handler with the event itself; no state is parked for it to read back.
    static readonly Action<Component, UiPointer> s_press = static (c, e) => ((UiElement)c).HandlePress(e);
    static readonly Action<Component, UiPointer> s_dragStart = static (c, e) => ((UiElement)c).HandleDragStart(e);
    static readonly Action<Component, UiPointer> s_drag = static (c, e) => ((UiElement)c).HandleDrag(e);
    static readonly Action<Component, UiPointer> s_dragEnd = static (c, e) => ((UiElement)c).HandleDragEnd(e);
    static readonly Action<Component, UiPointer> s_releaseOver = static (c, e) => ((UiElement)c).HandleRelease(e, over: true);
    static readonly Action<Component, UiPointer> s_releaseAway = static (c, e) => ((UiElement)c).HandleRelease(e, over: false);

    static int s_layoutVersion;

    readonly Runtime _runtime;
    readonly List<UiCanvas> _canvases = [];
    readonly List<UiCanvas> _sortedCanvases = [];
    readonly List<UiElement> _shown = [];
    readonly List<UiElement> _drawOrder = [];
    int _canvasesRegistered;
    bool _orderDirty = true;
    Vector2 _screenSize = new(1280f, 720f);
    float _scale = ScaleFor(new Vector2(1280f, 720f));

    UiElement? _hovered;
    UiElement? _pressed;
    Vector2 _pressPosition;
    Vector2 _lastPosition;
    bool _dragging;

    readonly UiNavigation _navigation;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _navigation = new UiNavigation(runtime, this);
    }

    /// <summary>The button the arrow keys or the d-pad have moved to, which Enter or the south button presses.</summary>
    public UiButton? Focused => _navigation.Focused;

    /// <summary>Puts the keyboard and gamepad focus on <paramref name="button"/> (kept only while it is reachable).</summary>
    public void Focus(UiButton? button) => _navigation.SetFocus(button);

    /// <summary>
    /// Window pixels per reference unit: the smaller of the width and height ratios, so a layout made for
    /// 1920 x 1080 always fits whole on screen whatever the window's shape; a wider or taller window just gives
    /// edge-anchored elements more room.
    /// </summary>
    public float Scale => _scale;

    /// <summary>The window size the layout was made for this frame, in pixels.</summary>
    public Vector2 ScreenSize => _screenSize;

    /// <summary>Shown elements on shown canvases, back to front.</summary>
    public IReadOnlyList<UiElement> DrawOrder => _drawOrder;

    /// <summary>Number of shown elements, on a canvas or not.</summary>
    public int ShownElementCount => _shown.Count;

    public UiElement? Hovered => _hovered;

    /// <summary>The element the current press started on, while the pointer is held.</summary>
    public UiElement? Pressed => _pressed;

    /// <summary>Bumped whenever anything that rectangles depend on changes; rectangles are cached against it.</summary>
    internal static int LayoutVersion => Volatile.Read(ref s_layoutVersion);

    /// <summary>Makes every cached rectangle recompute, after a change the layout could not notice by itself.</summary>
    public static void InvalidateLayout() => Interlocked.Increment(ref s_layoutVersion);

    /// <summary>Rebuilds the draw order before it is next used, after a change it could not notice by itself.</summary>
    public void InvalidateOrder()
    {
        _orderDirty = true;
        InvalidateLayout();
    }

    /// <summary>Brings window size and draw order up to date. The painter calls it before drawing.</summary>
    public void Refresh()
    {
        RefreshScreen();
        if (!_orderDirty) CheckParents();
        if (_orderDirty) RebuildOrder();
    }

    /// <summary>Frame step 1: hands the pointer's down, drag, up and click to the element under it.</summary>
    public void DeliverPointer()
    {
        Refresh();
        var input = _runtime.Input;
        Vector2 position = input.PointerPosition;

        // A press whose element went away still ends, so a held pedal never sticks when its panel closes.
        if (_pressed is not null && !_pressed.IsActive) EndPress(position, over: false);

        var hit = HitTest(position);
        SetHovered(hit);

        if (input.PointerPressed && _pressed is null) BeginPress(hit, position);
        else if (_pressed is not null && input.PointerHeld && position != _lastPosition) Move(position);

        if (_pressed is not null && !input.PointerHeld) EndPress(position, over: hit == _pressed);

        _navigation.Update(input);
    }

    /// <summary>The top-most shown element at <paramref name="position"/> that takes the pointer, or null.</summary>
    public UiElement? HitTest(Vector2 position)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var element = _drawOrder[i];
            if (element.BlocksPointer && element.ScreenRect.Contains(position)) return element;
        }
        return null;
    }

    internal void Register(UiCanvas canvas)
    {
        canvas.RegistrationNumber = _canvasesRegistered++;
        _canvases.Add(canvas);
        InvalidateOrder();
    }

    internal void Unregister(UiCanvas canvas)
    {
        _canvases.Remove(canvas);
        InvalidateOrder();
    }

    internal void Register(UiElement element)
    {
        element.ShownSlot = _shown.Count;
        _shown.Add(element);
        InvalidateOrder();
    }

    internal void Unregister(UiElement element)
    {
        int slot = element.ShownSlot;
        if (slot >= 0 && slot < _shown.Count && _shown[slot] == element)
        {
            var last = _shown[^1];
            _shown[slot] = last;
            last.ShownSlot = slot;
            _shown.RemoveAt(_shown.Count - 1);
        }
        element.ShownSlot = -1;
        element.Canvas = null;
        element.DrawIndex = -1;
        element.IsHovered = false;
        if (_hovered == element) _hovered = null;
        _navigation.Forget(element);
        InvalidateOrder();
    }

    void BeginPress(UiElement? hit, Vector2 position)
    {
        // A press on nothing, or on a disabled element, is swallowed: it goes to nobody, not to what lies beneath.
        if (hit is null || !hit.Interactable) return;
        _pressed = hit;
        _pressPosition = position;
        _lastPosition = position;
        _dragging = false;
        hit.IsPressed = true;
        _runtime.Invoke(hit, new UiPointer(position, Vector2.Zero, position), s_press, "PointerDown");
    }

    void Move(Vector2 position)
    {
        var pressed = _pressed!;
        var moved = new UiPointer(position, position - _lastPosition, _pressPosition);
        _lastPosition = position;
        if (!_dragging)
        {
            _dragging = true;
            _runtime.Invoke(pressed, moved, s_dragStart, "DragStart");
        }
        _runtime.Invoke(pressed, moved, s_drag, "Drag");
    }

    void EndPress(Vector2 position, bool over)
    {
        var pressed = _pressed!;
        _pressed = null;
        pressed.IsPressed = false;
        if (pressed.IsDestroyed) return;
        var released = new UiPointer(position, position - _lastPosition, _pressPosition);
        if (_dragging)
        {
            _dragging = false;
            _runtime.Invoke(pressed, released, s_dragEnd, "DragEnd");
        }
        _runtime.Invoke(pressed, released, over ? s_releaseOver : s_releaseAway, "PointerUp");
    }

    void SetHovered(UiElement? element)
    {
        if (_hovered == element) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = element;
        if (element is not null) element.IsHovered = true;
    }

    void RefreshScreen()
    {
        Vector2 size = _runtime.Input.ScreenSize;
        // A minimised window reports no size: keep the last real one rather than collapse every rectangle.
        if (!(size.X >= 1f && size.Y >= 1f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return;
        if (size == _screenSize) return;
        _screenSize = size;
        _scale = ScaleFor(size);
        InvalidateLayout();
    }

    static float ScaleFor(Vector2 size) => MathF.Min(size.X / ReferenceResolution.X, size.Y / ReferenceResolution.Y);

    void CheckParents()
    {
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var element = _drawOrder[i];
            if (element.Transform.Parent == element.OrderedParent) continue;
            InvalidateOrder();
            return;
        }
    }

    void RebuildOrder()
    {
        _orderDirty = false;
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            _drawOrder[i].Canvas = null;
            _drawOrder[i].DrawIndex = -1;
        }
        _drawOrder.Clear();

        // Insertion sort: stable (equal sort orders keep the order they were shown in) and free of allocations.
        _sortedCanvases.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            int at = _sortedCanvases.Count;
            while (at > 0 && Before(canvas, _sortedCanvases[at - 1])) at--;
            _sortedCanvases.Insert(at, canvas);
        }
        for (int i = 0; i < _sortedCanvases.Count; i++) Collect(_sortedCanvases[i].Owner, _sortedCanvases[i]);
    }

    static bool Before(UiCanvas a, UiCanvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationNumber < b.RegistrationNumber);

    void Collect(SceneObject sceneObject, UiCanvas canvas)
    {
        if (!sceneObject.IsShownInHierarchy) return;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A canvas inside a canvas draws in its own place in the canvas order.
            if (components[i] is UiCanvas nested && nested != canvas && nested.IsActive) return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement element || !element.IsActive) continue;
            element.Canvas = canvas;
            element.DrawIndex = _drawOrder.Count;
            element.OrderedParent = element.Transform.Parent;
            _drawOrder.Add(element);
        }
        var transform = sceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).Owner, canvas);
    }
}
