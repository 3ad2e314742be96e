using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Driving;

/// <summary>
/// While the cab view is on, the chase camera rests (its picture would be drawn over in full anyway), and the
/// mirrors draw only on quality levels that can afford two more views of the world.
/// </summary>
public sealed class CabCameraSwitch : Behaviour
{
    /// <summary>The lowest quality level that draws the mirrors.</summary>
    public const int MirrorQualityLevel = 2;

    public Camera? ChaseCamera;
    public Camera CabCamera = null!;
    public CabSteeringWheel SteeringWheel = null!;
    public Camera[] MirrorCameras = [];
    public UiImage[] MirrorImages = [];

    int _quality = -1;

    protected override void OnEnable()
    {
        if (ChaseCamera is { IsDestroyed: false }) ChaseCamera.Enabled = false;
        _quality = -1;
        ApplyQuality();
    }

    protected override void OnDisable()
    {
        if (ChaseCamera is { IsDestroyed: false }) ChaseCamera.Enabled = true;
    }

    protected override void OnFrame() => ApplyQuality();

    void ApplyQuality()
    {
        int level = Runtime.Rendering.QualityLevel;
        if (level == _quality) return;
        _quality = level;
        bool mirrors = level >= MirrorQualityLevel;
        for (int i = 0; i < MirrorCameras.Length; i++) MirrorCameras[i].Enabled = mirrors;
        for (int i = 0; i < MirrorImages.Length; i++) MirrorImages[i].Owner.Parent?.SetShown(mirrors);
    }
}
