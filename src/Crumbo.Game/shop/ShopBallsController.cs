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
public sealed class ShopBallsController : Component
{
    public const string TemplateFolder = "Rollix/Balls/";
    public static readonly Color32 NotOwnedTint = new(255, 0, 0, 255);
    public static readonly Color32 Unselected = new(0, 0, 0, 255);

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
    public AudioClip? buttonClickClip;
    public AudioSource? musicSource;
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
        coins = PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);
        if (totalCoinsValue is not null) totalCoinsValue.Value = coins.ToString(CultureInfo.InvariantCulture);
        var ball = PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault);
        CreateNewBall(ball);
        SelectedPlayer(ball);
        Initilize(ball);
        ball_for_buttons = ball;
        musicSource = GetComponent<AudioSource>();
    }

    public void PlayAudio()
    {
        if (GameConstants.IS_AUDIO_ENABLED) musicSource?.PlayOneShot(buttonClickClip);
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
        var owned = PlayerPrefs.GetString(OwnedKey(ball), PrefKeys.OwnedDefault);
        if (owned == PrefFlags.Yes) ResetPlayButton(ball);
        else if (owned == PrefFlags.No) ResetBuyButton(ball);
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
        ShopButtons.ClearAll(BallImages, Unselected);
        if (priceValue is not null) priceValue.Value = "";
        if (priceLabel is not null) priceLabel.Value = "";
        if (BallSkins.Find(player) is not { } skin) return;

        var own = ButtonOf(skin.Number);
        if (own is not null)
        {
            own.Sprite = ballBorderImage;
            own.Color = skin.SelectionColor;
        }
        if (ballNameValue is not null) ballNameValue.Value = skin.Title;
        if (speedValue is not null) speedValue.Value = skin.Speed;
        if (weightValue is not null) weightValue.Value = skin.Weight;
        if (xValue is not null) xValue.Value = skin.Multiplier;
        if (skin.IsFree) return;
        if (PlayerPrefs.GetString(OwnedKey(player), PrefKeys.OwnedDefault) == PrefFlags.No)
        {
            if (priceValue is not null) priceValue.Value = BallSkins.PriceText;
            if (priceLabel is not null) priceLabel.Value = "Coins";
            if (own is not null) own.Color = NotOwnedTint;
        }
    }

    /// <summary>The buy button: opens the confirmation when the wallet holds the price, else says how much is missing.</summary>
    public void SelectPlayer(string player)
    {
        if (!BallSkins.IsPaid(player)) return;
        var wallet = PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);
        if (wallet >= BallSkins.Price)
        {
            buyPlayerPopUp?.SetActive(true);
            PlayerPrefs.SetString(PrefKeys.BuyPlayer, player);
            return;
        }
        if (notEnoughPointsPopupText is not null)
            notEnoughPointsPopupText.Value = "You need more (" + (BallSkins.Price - wallet).ToString(CultureInfo.InvariantCulture) + ") coins to buy this ball.";
        notEnoughPointsPopup?.SetActive(true);
    }

    /// <summary>The confirmation: pays, marks the skin owned and reopens the shop with it selected.</summary>
    public void BuyPlayer()
    {
        PlayAudio();
        var player = PlayerPrefs.GetString(PrefKeys.BuyPlayer, PrefKeys.BuyPlayerDefault);
        var c = PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);
        if (BallSkins.IsPaid(player))
        {
            PlayerPrefs.SetInt(PrefKeys.Coins, c - BallSkins.Price);
            PlayerPrefs.SetString(OwnedKey(player), PrefFlags.Yes);
            HideBuyPlayerPopUp(player);
        }
        if (totalCoinsValue is not null) totalCoinsValue.Value = PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault).ToString(CultureInfo.InvariantCulture);
    }

    public void HideBuyPlayerPopUp(string player)
    {
        PlayAudio();
        buyPlayerPopUp?.SetActive(false);
        PlayerPrefs.SetString(PrefKeys.BallPrefab, player);
        Scenes.LoadScene(SceneNames.BallsScene);
    }

    public void CloseBuyPlayerPopUp()
    {
        PlayAudio();
        buyPlayerPopUp?.SetActive(false);
    }

    public void CloseNotEnoughPointsPopup()
    {
        PlayAudio();
        notEnoughPointsPopup?.SetActive(false);
    }

    public void PlayButton(string ball)
    {
        PlayAudio();
        PlayerPrefs.SetString(PrefKeys.BallPrefab, ball);
        Scenes.LoadScene(SceneNames.DifficultLevelsScene);
    }

    public void HomeButton() => Leave(SceneNames.HomeScene1);

    public void ResetButton() => Leave(SceneNames.BallsScene);

    public void FreeSceneButton() => Leave(SceneNames.FreeScene);

    public void TrailSceneButton() => Leave(SceneNames.TrailsScene);

    public void CatapultsSceneButton() => Leave(SceneNames.CatapultsScene);

    public void FlappySceneButton() => Leave(SceneNames.FlappyBallTapScene);

    public void LineRunButton() => Leave(SceneNames.LineRunMainScene);

    /// <summary>Every way out stores the last owned skin shown as the selection.</summary>
    private void Leave(string scene)
    {
        PlayAudio();
        PlayerPrefs.SetString(PrefKeys.BallPrefab, ball_for_buttons);
        Scenes.LoadScene(scene);
    }

    private Button? ButtonOf(int number) => number is >= 1 and <= 8 ? BallImages[number - 1] : null;

    private static string OwnedKey(string ball) => PrefKeys.BallOwnedKey(BallSkins.Find(ball)!.Number);
}
