using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>
/// A handle that travels along a track, its position a value from 0 to 1 and its length a share of the track.
/// Dragging the handle moves it with the pointer; pressing the track elsewhere brings the handle's centre there first.
/// </summary>
public sealed class UiScrollBar : UiElement
{
    float _value;
    float _handleSize = 0.2f;
    float _grab;

    public UiScrollBar() => BlocksPointer = true;

    /// <summary>Kept between 0 and 1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (!Accept(value, nameof(Value))) return;
            float next = Math.Clamp(value, 0f, 1f);
            if (next == _value) return;
            _value = next;
            ValueChanged?.Invoke(next);
        }
    }

    /// <summary>The handle's length as a share of the track, kept between 0 and 1.</summary>
    public float HandleSize
    {
        get => _handleSize;
        set
        {
            if (Accept(value, nameof(HandleSize))) _handleSize = Math.Clamp(value, 0f, 1f);
        }
    }

    public UiScrollDirection Direction { get; set; } = UiScrollDirection.LeftToRight;

    public event Action<float>? ValueChanged;

    public Colour TrackColor { get; set; } = Colour.FromBytes(60, 64, 72);

    public Colour HandleColor { get; set; } = Colour.FromBytes(52, 120, 198);

    bool Horizontal => Direction is UiScrollDirection.LeftToRight or UiScrollDirection.RightToLeft;

    bool Reversed => Direction is UiScrollDirection.RightToLeft or UiScrollDirection.BottomToTop;

    /// <summary>The handle's rectangle in window pixels.</summary>
    public ScreenRect HandleRect
    {
        get
        {
            var track = ScreenRect;
            float length = Horizontal ? track.Width : track.Height;
            float handle = length * _handleSize;
            float travel = (length - handle) * (Reversed ? 1f - _value : _value);
            return Horizontal
                ? new ScreenRect(track.X + travel, track.Y, handle, track.Height)
                : new ScreenRect(track.X, track.Y + travel, track.Width, handle);
        }
    }

    internal override void HandlePress(in UiPointer pointer)
    {
        base.HandlePress(pointer);
        var handle = HandleRect;
        float along = Along(pointer.Position);
        float handleStart = Horizontal ? handle.X : handle.Y;
        float handleLength = Horizontal ? handle.Width : handle.Height;
        // Grabbed on the handle: keep the grip point under the pointer. Elsewhere: centre the handle on the pointer.
        _grab = handle.Contains(pointer.Position) ? along - handleStart : handleLength * 0.5f;
        SetFromPointer(pointer.Position);
    }

    internal override void HandleDrag(in UiPointer pointer) => SetFromPointer(pointer.Position);

    void SetFromPointer(Vector2 position)
    {
        var track = ScreenRect;
        float start = Horizontal ? track.X : track.Y;
        float length = Horizontal ? track.Width : track.Height;
        float travel = length * (1f - _handleSize);
        if (travel <= 0f) return;
        float t = Math.Clamp((Along(position) - _grab - start) / travel, 0f, 1f);
        Value = Reversed ? 1f - t : t;
    }

    float Along(Vector2 position) => Horizontal ? position.X : position.Y;

    bool Accept(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        UiWarning.Write(this, $"{nameof(UiScrollBar)} '{UiWarning.NameOf(this)}' ignored {what} = {value}.");
        return false;
    }
}
