using System.Collections;
using System.Globalization;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.Services;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The controller of a catapult level: builds the level from its record when the scene is made, hands
/// out the reserve balls, judges the level every frame, awards stars, score and coins, records the
/// result, celebrates, and runs the end panels and their buttons.
/// </summary>
public sealed class LevelLoader : ScreenController
{
    public const string LayoutPath = "Crumbo/Levels/Set1/Level";
    public const string CatapultBallPath = TemplatePaths.CatapultBall;
    public const float PassDelay = 0.9f;
    public const float FailDelay = 3f;
    public const float LateFallPassDelay = 0.6f;
    public const float NextBallDelay = 1f;
    /// <summary><see cref="GameConstants.NO_OF_RESTARTS"/> while a skip video has been asked for.</summary>
    public const int SkipVideoPending = 100;
    /// <summary>Reloads in a row after which the skip offer is shown.</summary>
    public const int ReloadsBeforeSkipOffer = 4;
    public static readonly Color32 MultipliedCoinsColour = new(255, 174, 0, 255);
    /// <summary>Levels on which the banner is never touched.</summary>
    public static readonly int[] LevelsWithoutBanner = [24, 32, 39, 65, 177, 237];
    public static readonly int[] LevelsThatAskForARating = [100, 150, 200];
    public static readonly int[] LastLevelsOfASet = [60, 174, 252];

    // ---- set-up ----
    public int levelNumber;
    public Level? level;
    public string selectedBall = "ball2";
    public PrefabsManager? prefabsManager;
    public LevelsManager? levelsManager;
    public int noOfBalls;
    public Camera? orthographicCamera;
    public Text? levelNumberText, levelNumberTextPausedPopUp, tempRemoveText, oldScoreValue, score, mainBallText;
    public Image? mainBallImage;
    /// <summary>The pictures of the eight ball skins; index 0 is "ball1".</summary>
    public string[] ballImages = new string[8];
    public Template? leftBoundry, upperBoundry, rightBoundry, bottomBoundry;
    public GameObject? backgroundGO;
    public float oldScore;
    public GameObject? levelFailedPanel, levelSuccessPanel, skipLevelUIButton;

    // ---- outcome ----
    public bool isGameOver;
    public int stars_i_won;
    public int coins;
    public bool shouldUpdate;
    public Text? arrowAngle;
    public Text? levelNumberSuccessPanel, coinsValueSuccessPanel, scoreValueSuccessPanel, newRecordSuccessPanel, levelNumberFailedPanel;
    public Image? star1, star2, star3;
    public string starImage = "star";
    public ParticleEffect? fireworks;
    public AudioClip? levelPassedClip, fireworksClip, rocketSwiranClip;
    public GameObject? watchAndMultiplyCoinsUIButton;
    public Text? randomNumberText;
    public GameObject? rateUsPopup, networkNotAvailablePopUp, adsManagerErrorPopUp;
    /// <summary>"Show me": counts the failures in a row, and marks a level scene that only demonstrates the solution.</summary>
    public ShowMeController? showMe;

    /// <summary>The store page the rate-us pop-up opens.</summary>
    public string storePageAddress = "";

    private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ creation

    protected override void Awake()
    {
        GameConstants.IS_LEVEL_COMPLETED = false;
        GameConstants.ARROW_ANGLE = 0;
        GameConstants.RANDOM_NUMBER = 0;
        GameConstants.SCORE = 0;
        GameConstants.BALLS_USED = 0;
        GameConstants.SCENE_FROM = "MainScene";
        GameConstants.IS_BOMB_BALL_LAUNCHED = false;
        Time.TimeScale = 1f;
        levelFailedPanel?.SetActive(false);
        levelSuccessPanel?.SetActive(false);
        InitializeGame();
        musicSource = GetComponent<AudioSource>();
        if (!GameConstants.IS_AUDIO_ENABLED) musicSource?.Stop();
        if (GameConstants.NO_OF_RESTARTS >= ReloadsBeforeSkipOffer) skipLevelUIButton?.SetActive(true);
    }

