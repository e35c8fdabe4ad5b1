/*
 * Checks earning, paying and buying against a preferences store in a temporary directory, then the
 * ball shop's confirmation through the real screen. The wallet works on the static
 * PlayerPrefs.Store, so the first class swaps that store in its constructor and puts the old one
 * back in Dispose. Results are read both through the wallet and through a second store opened on
 * the same directory, which sees only what has reached the disk.
 */
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Common;

/// <summary>The one wallet every screen pays and earns through, and the coin shop flow both shops use.</summary>
[Collection("GameState")]
public sealed class WalletAndCoinShopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case an empty
    /// directory of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-wallet-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IPreferences _saved = PlayerPrefs.Store;

    public WalletAndCoinShopTests()
    {
        Directory.CreateDirectory(_dir);
        PlayerPrefs.Store = new PreferencesStore(_dir, TextWriter.Null);
    }

    public void Dispose()
    {
        PlayerPrefs.Store = _saved;
        // A directory that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>What a new start of the game would read from the data directory.</summary>
    private int StoredCoins => new PreferencesStore(_dir, TextWriter.Null).GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);

    /// <summary>
    /// The last row pins the upper limit: 150 added to a wallet 10 short of int.MaxValue stops at
    /// int.MaxValue instead of wrapping to a negative total.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 50)]
    [InlineData(120, 0, 120)]
    [InlineData(1000, 5000, 6000)]
    [InlineData(int.MaxValue - 10, 150, int.MaxValue)]
    public void Earning_adds_to_the_wallet_and_is_on_disk_at_once(int start, int earned, int total)
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, start);
        Assert.Equal(total, Wallet.Earn(earned));
        Assert.Equal(total, Wallet.Coins);
        Assert.Equal(total, StoredCoins);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), Wallet.CoinsText);
    }

    /// <summary>
    /// The limit is inclusive: 1000 coins pay a price of 1000 and leave 0, while 999 are refused
    /// and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(1500, 1000, true, 500)]
    [InlineData(999, 1000, false, 999)]
    [InlineData(0, 50, false, 0)]
    public void Paying_takes_the_price_only_when_the_wallet_holds_it(int start, int price, bool paid, int left)
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, start);
        Assert.Equal(paid, Wallet.TryPay(price));
        Assert.Equal(left, Wallet.Coins);
        Assert.Equal(left, StoredCoins);
    }

    [Fact]
    public void Negative_amounts_are_refused_and_change_nothing()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 300);
        Assert.Throws<ArgumentOutOfRangeException>(() => Wallet.Earn(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wallet.TryPay(-1));
        Assert.Equal(300, Wallet.Coins);
    }

    [Fact]
    public void Buying_with_a_wallet_that_no_longer_holds_the_price_pays_nothing_and_owns_nothing()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 40);
        Assert.False(CoinShop.Buy(50, PrefKeys.TrailOwnedKey(2)));
        Assert.Equal(40, Wallet.Coins);
        // A refused purchase must leave the ownership entry reading as its default; only the paid
        // one below turns it to Yes.
        Assert.Equal(PrefKeys.OwnedDefault, PlayerPrefs.GetString(PrefKeys.TrailOwnedKey(2), PrefKeys.OwnedDefault));

        PlayerPrefs.SetInt(PrefKeys.Coins, 50);
        Assert.True(CoinShop.Buy(50, PrefKeys.TrailOwnedKey(2)));
        Assert.Equal((0, PrefFlags.Yes), (Wallet.Coins, PlayerPrefs.GetString(PrefKeys.TrailOwnedKey(2), PrefKeys.OwnedDefault)));
    }
}

/// <summary>The ball shop's confirmation when the wallet was spent between the buy button and the confirmation.</summary>
[Collection("GameState")]
public sealed class ShopConfirmationTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_confirmation_for_a_price_the_wallet_no_longer_holds_buys_nothing_and_keeps_the_coins()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 1000);
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball5");
        _s.Click("SelectPlayer");
        Assert.True(_s.Shown("buyPlayerPopUp"));
        // The wallet drops while the pop-up is open, so the 1000 coins that let it open no longer
        // hold when the purchase is confirmed.
        PlayerPrefs.SetInt(PrefKeys.Coins, 400);

        _s.Click("BuyPlayer");

        Assert.Equal(400, _s.Coins);
        Assert.Equal(PrefFlags.No, PlayerPrefs.GetString(PrefKeys.Ball5Owned, PrefKeys.OwnedDefault));
        Assert.Equal("ball2", PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault));
        // The label must show the 400 written behind the screen's back, not the 1000 it was loaded
        // with.
        Assert.Equal("400", _s.TextOf("totalCoinsValue"));
    }
}
