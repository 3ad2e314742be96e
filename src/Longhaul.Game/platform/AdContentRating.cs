namespace Longhaul.Game.Platform;

/// <summary>The ceiling for the content rating of the advertisements the service may serve.</summary>
public enum AdContentRating
{
    Unspecified,
    G,
    PG,
    T,
    MA,
}
