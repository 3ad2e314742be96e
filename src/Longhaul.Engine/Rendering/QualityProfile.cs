namespace Longhaul.Engine.Rendering;

/// <summary>
/// What one engine quality level buys: how far the camera sees, the resolution the 3D is drawn at (a fraction of
/// the window), whether edges are smoothed, and how small (as a fraction of the view) an object may look before
/// it is left out.
/// </summary>
public readonly record struct QualityProfile(int Level, float DrawDistance, float RenderScale, bool AntiAliasing, float SmallestVisible)
{
    public const int LevelCount = 6;

    // 0 is for weak machines and 4 the normal "awesome"; 5 is there for strong ones.
    static readonly QualityProfile[] Table =
    [
        new(0, 220f, 0.5f, false, 0.012f),
        new(1, 320f, 0.6f, false, 0.008f),
        new(2, 450f, 0.75f, false, 0.005f),
        new(3, 650f, 0.9f, false, 0.003f),
        new(4, 900f, 1f, true, 0.0015f),
        new(5, 1400f, 1f, true, 0f),
    ];

    /// <summary>The profile of <paramref name="level"/>, clamped into 0..5.</summary>
    public static QualityProfile ForLevel(int level) => Table[Math.Clamp(level, 0, LevelCount - 1)];
}
