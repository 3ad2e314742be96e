namespace Longhaul.Engine.Rendering;

/// <summary>
/// What one engine quality level buys: how far the camera sees, the resolution the 3D is drawn at (a fraction of
/// the window), whether edges are smoothed, and how small (as a fraction of the view) an object may look before
/// it is left out, and every how many frames render-target cameras (the minimap) draw again.
/// </summary>
public readonly record struct QualityProfile(int Level, float DrawDistance, float RenderScale, bool AntiAliasing, float SmallestVisible,
    int TargetRefreshFrames)
{
    public const int LevelCount = 6;

    // 0 is for weak machines and 4 the normal "awesome"; 5 is there for strong ones.
    static readonly QualityProfile[] Table =
    [
        new(0, 150f, 0.5f, false, 0.02f, 3),
        new(1, 220f, 0.6f, false, 0.012f, 2),
        new(2, 320f, 0.75f, false, 0.006f, 2),
        new(3, 500f, 0.9f, false, 0.003f, 1),
        new(4, 800f, 1f, true, 0.0015f, 1),
        new(5, 1200f, 1f, true, 0f, 1),
    ];

    /// <summary>The profile of <paramref name="level"/>, clamped into 0..5.</summary>
    public static QualityProfile ForLevel(int level) => Table[Math.Clamp(level, 0, LevelCount - 1)];
}
