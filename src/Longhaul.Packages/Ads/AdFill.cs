namespace Longhaul.Packages.Ads;

/// <summary>How the local ad service answers requests; tests set it, players always get <see cref="Fill"/>.</summary>
public enum AdFill
{
    /// <summary>Every load gets an advertisement, and it shows.</summary>
    Fill,

    /// <summary>Every load fails with "no fill".</summary>
    NoFill,

    /// <summary>Loads succeed, but showing fails.</summary>
    FailToShow,
}
