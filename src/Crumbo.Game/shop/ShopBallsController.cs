using System.Globalization;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Shop;

/// <summary>
/// The ball shop: a live preview of one skin, its details (name, speed, weight, multiplier, price), one
/// button per skin, buying with coins, choosing an owned skin, and the way on to the trail shop, the
/// other games and home. Looking at a skin that is not owned never changes the stored selection.
/// </summary>
public sealed class ShopBallsController : ScreenController
{
    public const string TemplateFolder = "Rollix/Balls/";
    public static readonly Color32 NotOwnedTint = new(255, 0, 0, 255);
    /// <summary>An item button not shown in the panel: no frame and clear black, so only its own tile shows.</summary>
    public static readonly Color32 Unselected = new(0, 0, 0, 0);

    public GameObject? notEnoughPointsPopup;
    public Text? notEnoughPointsPopupText;
    public GameObject? buyPlayerPopUp;
    public Text? ballNameValue;
    public Text? totalCoinsValue;
    public Text? speedValue;
    public Text? weightValue;
    public Text? xValue;
    public int coins;
    public Text? priceLabel;
    public Text? priceValue;
    public Button? buyBallButton;
    public Button? playButton;
    public GameObject? currentBall;
    public string ball_for_buttons = BallSkins.FreeBall;
    public Button? ballImage1, ballImage2, ballImage3, ballImage4, ballImage5, ballImage6, ballImage7, ballImage8;
    public string ballBorderImage = "";

    /// <summary>Where the preview templates stand.</summary>
    public Vector2 previewPosition;

    /// <summary>The eight skin buttons; button N belongs to "ballN".</summary>
    public Button?[] BallImages => [ballImage1, ballImage2, ballImage3, ballImage4, ballImage5, ballImage6, ballImage7, ballImage8];

    protected override void Awake()
    {
        GameConstants.SCENE_FROM = SceneNames.MainScene;
        if (buyBallButton is not null) buyBallButton.Enabled = true;
        if (playButton is not null) playButton.Enabled = true;
        coins = Wallet.Coins;
        if (totalCoinsValue is not null) totalCoinsValue.Value = coins.ToString(CultureInfo.InvariantCulture);
        var ball = PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault);
        CreateNewBall(ball);
        SelectedPlayer(ball);
        Initilize(ball);
        ball_for_buttons = ball;
        musicSource = GetComponent<AudioSource>();
    }

    /// <summary>Shows a skin in the preview and the panel; nothing is stored.</summary>
    public void ClickedBallButton(string ball)
    {
        PlayAudio();
        CreateNewBall(ball);
        Initilize(ball);
        SelectedPlayer(ball);
    }

    public void CreateNewBall(string ball)
    {
        if (currentBall is { IsDestroyed: false }) Destroy(currentBall);
        currentBall = null;
        var template = Engine.Templates.Load(TemplateFolder + ball);
        if (template is null)
        {
            Engine.Log.WriteLine($"crumbo: there is no preview of the ball \"{ball}\" ({TemplateFolder}{ball})");
            return;
        }
        currentBall = Instantiate(template, previewPosition);
    }

    /// <summary>Chooses the panel button: play for the free ball and owned skins, buy for the others.</summary>
    public void Initilize(string ball)
    {
        if (ball == BallSkins.FreeBall)
        {
            ResetPlayButton(ball);
            return;
        }
        if (!BallSkins.IsPaid(ball)) return;
        ShopButtons.PlayOrBuy(OwnedKey(ball), () => ResetPlayButton(ball), () => ResetBuyButton(ball));
    }

    public void ResetPlayButton(string ball)
    {
        ball_for_buttons = ball;
        ShopButtons.ShowInstead(playButton, buyBallButton, () => PlayButton(ball));
    }

    public void ResetBuyButton(string ball) => ShopButtons.ShowInstead(buyBallButton, playButton, () => SelectPlayer(ball));

    /// <summary>Fills the details panel and marks the skin's button.</summary>
    public void SelectedPlayer(string player)
    {
        var skin = BallSkins.Find(player);
        var own = ShopButtons.MarkShown(BallImages, (skin?.Number ?? 0) - 1, Unselected, ballBorderImage, skin?.SelectionColor ?? Unselected);
        ShopButtons.ShowPrice(priceValue, priceLabel, null);
        if (skin is null) return;

        if (ballNameValue is not null) ballNameValue.Value = skin.Title;
        if (speedValue is not null) speedValue.Value = skin.Speed;
        if (weightValue is not null) weightValue.Value = skin.Weight;
        if (xValue is not null) xValue.Value = skin.Multiplier;
        if (skin.IsFree) return;
        if (PlayerPrefs.GetString(OwnedKey(player), PrefKeys.OwnedDefault) == PrefFlags.No)
        {
            ShopButtons.ShowPrice(priceValue, priceLabel, BallSkins.PriceText);
            if (own is not null) own.Color = NotOwnedTint;
        }
    }

    /// <summary>The buy button: opens the confirmation when the wallet holds the price, else says how much is missing.</summary>
    public void SelectPlayer(string player)
    {
        if (!BallSkins.IsPaid(player)) return;
        CoinShop.Offer(player, BallSkins.Price, PrefKeys.BuyPlayer, buyPlayerPopUp, notEnoughPointsPopup, notEnoughPointsPopupText, "ball");
    }

    /// <summary>The confirmation: pays, marks the skin owned and reopens the shop with it selected.</summary>
    public void BuyPlayer()
    {
        PlayAudio();
        var player = PlayerPrefs.GetString(PrefKeys.BuyPlayer, PrefKeys.BuyPlayerDefault);
        if (BallSkins.IsPaid(player) && CoinShop.Buy(BallSkins.Price, OwnedKey(player))) HideBuyPlayerPopUp(player);
        if (totalCoinsValue is not null) totalCoinsValue.Value = Wallet.CoinsText;
    }

    public void HideBuyPlayerPopUp(string player)
    {
        PlayAudio();
        buyPlayerPopUp?.SetActive(false);
        PlayerPrefs.SetString(PrefKeys.BallPrefab, player);
        Scenes.LoadScene(SceneNames.BallsScene);
    }

    public void CloseBuyPlayerPopUp() => ClosePopUp(buyPlayerPopUp);

    public void CloseNotEnoughPointsPopup() => ClosePopUp(notEnoughPointsPopup);

    public void PlayButton(string ball)
    {
        PlayerPrefs.SetString(PrefKeys.BallPrefab, ball);
        GoTo(SceneNames.DifficultLevelsScene);
    }

    public void HomeButton() => Leave(SceneNames.HomeScene1);

    public void ResetButton() => Leave(SceneNames.BallsScene);

    public void FreeSceneButton() => Leave(SceneNames.FreeScene);

    public void TrailSceneButton() => Leave(SceneNames.TrailsScene);

    public void CatapultsSceneButton() => Leave(SceneNames.CatapultsScene);

    public void FlappySceneButton() => Leave(SceneNames.FlappyBallTapScene);

    public void LineRunButton() => Leave(SceneNames.LineRunMainScene);

    public void MoveUpButton() => Leave(SceneNames.MoveUpTapScene);

    /// <summary>Every way out stores the last owned skin shown as the selection.</summary>
    private void Leave(string scene)
    {
        PlayerPrefs.SetString(PrefKeys.BallPrefab, ball_for_buttons);
        GoTo(scene);
    }

    private static string OwnedKey(string ball) => PrefKeys.BallOwnedKey(BallSkins.Find(ball)!.Number);
}
