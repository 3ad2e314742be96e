using System.Globalization;

namespace Longhaul.Game.Menu;

/// <summary>The one way the garage writes a price: digits grouped in thousands, then the unit ("36,000 coins").</summary>
public static class CoinText
{
    public static string Price(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture) + " coins";
}
