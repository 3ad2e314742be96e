using Longhaul.Engine.Storage;
using Longhaul.Game.Menu;

namespace Longhaul.Game.State;

/// <summary>
/// The one way the coin balance changes. The balance lives twice, saved under "TotalMoney" and as the run's
/// working copy <see cref="MainUI.TotalMoney"/>; every change applies its amount to the saved value and writes
/// the result to both, so a later save of the working copy can never undo an earlier change.
/// </summary>
public static class CoinBalance
{
    /// <summary>Loads the working copy from the store (the menu does this when it opens).</summary>
    public static void Load(PreferenceStore prefs) => MainUI.TotalMoney = prefs.GetInt(PrefKeys.TotalMoney);

    public static void Set(PreferenceStore prefs, int coins)
    {
        int value = Math.Max(0, coins);
        prefs.SetInt(PrefKeys.TotalMoney, value);
        MainUI.TotalMoney = value;
    }

    public static void Earn(PreferenceStore prefs, int coins) => Change(prefs, Math.Max(0, coins));

    /// <summary>Takes <paramref name="coins"/> when the balance covers them; false (and nothing changes) otherwise.</summary>
    public static bool TrySpend(PreferenceStore prefs, int coins)
    {
        if (coins < 0 || MainUI.TotalMoney < coins) return false;
        Change(prefs, -coins);
        return true;
    }

    static void Change(PreferenceStore prefs, int delta)
    {
        long next = (long)prefs.GetInt(PrefKeys.TotalMoney) + delta;
        Set(prefs, (int)Math.Clamp(next, 0, int.MaxValue));
    }
}
