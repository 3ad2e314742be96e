namespace Longhaul.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    /// <summary>Asks for 4x multisampling; quality levels that draw at full resolution get smooth edges from it.</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Opens the audio device; false runs silent (tests, benchmarks).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Stops after this many frames (windowed tests); null runs until the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>The UI's regular and bold typefaces (TrueType bytes); without them no UI is drawn.</summary>
    public (byte[] Regular, byte[] Bold)? Fonts { get; init; }

    /// <summary>Where F12 saves screenshots.</summary>
    public string? ScreenshotFolder { get; init; }
}
