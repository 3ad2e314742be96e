using Longhaul.Engine.UI;

namespace Longhaul.Packages.VehicleInput;

/// <summary>Whether an on-screen button is being held down with the pointer, from its down and up events.</summary>
internal sealed class HeldButton
{
    readonly Action _down;
    readonly Action _up;
    UiButton? _button;
    bool _held;

    public HeldButton()
    {
        _down = () => _held = true;
        _up = () => _held = false;
    }

    public UiButton? Button => _button;

    /// <summary>Held, and the button is still on screen.</summary>
    public bool IsHeld => _held && _button is { IsActive: true };

    public void Watch(UiButton? button)
    {
        if (button == _button) return;
        Unwatch();
        _button = button;
        if (button is null) return;
        button.PointerDown += _down;
        button.PointerUp += _up;
    }

    public void Unwatch()
    {
        if (_button is not null)
        {
            _button.PointerDown -= _down;
            _button.PointerUp -= _up;
        }
        _button = null;
        _held = false;
    }
}