    private void InitializeGame()
    {
        GameConstants.TRAIL_NO = 0;
        prefabsManager = new PrefabsManager();
        selectedBall = prefabsManager.GetBall();
        levelNumber = prefabsManager.GetLevel();
        levelsManager = new LevelsManager();
        try
        {
            level = levelsManager.LoadCurrentLevel(levelNumber);
        }
        catch (LevelsFileException ex)
        {
            // The file is kept as it is for the player to recover; the level waits, as with no file.
            Engine.Log.WriteLine($"crumbo: the level cannot be loaded: {ex.Message}");
            level = null;
        }
        StartCoroutine(SetUpLevel());
        SetImageForButton();
        if (levelNumberTextPausedPopUp is not null) levelNumberTextPausedPopUp.Value = "#" + Num(levelNumber);
        if (tempRemoveText is not null) tempRemoveText.Value = Num(levelNumber);
    }

    private IEnumerator SetUpLevel()
    {
        while (!IsCurrentLevelLoaded()) yield return null;
    }

    /// <summary>Builds the level from its record; false (try again next frame) while there is none.</summary>
    public bool IsCurrentLevelLoaded()
    {
        if (level is null) return false;
        if (levelNumberText is not null) levelNumberText.Value = Num(levelNumber);
        oldScore = level.score;
        if (oldScoreValue is not null) oldScoreValue.Value = oldScore > 0 ? "Score: " + Num(oldScore) : "";
        ShowScore();
        GameConstants.NO_OF_BALLS = level.balls;
        GameConstants.NO_OF_BOXS = level.boxs;
        noOfBalls = GameConstants.NO_OF_BALLS;
        if (orthographicCamera is not null) orthographicCamera.OrthographicSize = level.cameraSize;
        var layout = Engine.Templates.Load(LayoutPath + Num(levelNumber));
        if (layout is null) Engine.Log.WriteLine($"crumbo: level {levelNumber} has no layout \"{LayoutPath}{levelNumber}\"");
        else _bonusShots = Instantiate(layout, Vector2.Zero).GetComponentsInChildren<BonusShot>(includeInactive: true);
        SetBoundries(level.hideBorder, level.cameraSize);
        return true;
    }

    /// <summary>Places the floor in every level, the borders where the record asks for them, and moves the background.</summary>
    public void SetBoundries(bool hideBorder, int cameraSize)
    {
        var camera = orthographicCamera ?? Engine.MainCamera;
        if (camera is null) return;
        var w = Screen.Width;
        var h = Screen.Height;
        var tl = camera.ScreenToWorldPoint(new Vector2(0, 0));
        var tr = camera.ScreenToWorldPoint(new Vector2(w, 0));
        var bl = camera.ScreenToWorldPoint(new Vector2(0, h));
        var br = camera.ScreenToWorldPoint(new Vector2(w, h));
        var l = (tl + bl) / 2;
        var t = (tl + tr) / 2;
        var r = (tr + br) / 2;
        var b = (bl + br) / 2;

        var (background, floorY) = BoundaryTable(cameraSize);
        if (background is { } bg && backgroundGO is not null) backgroundGO.Transform.Position = bg;
        CoverViewWithBackground(t.Y);

        if (hideBorder)
        {
            if (leftBoundry is not null) Instantiate(leftBoundry, new Vector2(l.X - 0.3f, l.Y));
            if (upperBoundry is not null) Instantiate(upperBoundry, new Vector2(t.X, t.Y + 0.3f));
            if (rightBoundry is not null) Instantiate(rightBoundry, new Vector2(r.X + 0.3f, r.Y));
        }
        if (bottomBoundry is not null) Instantiate(bottomBoundry, new Vector2(b.X - 16f, floorY));
    }

    /// <summary>
    /// Lets the background reach the top of the view: the tables move it down for the larger views, where
    /// its top edge would leave a band of bare sky colour under the top of the screen. The picture stays
    /// where the table puts it; a mirrored copy above it continues its sky without a seam.
    /// </summary>
    private void CoverViewWithBackground(float viewTop)
    {
        if (backgroundGO?.GetComponent<SpriteRenderer>() is not { } sprite) return;
        var top = backgroundGO.Transform.Position.Y + sprite.Size.Y / 2;
        if (top >= viewTop) return;
        var sky = backgroundGO.CreateChild(BackgroundTopName, new Vector2(0, sprite.Size.Y));
        sky.AddComponent(new SpriteRenderer
        {
            Sprite = sprite.Sprite, Size = sprite.Size, Color = sprite.Color, FlipY = true, SortingLayer = sprite.SortingLayer, OrderInLayer = sprite.OrderInLayer,
        });
    }

    /// <summary>The mirrored sky above the background of the larger views.</summary>
    public const string BackgroundTopName = "BackgroundTop";

