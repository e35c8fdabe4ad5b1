using System.Globalization;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Common;

/// <summary>
/// The coins all four games and the shops share: read, earned and paid only here, and stored at once with
/// every change, so no screen keeps a copy that could overwrite another's.
/// </summary>
public static class Wallet
{
    /// <summary>The coins the player holds now.</summary>
    public static int Coins => PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);

    /// <summary>The coins as the screens show them: the whole number, no separators.</summary>
    public static string CoinsText => Coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds <paramref name="amount"/> coins (0 changes nothing) and returns the new total; the total stops at the largest whole number.</summary>
    public static int Earn(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var coins = Coins;
        if (amount == 0) return coins;
        var total = (int)Math.Min(int.MaxValue, (long)coins + amount);
        PlayerPrefs.SetInt(PrefKeys.Coins, total);
        return total;
    }

    /// <summary>Pays <paramref name="price"/> when the wallet holds it and returns true; otherwise changes nothing and returns false.</summary>
    public static bool TryPay(int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        var coins = Coins;
        if (coins < price) return false;
        PlayerPrefs.SetInt(PrefKeys.Coins, coins - price);
        return true;
    }
}
