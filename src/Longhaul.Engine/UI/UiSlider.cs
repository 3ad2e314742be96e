using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging along the rectangle from left
/// (minimum) to right (maximum). Every change of the value, from the player or from code, calls
/// <see cref="ValueChanged"/> with the new value.
/// </summary>
public sealed class UiSlider : UiElement
{
    float _min;
    float _max = 1f;
    float _value;

    public UiSlider() => BlocksPointer = true;

    public float Min
    {
        get => _min;
        set
        {
            if (!Accept(value, nameof(Min))) return;
            _min = value;
            Value = _value;
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            if (!Accept(value, nameof(Max))) return;
            _max = value;
            Value = _value;
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get;
        set
        {
            field = value;
            Value = _value;
        }
    }

    /// <summary>Kept between <see cref="Min"/> and <see cref="Max"/> (at <see cref="Min"/> while the two are crossed).</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (!Accept(value, nameof(Value))) return;
            float next = Fit(value);
            if (next == _value) return;
            _value = next;
            ValueChanged?.Invoke(next);
        }
    }

    /// <summary>Where the value sits between the ends, 0..1.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public event Action<float>? ValueChanged;

    public Colour TrackColor { get; set; } = Colour.FromBytes(60, 64, 72);

    public Colour FillColor { get; set; } = Colour.FromBytes(52, 120, 198);

    public Colour HandleColor { get; set; } = Colour.White;

    internal override void HandlePress(in UiPointer pointer)
    {
        base.HandlePress(pointer);
        SetFromPointer(pointer.Position);
    }

    internal override void HandleDrag(in UiPointer pointer) => SetFromPointer(pointer.Position);

    void SetFromPointer(Vector2 position)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0f) return;
        float t = Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f);
        Value = _min + t * (_max - _min);
    }

    float Fit(float value)
    {
        if (WholeNumbers) value = MathF.Round(value);
        if (value > _max) value = _max;
        if (value < _min) value = _min;
        return value;
    }

    bool Accept(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        UiWarning.Write(this, $"{nameof(UiSlider)} '{UiWarning.NameOf(this)}' ignored {what} = {value}.");
        return false;
    }
}