    /// <summary>Where the background goes (null: it stays) and the floor's height, by camera size.</summary>
    public static (Vector2? Background, float FloorY) BoundaryTable(int cameraSize) => cameraSize switch
    {
        12 => (new Vector2(0, -0.799f), -3.52f),
        13 => (new Vector2(0, -1.51f), -4.23f),
        14 => (new Vector2(0, -2.27f), -4.99f),
        15 => (new Vector2(0, -3.07f), -5.79f),
        16 => (new Vector2(0, -3.83f), -6.55f),
        _ => (null, -2.72f),
    };

    /// <summary>The multiplier and picture of the selected ball (trail 8 doubles the multiplier).</summary>
    public void SetImageForButton()
    {
        var factor = PlayerPrefs.GetInt(PrefKeys.TrailPrefab, PrefKeys.TrailPrefabDefault) == 8 ? 2 : 1;
        (int? multiplier, int image, float scale)? skin = selectedBall switch
        {
            "ball1" => (null, 0, 1.0f),
            "ball2" => (1, 1, 0.9f),
            "ball3" => (7, 2, 0.75f),
            "ball4" => (2, 3, 0.8f),
            "ball5" => (3, 4, 0.8f),
            "ball6" => (4, 5, 0.7f),
            "ball7" => (6, 6, 0.85f),
            "ball8" => (5, 7, 1.0f),
            _ => null,
        };
        if (skin is not { } s) return;
        if (s.multiplier is { } m) GameConstants.BALL_NUMBER = m * factor;
        if (mainBallImage is not null)
        {
            mainBallImage.Sprite = ballImages[s.image];
            mainBallImage.Transform.LocalScale = new Vector2(s.scale, s.scale);
        }
    }

    protected override void Start()
    {
        // the ball now placed in the catapult leaves the reserve; with no record no ball is placed,
        // and the count never shows less than 0
        if (level is not null) noOfBalls = Math.Max(0, noOfBalls - 1);
        ShowReserve();
        SetCatapultAndBall();
        if (Array.IndexOf(LevelsWithoutBanner, levelNumber) < 0 && ADManager.instance is { } ads)
        {
            ads.HideBannerAd();
            this.CheckInternetConnection(online => { if (online) ADManager.instance?.DisplayBannerAd(); });
        }
    }

    /// <summary>A fresh catapult with the selected ball at the record's place.</summary>
    public void SetCatapultAndBall()
    {
        if (level is null) return;
        var template = Engine.Templates.Load(CatapultBallPath + selectedBall);
        if (template is null)
        {
            Engine.Log.WriteLine($"crumbo: no catapult for ball \"{selectedBall}\"");
            return;
        }
        var catapult = Instantiate(template, new Vector2(level.x, level.y));
        catapult.SetActive(true);
    }

    /// <summary>The main ball button brings the next ball at once, once the one in the catapult has gone.</summary>
    public void MainBallButton()
    {
        if (noOfBalls <= 0 || !GameConstants.IS_BALL_LAUNCHED) return;
        GameConstants.IS_BALL_LAUNCHED = false;
        noOfBalls -= 1;
        ShowReserve();
        SetCatapultAndBall();
    }

    // ------------------------------------------------------------------ every frame

    private List<BonusShot> _bonusShots = new();

    /// <summary>
    /// The balls still in play that are the player's own: a bonus ball that came with the layout and still
    /// waits in its catapult counts in <see cref="GameConstants.NO_OF_BALLS"/>, but a level whose own balls
    /// are spent fails all the same (the bonus shot can still be fired during the wait before the panel).
    /// Once fired, the bonus ball counts like any other until it is removed.
    /// </summary>
    public int OwnBallsLeft
    {
        get
        {
            var waiting = 0;
            foreach (var b in _bonusShots) if (b.IsWaiting) waiting++;
            return GameConstants.NO_OF_BALLS - waiting;
        }
    }

