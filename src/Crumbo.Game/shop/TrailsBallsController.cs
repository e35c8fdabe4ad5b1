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
/// The trail shop: a real catapult ball in the selected skin wearing the trail under inspection (pull it
/// and let go to see the trail), one button per trail, buying with coins, and the way on to the level
/// select page of the current level. The stored trail is always an owned one, or trail 1.
/// </summary>
public sealed class TrailsBallsController : ScreenController
{
    public const string TemplateFolder = TemplatePaths.CatapultBall;
    public static readonly Vector2 PreviewPosition = new(-12, 0);
    public const float PreviewScale = 1.2f;
    public static readonly Color32 SelectionColor = new(255, 145, 34, 255);
    public static readonly Color32 NotOwnedTint = new(255, 0, 0, 255);
    /// <summary>An item button not shown in the panel: no frame and clear black, so only its own tile shows.</summary>
    public static readonly Color32 Unselected = new(0, 0, 0, 0);

    public GameObject? notEnoughPointsPopup;
    public Text? notEnoughPointsPopupText;
    public GameObject? buyTrailPopUp;
    public Text? xValue;
    public Text? totalCoinsValue;
    public int coins;
    public Text? priceLabel;
    public Text? priceValue;
    public Button? buyTrailButton;
    public Button? playButton;
    public string selectedBall = PrefKeys.BallPrefabDefault;
    public GameObject? currentBall;
    public int trail_for_buttons = 1;
    public Button? trailImage1, trailImage2, trailImage3, trailImage4, trailImage5, trailImage6, trailImage7, trailImage8;
    public string borderImage = "";
    public Text? trailNameValue;

    private readonly PrefabsManager _prefabs = new();
    private int _shownTrail = 1;
    private bool _noTemplate;

    public Button?[] TrailImages => [trailImage1, trailImage2, trailImage3, trailImage4, trailImage5, trailImage6, trailImage7, trailImage8];

