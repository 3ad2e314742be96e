namespace Longhaul.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    /// <summary>
    /// Lets the quality levels that smooth edges do so, by drawing the 3D into an off-screen 4x multisampled buffer
    /// (the window itself is never multisampled, so the fast levels pay nothing for it). False: no level smooths.
    /// </summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>
    /// Draws as fast as the machine can, for benchmarks only; the game is held to the display's refresh rate
    /// (60 frames a second when that is unknown) so a virtual screen or a driver without vsync does not spin.
    /// </summary>
    public bool UnlimitedFrameRate { get; init; }

    /// <summary>Opens the audio device; false runs silent (tests, benchmarks).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Stops after this many frames (windowed tests); null runs until the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>The UI's regular and bold typefaces (TrueType bytes); without them no UI is drawn.</summary>
    public (byte[] Regular, byte[] Bold)? Fonts { get; init; }

    /// <summary>Where F12 saves screenshots.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Shown from the first frame while the first scene is built; null shows a plain dark window.</summary>
    public LaunchScreen? LaunchScreen { get; init; }

    /// <summary>Ends the run once the first scene's first frame is on screen: for measuring how long launching takes.</summary>
    public bool QuitAfterFirstFrame { get; init; }
}