    protected override void Update()
    {
        if (!isGameOver)
        {
            if (arrowAngle is not null) arrowAngle.Value = GameConstants.ARROW_ANGLE.ToString("F1", CultureInfo.InvariantCulture);
            ShowScore();
            if (GameConstants.NO_OF_BOXS == 0 && GameConstants.NO_OF_BALLS >= 0)
            {
                isGameOver = true;
                Invoke(LevelPassed, PassDelay);
            }
            else if (GameConstants.NO_OF_BOXS > 0 && OwnBallsLeft == 0 && !GameConstants.IS_BOMB_BALL_LAUNCHED)
            {
                isGameOver = true;
                Invoke(LevelFailed, FailDelay);
            }
            if (noOfBalls > 0 && GameConstants.IS_BALL_LAUNCHED)
            {
                GameConstants.IS_BALL_LAUNCHED = false;
                noOfBalls -= 1;
                ShowReserve();
                Invoke(SetCatapultAndBall, NextBallDelay);
            }
        }

        if (_videoOffer is not null && RewardedVideo.TakeClosed())
        {
            // a video closed before its end pays nothing and leaves the offer spent, with its own face back
            SetFetchingFace(_videoOffer, false);
            _videoOffer = null;
        }
        if (GameConstants.NO_OF_RESTARTS == SkipVideoPending)
        {
            if (RewardedVideo.TakeWatched())
            {
                GameConstants.NO_OF_RESTARTS = 0;
                RecordResult(false, 0);
                NextLevelButton();
                return;
            }
        }
        else
        {
            if (GameConstants.RANDOM_NUMBER < 1) return;
            if (RewardedVideo.TakeWatched())
            {
                watchAndMultiplyCoinsUIButton?.SetActive(false);
                Wallet.Earn(coins * (GameConstants.RANDOM_NUMBER - 1));
                if (coinsValueSuccessPanel is not null)
                {
                    coinsValueSuccessPanel.Value = "Coins : " + Num(coins * GameConstants.RANDOM_NUMBER);
                    coinsValueSuccessPanel.Color = MultipliedCoinsColour;
                }
                GameConstants.RANDOM_NUMBER = 0;
                return;
            }
        }
        if (RewardedVideo.TakeFailed()) adsManagerErrorPopUp?.SetActive(true);
    }

    // ------------------------------------------------------------------ outcome

    /// <summary>0.9 s after the last brick fell: stars, score bonus, coins, the record, and the celebration.</summary>
    public void LevelPassed() => Pass(closing: false);