    protected override void Awake()
    {
        if (buyTrailButton is not null) buyTrailButton.Enabled = true;
        if (playButton is not null) playButton.Enabled = true;
        coins = Wallet.Coins;
        if (totalCoinsValue is not null) totalCoinsValue.Value = coins.ToString(CultureInfo.InvariantCulture);
        selectedBall = PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault);
        var trail = PlayerPrefs.GetInt(PrefKeys.TrailPrefab, PrefKeys.TrailPrefabDefault);
        CreateBall(trail);
        Initilize(trail);
        SelectedPlayer(trail);
        trail_for_buttons = trail;
        musicSource = GetComponent<AudioSource>();
    }

    /// <summary>A preview ball that has flown and gone (it came to rest or left the screen) is replaced in the catapult.</summary>
    protected override void Update()
    {
        if (_noTemplate) return;
        if (currentBall is { IsDestroyed: false } && currentBall.GetComponentInChildren<ICatapultBall>() is { IsDestroyed: false }) return;
        if (currentBall is { IsDestroyed: false }) Destroy(currentBall);
        currentBall = null;
        CreateBall(_shownTrail);
    }

    /// <summary>Puts a ball in the catapult wearing trail <paramref name="trail_no"/>; an earlier preview stays.</summary>
    public void CreateBall(int trail_no)
    {
        _shownTrail = trail_no;
        GameConstants.SCENE_FROM = SceneNames.TrailsScene;
        GameConstants.TRAIL_NO = trail_no;
        var template = Engine.Templates.Load(TemplateFolder + selectedBall);
        if (template is null)
        {
            if (!_noTemplate) Engine.Log.WriteLine($"crumbo: there is no catapult ball \"{selectedBall}\" ({TemplateFolder}{selectedBall})");
            _noTemplate = true;
            currentBall = null;
            return;
        }
        currentBall = Instantiate(template, PreviewPosition);
        currentBall.Transform.LocalScale = new Vector2(PreviewScale);
    }

    /// <summary>Shows a trail: a ball in flight is left flying, a ball waiting in the catapult is replaced.</summary>
    public void ClickedTrailButton(int trail_no)
    {
        PlayAudio();
        if (GameConstants.IS_BALL_LAUNCHED) GameConstants.IS_BALL_LAUNCHED = false;
        else
        {
            GameConstants.IS_BALL_LAUNCHED = true;
            if (currentBall is { IsDestroyed: false }) Destroy(currentBall);
        }
        CreateBall(trail_no);
        Initilize(trail_no);
        SelectedPlayer(trail_no);
    }

    public void Initilize(int trail)
    {
        if (trail == 1)
        {
            ResetPlayButton(1);
            return;
        }
        if (trail is < 2 or > 8) return;
        ShopButtons.PlayOrBuy(PrefKeys.TrailOwnedKey(trail), () => ResetPlayButton(trail), () => ResetBuyButton(trail));
    }

    public void ResetPlayButton(int trail)
    {
        trail_for_buttons = trail;
        ShopButtons.ShowInstead(playButton, buyTrailButton, () => PlayButton1(trail));
    }

    public void ResetBuyButton(int trail) => ShopButtons.ShowInstead(buyTrailButton, playButton, () => SelectPlayer(trail));

    /// <summary>Fills the details panel; showing trail 1 selects it at once.</summary>
    public void SelectedPlayer(int trail)
    {
        var item = TrailTable.Find(trail);
        var own = ShopButtons.MarkShown(TrailImages, item is null ? -1 : trail - 1, Unselected, borderImage, SelectionColor);
        ShopButtons.ShowPrice(priceValue, priceLabel, null);
        if (item is null) return;

        if (trailNameValue is not null) trailNameValue.Value = item.Title;
        if (item.IsFree)
        {
            if (xValue is not null) xValue.Value = "";
            PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 1);
            return;
        }
        if (xValue is not null) xValue.Value = item.MultiplierNote;
        var owned = ShopButtons.IsOwned(PrefKeys.TrailOwnedKey(trail));
        ShopButtons.ShowPrice(priceValue, priceLabel, owned ? null : item.PriceText);
        if (!owned && own is not null) own.Color = NotOwnedTint;
    }

    /// <summary>The buy button: opens the confirmation when the wallet holds the price, else says how much is missing.</summary>
    public void SelectPlayer(int trail)
    {
        if (TrailTable.Find(trail) is not { IsFree: false } item) return;
        PlayAudio();
        CoinShop.Offer(item.Name, item.Price, PrefKeys.BuyTrail, buyTrailPopUp, notEnoughPointsPopup, notEnoughPointsPopupText, "tail");
    }

    /// <summary>The confirmation: pays, marks the trail owned, selects it and reopens the shop.</summary>
    public void BuyPlayer()
    {
        PlayAudio();
        var name = PlayerPrefs.GetString(PrefKeys.BuyTrail, PrefKeys.BuyTrailDefault);
        if (TrailTable.FindPaid(name) is { } item && CoinShop.Buy(item.Price, PrefKeys.TrailOwnedKey(item.Number))) HideBuyTrailPopUp(item.Number);
        if (totalCoinsValue is not null) totalCoinsValue.Value = Wallet.CoinsText;
    }

    public void HideBuyTrailPopUp(int trail)
    {
        PlayAudio();
        buyTrailPopUp?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, trail);
        Scenes.LoadScene(SceneNames.TrailsScene);
    }

    public void CloseBuyTrailPopUp() => KeepShownTrailAndClose(buyTrailPopUp);

    public void CloseNotEnoughPointsPopup() => KeepShownTrailAndClose(notEnoughPointsPopup);

    /// <summary>Closing either pop-up puts the stored trail back to the last owned one shown.</summary>
    private void KeepShownTrailAndClose(GameObject? popUp)
    {
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, trail_for_buttons);
        ClosePopUp(popUp);
    }

    /// <summary>Selects the trail and opens the level select page of the current level (24 levels to a page).</summary>
    public void PlayButton1(int trail)
    {
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, trail);
        if (TrailTable.LevelsPageFor(_prefabs.GetLevel()) is { } page) Scenes.LoadScene(page);
    }

    public void ResetButton() => Leave(SceneNames.TrailsScene);

    public void HomeButton() => Leave(SceneNames.HomeScene1);

    public void BallsSceneButton() => Leave(SceneNames.BallsScene);

    public void CatapultsSceneButton() => Leave(SceneNames.CatapultsScene);

    private void Leave(string scene)
    {
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, trail_for_buttons);
        GoTo(scene);
    }
}
