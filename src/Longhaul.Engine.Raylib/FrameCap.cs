namespace Longhaul.Engine.Raylib;

/// <summary>The frame rate the game is held to: the display's refresh, or 60 when the display does not say.</summary>
public static class FrameCap
{
    public const int Fallback = 60;

    /// <summary><paramref name="refreshHz"/> as the monitor reports it; 0, negative or absurd readings fall back.</summary>
    public static int ForRefreshRate(int refreshHz) => refreshHz is >= 24 and <= 500 ? refreshHz : Fallback;
}