    /// <summary>
    /// The program closes: a level already won (its last brick down, the pass still waiting for its delay)
    /// is recorded now, stars, score and coins, so closing the window in that moment loses nothing.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (level is not null && !GameConstants.IS_LEVEL_COMPLETED && GameConstants.NO_OF_BOXS == 0 && GameConstants.NO_OF_BALLS >= 0)
            Pass(closing: true);
    }

    private void Pass(bool closing)
    {
        if (GameConstants.IS_LEVEL_COMPLETED) return;
        GameConstants.IS_LEVEL_COMPLETED = true;
        // a demonstration of the recorded solution wins nothing and records nothing
        if (showMe is { Demonstrating: true })
        {
            showMe.DemonstrationJudged(passed: true);
            return;
        }
        showMe?.LevelPassed();
        skipLevelUIButton?.SetActive(false);
        // A skip video that was asked for but never finished goes with its button: a video finished from
        // now on is the multiply offer's, and must pay the coins rather than skip the level just passed.
        if (GameConstants.NO_OF_RESTARTS == SkipVideoPending) GameConstants.NO_OF_RESTARTS = 0;
        if (!closing && Random.Range(0, 8) == 1) ADManager.instance?.DisplayInterstitialAd(true);
        if (newRecordSuccessPanel is not null) newRecordSuccessPanel.Value = "";
        if (levelNumberSuccessPanel is not null) levelNumberSuccessPanel.Value = "Level # " + Num(levelNumber);

        var used = GameConstants.BALLS_USED;
        var record = level;
        if (record is not null)
        {
            if (used <= record.oneStart) Award(3, 50, 1500);
            else if (used <= record.twoStar) Award(2, 25, 1000);
            else if (used <= record.threeStar) Award(1, 10, 500);
            else { stars_i_won = 0; coins = 0; }
        }
        if (scoreValueSuccessPanel is not null) scoreValueSuccessPanel.Value = "Score " + Num(GameConstants.SCORE);
        Wallet.Earn(coins);
        if (coinsValueSuccessPanel is not null) coinsValueSuccessPanel.Value = "Coins " + Num(coins);
        if (oldScore < GameConstants.SCORE && oldScore > 0 && newRecordSuccessPanel is not null) newRecordSuccessPanel.Value = "New Record";

        GameConstants.RANDOM_NUMBER = DrawMultiplier(Random);
        if (randomNumberText is not null) randomNumberText.Value = Num(GameConstants.RANDOM_NUMBER);
        watchAndMultiplyCoinsUIButton?.SetActive(true);

        var stored = record?.numbersOfStars ?? 0;
        var updateType = RecordDecision(stored, stars_i_won, oldScore, GameConstants.SCORE);
        shouldUpdate = RecordResult(updateType != 0, updateType);
        if (closing) return;

        StopAllCoroutines();
        StartCoroutine(Celebration());
    }

    /// <summary>The coin multiplier on offer: 3 or 4 with a third each, 5 with 2/9, 6 with 1/9.</summary>
    public static int DrawMultiplier(GameRandom random)
    {
        var r = random.Range(0, 3);
        if (r == 2) return random.Range(0, 3) == 1 ? 6 : 5;
        return r == 1 ? 4 : 3;
    }

    /// <summary>What to write for a pass: 1 stars and score, 2 the score, 3 the stars, 0 nothing.</summary>
    public static int RecordDecision(int storedStars, int wonStars, float oldScore, float newScore)
    {
        if (storedStars < wonStars && oldScore < newScore) return 1;
        if (wonStars < storedStars && oldScore < newScore) return 2;
        if (storedStars < wonStars && oldScore > newScore) return 3;
        return 0;
    }

    private bool RecordResult(bool update, int updateType)
    {
        try
        {
            return (levelsManager ?? new LevelsManager()).UpdateCurrentLevelAndEnableNextLevelButton(
                update, levelNumber, stars_i_won, levelNumber + 1, updateType, GameConstants.SCORE);
        }
        catch (LevelsFileException ex)
        {
            Engine.Log.WriteLine($"crumbo: the result of level {levelNumber} cannot be recorded: {ex.Message}");
            return false;
        }
    }

    private void Award(int stars, int coinAward, int bonus)
    {
        stars_i_won = stars;
        coins = coinAward;
        GameConstants.SCORE += GameConstants.BALL_NUMBER * bonus;
        var won = new[] { star1, star2, star3 };
        for (var i = 0; i < won.Length; i++)
        {
            if (won[i] is not { } image) continue;
            if (i < stars) { image.Sprite = starImage; image.Color = Color32.White; }
            else image.Color = Color32.Black;
        }
    }

    private IEnumerator Celebration()
    {
        yield return new WaitUntil(() => shouldUpdate);
        PlaySound(rocketSwiranClip);
        BurstFireworks(0);
        yield return new WaitForSeconds(0.6f);
        PlaySound(fireworksClip);
        BurstFireworks(1);
        yield return new WaitForSeconds(1.1f);
        BurstFireworks(2);
        yield return new WaitForSeconds(3.5f);
        ShowSuccessPanel();
    }

    private void BurstFireworks(int n)
    {
        if (fireworks is null) return;
        fireworks.Transform.Position = FireworksBurstPosition(n);
        fireworks.Play();
    }

    /// <summary>
    /// Where the <paramref name="n"/>-th burst of the celebration goes off: high in the sky of the level's
    /// view (left, right, then the middle), whatever the camera's size, so the sparks are seen above the
    /// layout rather than under the ground.
    /// </summary>
    public Vector2 FireworksBurstPosition(int n)
    {
        var camera = orthographicCamera ?? Engine.MainCamera;
        var centre = camera?.Transform.Position ?? Vector2.Zero;
        var size = camera?.OrthographicSize ?? 14f;
        var halfWidth = size * Screen.Width / Screen.Height;
        var (x, y) = (n % 3) switch { 0 => (-0.45f, 0.45f), 1 => (0.45f, 0.55f), _ => (0f, 0.4f) };
        return centre + new Vector2(x * halfWidth, y * size);
    }

    private void ShowSuccessPanel()
    {
        PlaySound(levelPassedClip);
        levelSuccessPanel?.SetActive(true);
        if (Array.IndexOf(LevelsThatAskForARating, levelNumber) >= 0 &&
            PlayerPrefs.GetString(PrefKeys.RateUs, PrefKeys.RateUsDefault) == PrefFlags.N)
            rateUsPopup?.SetActive(true);
    }

    /// <summary>3 s after the last ball was used up with bricks standing, unless the last brick fell meanwhile.</summary>
    public void LevelFailed()
    {
        if (GameConstants.NO_OF_BOXS == 0 && GameConstants.NO_OF_BALLS >= 0)
        {
            isGameOver = true;
            Invoke(LevelPassed, LateFallPassDelay);
            return;
        }
        if (showMe is { Demonstrating: true })
        {
            showMe.DemonstrationJudged(passed: false);
            return;
        }
        PlaySound(levelPassedClip);
        if (levelNumberFailedPanel is not null) levelNumberFailedPanel.Value = "Level # " + Num(levelNumber);
        levelFailedPanel?.SetActive(true);
        showMe?.LevelFailed();
    }

    // ------------------------------------------------------------------ buttons

    public void ReloadLevelButton()
    {
        PlayAudio();
        GameConstants.NO_OF_RESTARTS += 1;
        (prefabsManager ?? new PrefabsManager()).SetLevel(levelNumber);
        Scenes.LoadScene(SceneNames.MainScene);
    }

    public void NextLevelButton()
    {
        PlayAudio();
        GameConstants.NO_OF_RESTARTS = 0;
        if (Array.IndexOf(LastLevelsOfASet, levelNumber) >= 0)
        {
            Scenes.LoadScene(SceneNames.FireworksScene);
            return;
        }
        (prefabsManager ?? new PrefabsManager()).SetLevel(levelNumber + 1);
        Scenes.LoadScene(SceneNames.MainScene);
    }

    public void AllLevelsButton()
    {
        PlayAudio();
        GameConstants.NO_OF_RESTARTS = 0;
        Time.TimeScale = 1f;
        if (LevelSelectPageOf(levelNumber) is { } page) Scenes.LoadScene(page);
    }

    /// <summary>The level select page that shows a level, or null above 252.</summary>
    public static string? LevelSelectPageOf(int level) => SceneNames.LevelsPageHolding(level);

    /// <summary>Offers the level's coins multiplied, for a rewarded video.</summary>
    public void WatchAndMultiplyCoinsButton() => AskForVideo(watchAndMultiplyCoinsUIButton, skip: false);

    /// <summary>After four reloads in a row: a rewarded video unlocks the next level and moves on.</summary>
    public void SkipLevelButton()
    {
        PlayAudio();
        AskForVideo(skipLevelUIButton, skip: true);
    }

    /// <summary>The offer whose video was asked for, until the video ends.</summary>
    private GameObject? _videoOffer;

    /// <summary>Child 0 of an offer button shows while its video is fetched; child 1 is its normal face.</summary>
    private static void SetFetchingFace(GameObject offer, bool fetching)
    {
        if (offer.Transform.ChildCount > 0) offer.Transform.GetChild(0).GameObject.SetActive(fetching);
        if (offer.Transform.ChildCount > 1) offer.Transform.GetChild(1).GameObject.SetActive(!fetching);
    }

    private void AskForVideo(GameObject? offer, bool skip)
    {
        if (offer is not null)
        {
            if (offer.GetComponent<Button>() is { } button) button.Interactable = false;
            SetFetchingFace(offer, true);
        }
        RewardedVideo.Ask(this, ADManager.RewardGift,
            offline: () =>
            {
                offer?.SetActive(false);
                networkNotAvailablePopUp?.SetActive(true);
            },
            online: ads =>
            {
                ads.ERROR_LOADING_AD = false;
                ads.IS_VIDEO_WATCHED = false;
                if (skip) GameConstants.NO_OF_RESTARTS = SkipVideoPending;
                ads.HideBannerAd();
                _videoOffer = offer;
                return true;
            });
    }

    public void RateUsNowButton()
    {
        this.WhenOnline(networkNotAvailablePopUp, () =>
        {
            rateUsPopup?.SetActive(false);
            PlayerPrefs.SetString(PrefKeys.RateUs, PrefFlags.Y);
            Engine.TryGetService<IBrowser>()?.Open(storePageAddress.Length > 0 ? storePageAddress : GameSettings.Current.GameStoreUrl);
        });
    }

    public void CloseRateUsPopupButton() => rateUsPopup?.SetActive(false);

    public void CloseNetworkNotAvailablePopUp() => ClosePopUp(networkNotAvailablePopUp);

    public void CloseAdsManagerErrorPopUp() => ClosePopUp(adsManagerErrorPopUp);

    private void ShowScore()
    {
        if (score is not null) score.Value = "x" + Num(GameConstants.BALL_NUMBER) + " " + Num(GameConstants.SCORE);
    }

    private void ShowReserve()
    {
        if (mainBallText is not null) mainBallText.Value = Num(noOfBalls);
    }
}
