using Longhaul.Engine.Core;

namespace Longhaul.Engine.UI;

/// <summary>
/// The root of a UI tree: the elements on its object and below it are laid out in reference units
/// (<see cref="UiSystem.ReferenceResolution"/>) and drawn over the 3D view. Canvases with a higher
/// <see cref="SortOrder"/> draw over, and take the pointer before, those with a lower one.
/// </summary>
public sealed class UiCanvas : Component
{
    int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsActive) Runtime.Ui.InvalidateOrder();
        }
    }

    /// <summary>
    /// Its buttons can take the keyboard and gamepad focus. Off for canvases shown while the arrow keys and the
    /// d-pad drive, so steering never walks the focus over the screen.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => Runtime.Ui.Scale;

    /// <summary>The whole window.</summary>
    public ScreenRect ScreenRect => new(0f, 0f, Runtime.Ui.ScreenSize.X, Runtime.Ui.ScreenSize.Y);

    internal int RegistrationNumber { get; set; }

    protected override void OnEnable() => Runtime.Ui.Register(this);

    protected override void OnDisable() => Runtime.Ui.Unregister(this);
}
