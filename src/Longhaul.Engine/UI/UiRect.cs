using Longhaul.Engine.Core;

namespace Longhaul.Engine.UI;

/// <summary>
/// Where an element sits inside its parent's rectangle. The anchors pick a point or a span of the parent (0..1 on
/// each axis, Y downward); <see cref="Size"/> is added to the span, and the element's <see cref="Pivot"/> is placed
/// <see cref="Offset"/> away from the anchored point. Offset and size are in reference units, so a layout made for
/// 1920 x 1080 scales with the window.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = UiAnchor.Center;
    Vector2 _anchorMax = UiAnchor.Center;
    Vector2 _pivot = UiAnchor.Center;
    Vector2 _offset;
    Vector2 _size = new(100f, 100f);
    ScreenRect _cached;
    int _cachedVersion = -1;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>From the anchored point to the pivot, in reference units.</summary>
    public Vector2 Offset { get => _offset; set => Set(ref _offset, value); }

    /// <summary>Added to the span between the anchors, in reference units; with both anchors at one point it is the whole size.</summary>
    public Vector2 Size { get => _size; set => Set(ref _size, value); }

    /// <summary>Pins the element to one point of its parent, with its own matching point as the pivot (a top-right anchor pins the element's top-right corner).</summary>
    public UiRect Pin(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Covers the parent, less <paramref name="margin"/> reference units on every side.</summary>
    public UiRect Fill(float margin = 0f)
    {
        AnchorMin = UiAnchor.TopLeft;
        AnchorMax = UiAnchor.BottomRight;
        Pivot = UiAnchor.Center;
        Offset = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>The element's rectangle in window pixels this frame.</summary>
    public ScreenRect GetScreenRect()
    {
        var ui = Runtime.Ui;
        int version = UiSystem.LayoutVersion;
        if (_cachedVersion == version) return _cached;
        _cached = Compute(ui);
        _cachedVersion = version;
        return _cached;
    }

    protected override void OnCreate()
    {
        var first = Owner.Get<UiRect>();
        if (first != this) Runtime.Log.Warn($"'{Owner.Name}' has a second {nameof(UiRect)}, which nothing reads; set the layout on the first one.");
    }

    ScreenRect Compute(UiSystem ui)
    {
        // A canvas always covers the window, whatever layout its object carries.
        if (Owner.Get<UiCanvas>() is not null) return FullWindow(ui);

        ScreenRect parent = ParentRect(ui);
        float scale = ui.Scale;
        Vector2 parentSize = parent.Size;
        Vector2 span = (_anchorMax - _anchorMin) * parentSize;
        Vector2 size = Vector2.Max(Vector2.Zero, span + _size * scale);
        Vector2 anchored = parent.Position + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * parentSize;
        Vector2 topLeft = anchored + _offset * scale - _pivot * size;
        return new ScreenRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    ScreenRect ParentRect(UiSystem ui)
    {
        for (var p = Owner.Parent; p is not null; p = p.Parent)
        {
            var rect = p.Get<UiRect>();
            if (rect is not null) return rect.GetScreenRect();
            if (p.Get<UiCanvas>() is not null) return FullWindow(ui);
        }
        return FullWindow(ui);
    }

    static ScreenRect FullWindow(UiSystem ui) => new(0f, 0f, ui.ScreenSize.X, ui.ScreenSize.Y);

    void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            UiWarning.Write(this, $"{nameof(UiRect)} on '{UiWarning.NameOf(this)}' ignored a non-finite value {value}.");
            return;
        }
        if (field == value) return;
        field = value;
        UiSystem.InvalidateLayout();
    }
}
