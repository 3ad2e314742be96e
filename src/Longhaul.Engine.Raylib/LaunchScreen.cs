using Longhaul.Engine.Rendering;

namespace Longhaul.Engine.Raylib;

/// <summary>
/// What the window shows from its first frame while the first scene is built: a title, a tagline and a stripe,
/// laid out as a centred logo at the UI's 1920 x 1080 reference size. A game whose first scene opens on a logo
/// passes the same look, so the hand-over is seamless.
/// </summary>
public sealed record LaunchScreen(string Title, string Tagline, Colour Background, Colour TitleColour, Colour TaglineColour, Colour StripeColour)
{
    /// <summary>Title size in reference pixels.</summary>
    public float TitleSize { get; init; } = 180f;

    public float TaglineSize { get; init; } = 32f;

    /// <summary>Offsets of the title's, the tagline's and the stripe's centres from the window's centre, in reference pixels.</summary>
    public float TitleOffset { get; init; } = -60f;

    public float TaglineOffset { get; init; } = 90f;

    public float StripeOffset { get; init; } = 160f;

    public float StripeWidth { get; init; } = 600f;

    public float StripeHeight { get; init; } = 10f;
}
