using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Menu;

/// <summary>
/// The garage's logo panel as plain values, for the window's launch screen: the launcher shows the same logo from
/// the very first frame, so the hand-over to the scene's own logo panel cannot be seen.
/// </summary>
public static class LaunchLook
{
    public const string Title = "LONGHAUL";

    public const string Tagline = "a trucking game";

    public static Colour Background => Colour.FromBytes(16, 20, 28);

    public static Colour TitleColour => MenuStyle.Gold;

    public static Colour TaglineColour => MenuStyle.MutedText;

    public static Colour StripeColour => MenuStyle.Primary;

    /// <summary>Title size in the UI's reference pixels.</summary>
    public const float TitleSize = MenuStyle.Title * 1.5f;

    public const float TaglineSize = MenuStyle.Body;
}
