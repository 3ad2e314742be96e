using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Minimap;

/// <summary>
/// A camera high above the vehicle this component sits on, looking straight down, drawing into its own picture
/// for a minimap view. It draws only while a shown minimap view displays it, so the trucks left in the garage
/// cost nothing.
/// </summary>
public sealed class MinimapCamera : Behaviour, IMinimapCamera
{
    SceneObject? _viewObject;
    Camera? _view;
    Texture? _picture;
    int _displayedBy;
    uint _layerMask = RenderLayers.MinimapMask;

    /// <summary>Metres above the vehicle.</summary>
    public float Height { get; set; } = 150f;

    /// <summary>Metres of ground across the picture.</summary>
    public float ViewSpan { get; set; } = 260f;

    /// <summary>True: the vehicle's heading is up on the picture. False: +Z (north) is up.</summary>
    public bool TurnsWithVehicle { get; set; } = true;

    /// <summary>Pixels along each side of the square picture.</summary>
    public int Resolution { get; set; } = 512;

    /// <summary>
    /// The layers the map draws: roads, landmarks and the map's own icons by default, a clean map of a few hundred
    /// objects rather than the whole scene.
    /// </summary>
    public uint LayerMask
    {
        get => _layerMask;
        set
        {
            _layerMask = value;
            if (_view is not null) _view.LayerMask = value;
        }
    }

    /// <summary>What shows where there is nothing to draw (off the edge of the world).</summary>
    public Colour Background { get; set; } = Colour.FromBytes(58, 74, 60);

    /// <summary>The camera drawing the picture, on its own object, made when this component is created.</summary>
    public Camera View => _view ?? throw new InvalidOperationException("The minimap camera is not created yet.");

    /// <summary>The picture a minimap view shows.</summary>
    public Texture Picture => _picture ?? throw new InvalidOperationException("The minimap camera is not created yet.");

    /// <summary>The heading up on the picture now, in degrees about the vertical (0 is +Z).</summary>
    public float PictureYaw { get; private set; }

    /// <summary>The camera draws: some view displays it and the vehicle is in the scene.</summary>
    public bool IsDrawing => _view is { Enabled: true } && _viewObject is { IsShownInHierarchy: true } && IsActive;

    protected override void OnCreate()
    {
        int size = Math.Clamp(Resolution, 64, 2048);
        _picture = Texture.RenderTarget($"{Owner.Name} minimap", size, size);
        _viewObject = Runtime.CreateObject($"{Owner.Name} minimap camera");
        _view = _viewObject.Add<Camera>();
        _view.Target = _picture;
        _view.Clear = CameraClear.SolidColour;
        _view.ClearColour = Background;
        // The map shows everything it frames, whatever the quality level's draw distance.
        _view.FollowsQuality = false;
        _view.LayerMask = _layerMask;
        _view.Depth = -10;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    protected override void OnDestroy()
    {
        if (_viewObject is { IsDestroyed: false }) _viewObject.Destroy();
    }

    protected override void OnAfterFrame() => Place();

    /// <summary>Puts the camera over the vehicle now (the frame does it after every update).</summary>
    public void Place()
    {
        if (_view is null) return;
        float height = float.IsFinite(Height) ? Math.Clamp(Height, 5f, 5000f) : 150f;
        float span = float.IsFinite(ViewSpan) ? Math.Clamp(ViewSpan, 10f, 20000f) : 260f;
        var vehicle = Transform;
        float yaw = 0f;
        if (TurnsWithVehicle)
        {
            var forward = vehicle.Forward;
            if (forward.X * forward.X + forward.Z * forward.Z > 1e-6f) yaw = MathF.Atan2(forward.X, forward.Z) * Angles.RadToDeg;
        }

        PictureYaw = yaw;
        _view.FieldOfView = 2f * MathF.Atan(span * 0.5f / height) * Angles.RadToDeg;
        _view.NearClip = MathF.Max(1f, height * 0.1f);
        _view.FarClip = height + 300f;
        _view.Transform.SetPose(vehicle.Position + new Vector3(0f, height, 0f), Angles.FromEuler(90f, yaw, 0f));
    }

    /// <summary>A view starts or stops displaying this camera.</summary>
    internal void SetDisplayed(bool displayed)
    {
        _displayedBy = Math.Max(0, _displayedBy + (displayed ? 1 : -1));
        Refresh();
    }

    void Refresh()
    {
        if (_view is null) return;
        bool draw = _displayedBy > 0 && IsActive;
        if (draw) Place();
        _view.Enabled = draw;
    }
}
