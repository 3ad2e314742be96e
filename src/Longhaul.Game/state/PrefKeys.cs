using System.Globalization;

namespace Longhaul.Game.State;

/// <summary>
/// The keys of everything the game saves between runs. Switch settings hold 1 or 2, and which of the two means
/// "on" differs by key (see each constant). Indexed records are self-indexed: the record of index n says yes
/// exactly when it holds n.
/// </summary>
public static class PrefKeys
{
    /// <summary>Coin balance.</summary>
    public const string TotalMoney = "TotalMoney";

    /// <summary>1 = muted (audio listener paused), 2 = sound on.</summary>
    public const string Sound = "Sound";

    /// <summary>1 = fog on; anything else = off.</summary>
    public const string Fog = "Fog";

    /// <summary>1 = night lighting; anything else = day.</summary>
    public const string Day = "Day";

    /// <summary>1 = road traffic off; anything else = on.</summary>
    public const string Traffic = "Traffic";

    /// <summary>1 = fast (quality level 0), 2 = normal (level 2), 3 = awesome (level 4).</summary>
    public const string QualitySetting = "QualitySetting";

    /// <summary>Present once the one-time graphics notice has been started.</summary>
    public const string Graphics = "Graphics";

    /// <summary>The last owned truck the garage showed.</summary>
    public const string TruckNoUnlock = "TruckNoUnlock";

    /// <summary>The last owned trailer the garage showed.</summary>
    public const string TrailerNoUnlock = "TrailerNoUnlock";

    /// <summary>"Yes" = consent to personalised advertising; anything else = none. Read with the default "Yes".</summary>
    public const string IsPrivacyPolicyAccepted = "IsPrivacyPolicyAccepted";

    /// <summary>Truck <paramref name="truck"/> is owned when this holds <paramref name="truck"/>.</summary>
    public static string TruckNo(int truck) => "TruckNo" + Decimal(truck);

    /// <summary>Trailer <paramref name="trailer"/> is owned when this holds <paramref name="trailer"/>.</summary>
    public static string TrailerNo(int trailer) => "TrailerNo" + Decimal(trailer);

    /// <summary>The intro camera flight of truck <paramref name="truck"/> has played when this holds <paramref name="truck"/>.</summary>
    public static string WhichTruckNo(int truck) => "WhichTruckNo" + Decimal(truck);

    /// <summary>Route <paramref name="route"/> of map location <paramref name="location"/> is completed when this holds <paramref name="route"/>; -1 = seen.</summary>
    public static string Route(int location, int route) => "WhichMap" + Decimal(location) + "WhichRoute" + Decimal(route);

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
