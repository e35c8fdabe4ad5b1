using System.Globalization;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Common;

/// <summary>
/// Buying something for coins, as every shop does it: the buy button opens the confirmation when the wallet
/// holds the price (the item waits under a stored key until then) or says how many coins are missing; the
/// confirmation pays and marks the item owned.
/// </summary>
public static class CoinShop
{
    /// <summary>The line shown when the wallet is short: "You need more (N) coins to buy this <paramref name="what"/>."</summary>
    public static string MissingCoinsText(int missing, string what) =>
        "You need more (" + missing.ToString(CultureInfo.InvariantCulture) + ") coins to buy this " + what + ".";

    /// <summary>
    /// The buy button: with <paramref name="price"/> in the wallet, shows <paramref name="confirmation"/> and stores
    /// <paramref name="item"/> under <paramref name="pendingKey"/>; otherwise writes the missing coins into
    /// <paramref name="notEnoughText"/> and shows <paramref name="notEnough"/>. Returns whether the wallet held the price.
    /// </summary>
    public static bool Offer(string item, int price, string pendingKey, GameObject? confirmation,
        GameObject? notEnough, Text? notEnoughText, string what)
    {
        var wallet = Wallet.Coins;
        if (wallet >= price)
        {
            confirmation?.SetActive(true);
            PlayerPrefs.SetString(pendingKey, item);
            return true;
        }
        if (notEnoughText is not null) notEnoughText.Value = MissingCoinsText(price - wallet, what);
        notEnough?.SetActive(true);
        return false;
    }

    /// <summary>
    /// The confirmation: pays <paramref name="price"/> and marks the item owned under <paramref name="ownedKey"/>.
    /// A wallet that no longer holds the price pays nothing, owns nothing and returns false.
    /// </summary>
    public static bool Buy(int price, string ownedKey)
    {
        if (!Wallet.TryPay(price)) return false;
        PlayerPrefs.SetString(ownedKey, PrefFlags.Yes);
        return true;
    }
}
