using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Minimap;

/// <summary>
/// The minimap on the HUD: a UI image showing the picture of its displayed camera. The camera draws only while
/// this view is shown and displays it.
/// </summary>
public sealed class MinimapView : Behaviour, IMinimapView
{
    IMinimapCamera? _displayed;
    MinimapCamera? _drawing;

    /// <summary>The image the picture goes on; the scene assigns it, else the first image on this object is used.</summary>
    public UiImage? Picture;

    /// <summary>An arrow at the picture's centre for the vehicle, turned to its heading when the map does not turn.</summary>
    public UiImage? VehicleMarker;

    /// <summary>What the image shows while no camera is displayed.</summary>
    public Colour EmptyColour { get; set; } = Colour.FromBytes(30, 34, 40, 220);

    public IMinimapCamera? DisplayedCamera
    {
        get => _displayed;
        set
        {
            _displayed = value;
            if (value is not null and not MinimapCamera)
                Log.Warn($"MinimapView on '{Owner.Name}': {value.GetType().Name} is not a minimap camera of this package; the map stays empty.");
            Refresh();
        }
    }

    protected override void OnCreate()
    {
        Picture ??= Get<UiImage>();
        if (Picture is null) Log.Warn($"MinimapView on '{Owner.Name}' has no image to show the map on.");
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    protected override void OnDestroy() => Release();

    protected override void OnAfterFrame()
    {
        if (VehicleMarker is null || _drawing is null) return;
        var forward = _drawing.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * Angles.RadToDeg;
        // The marker turns clockwise on screen as the vehicle turns right of the picture's up.
        VehicleMarker.Rotation = _drawing.TurnsWithVehicle ? 0f : _drawing.PictureYaw - heading;
    }

    void Refresh()
    {
        var camera = IsActive ? _displayed as MinimapCamera : null;
        if (camera is { IsDestroyed: true }) camera = null;
        if (camera != _drawing)
        {
            Release();
            _drawing = camera;
            camera?.SetDisplayed(true);
        }

        if (Picture is null) return;
        if (camera is not null)
        {
            Picture.Texture = camera.Picture;
            Picture.Color = Colour.White;
        }
        else
        {
            Picture.Texture = null;
            Picture.Color = EmptyColour;
        }
    }

    void Release()
    {
        if (_drawing is { IsDestroyed: false }) _drawing.SetDisplayed(false);
        _drawing = null;
    }
}
