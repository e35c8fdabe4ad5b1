using System.Globalization;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// The climber of Move Up. It bounces by itself whenever it rests on a stand and the player steers it
/// sideways: by dragging (the ball keeps the sideways offset it had from the finger when the press began)
/// or with the arrow keys or A and D. Every stand jumped from for the first time counts; the level task
/// asks for 50 × level stands in one run and pays 150 × the completed level in coins. Touching an enemy
/// (or the stand destroyer below) opens the save-me offer; when it is not taken the run ends with the
/// game-over panel, the coins banked, the best score kept and the double-coins offer. The run lives in
/// <see cref="MoveUpGameController"/>, so a revive's reload of the scene continues it.
/// </summary>
public sealed class MoveUpBallController : EndlessPlayController
{
    public const int StandsPerLevel = 50;
    public const int BonusPerLevel = 150;
    public const float LevelTaskSeconds = 5f;
    public const float LevelCompletedSeconds = 3f;
    public static readonly Color32 DoubledColor = DoubleCoinsOffer.DoubledColor;

    public Text? scoreValue, standsCountValue;
    public Text? gameOverHighScore, gameOverScore, gameOverCoins;
    public GameObject? levelTaskPopUp;
    public Text? levelTaskValue;
    public GameObject? levelCompletedPopUp;
    public Text? levelCompletedText;
    public float jumpForce = MoveUpLayout.JumpForce;
    public float jumpForce2 = MoveUpLayout.JumpForce2;
    public AudioClip? cameraFlashClip;
    // buttonClickClip and musicSource (the ball's own sound source) come with every screen controller
    public AudioClip? magicChimeClip;
    public int n_stands;
    public int standsCount = 0;
    public float deltaX;
    public Text? bonusCoinsText;

    /// <summary>The run's coins on the playing screen (a label of ours beside the score).</summary>
    public Text? coinsValue;
    /// <summary>How fast the keys move the ball sideways, and how far from the middle it may go.</summary>
    public float keySteerSpeed = MoveUpLayout.KeySteerSpeed;
    public float steerLimit = MoveUpLayout.SteerLimit;

    private bool _gameOverShown;

    /// <summary>The game-over panel is showing.</summary>
    public bool IsGameOverShown => _gameOverShown;

    /// <summary>"Level n: Jump on m stands".</summary>
    public static string TaskText(int level, int stands) =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + ": Jump on " + stands.ToString(CultureInfo.InvariantCulture) + " stands";

    /// <summary>
    /// The level stored under "bb_level" (1 when none is stored). A stored value below 1 can only come from a
    /// damaged store; it is read as 1, so a task of no stands never pays a bonus of no (or fewer) coins.
    /// </summary>
    public static int StoredLevel() => Math.Max(1, PlayerPrefs.GetInt(PrefKeys.BbLevel, PrefKeys.BbLevelDefault));

    protected override void Awake()
    {
        Screen.SetOrientation(ScreenOrientation.Portrait);
        rb2d = GetComponent<Rigidbody>();
        musicSource = GetComponent<AudioSource>();
        if (!GameConstants.IS_AUDIO_ENABLED) musicSource?.Stop();
        this.CheckInternetConnection(connected => isNetAvailable = connected);
    }

    protected override void Start()
    {
        InitGame();
        MoveUpGameController.RESTARTING_GAME = false;
        EndlessRun.ClearAdverts();
        doubleCoins = new DoubleCoinsOffer(watchAndDoubleButton, networkNotAvailablePopUp);
    }

    public void InitGame()
    {
        SetText(standsCountValue, MoveUpGameController.STANDS_COUNT);
        level = StoredLevel();
        n_stands = StandsPerLevel * level;
        SetText(gameOverCoinsDoubledValue, "");

        var continued = EndlessRun.BeginScene(() =>
        {
            SetText(levelTaskValue, "");
            MoveUpGameController.ResetRun();
        });
        if (continued)
        {
            MoveUpGameController.LAST_DESTROYED_STAND_POSITION = 0f;
        }
        else
        {
            SetText(levelTaskValue, TaskText(level, n_stands));
            levelTaskPopUp?.SetActive(true);
            Invoke(CloseLevelTaskValue, LevelTaskSeconds);
        }
        SetText(scoreValue, EndlessGameOver.Format(MoveUpGameController.SCORE));
        SetText(standsCountValue, MoveUpGameController.STANDS_COUNT);
        SetText(coinsValue, MoveUpGameController.COINS);
    }

    protected override void FixedUpdate()
    {
        if (isDead)
        {
            WatchRewards();
            return;
        }
        Count();
        SteerWithKeys();
    }

    protected override void Update()
    {
        if (!isDead) SteerWithPointer();
    }

    /// <summary>Shows a new count, and completes the level task when it is reached.</summary>
    private void Count()
    {
        if (MoveUpGameController.STANDS_COUNT <= standsCount) return;
        standsCount = MoveUpGameController.STANDS_COUNT;
        SetText(standsCountValue, standsCount);
        SetText(scoreValue, EndlessGameOver.Format(MoveUpGameController.SCORE));
        if (standsCount < n_stands) return;

        level += 1;
        PlayerPrefs.SetInt(PrefKeys.BbLevel, level);
        n_stands = StandsPerLevel * level;
        var bonus = BonusPerLevel * level - BonusPerLevel;
        SetText(bonusCoinsText, "Bonus Coins +" + bonus.ToString(CultureInfo.InvariantCulture));
        MoveUpGameController.COINS += bonus;
        SetText(coinsValue, MoveUpGameController.COINS);
        SetText(levelCompletedText, "Level #" + (level - 1).ToString(CultureInfo.InvariantCulture) + "Completed");
        // the chime of a completed level plays whatever the sound setting
        EndlessSound.Play(musicSource, magicChimeClip);
        levelCompletedPopUp?.SetActive(true);
        Invoke(CloseLevelCompletedPopUp, LevelCompletedSeconds);
    }

    /// <summary>
    /// Dragging: the press takes the sideways offset between the finger and the ball; moving places the
    /// ball at the finger's x less that offset, at its own height and speed. Read every frame, so no press
    /// is missed at any frame rate.
    /// </summary>
    private void SteerWithPointer()
    {
        if (Input.TouchCount == 0 || rb2d is null || Engine.MainCamera is not { } camera) return;
        var touch = Input.GetTouch(0);
        var world = camera.ScreenToWorldPoint(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                deltaX = world.X - Transform.Position.X;
                break;
            case TouchPhase.Moved:
                PlaceAt(world.X - deltaX);
                break;
        }
    }

    /// <summary>The arrow keys (or A and D) move the ball sideways at a steady speed.</summary>
    private void SteerWithKeys()
    {
        var axis = Input.GetAxisRaw(InputState.Horizontal);
        if (axis == 0) return;
        PlaceAt(Transform.Position.X + axis * keySteerSpeed * Time.FixedDeltaTime);
    }

    private void PlaceAt(float x)
    {
        x = Math.Clamp(x, -steerLimit, steerLimit);
        Transform.Position = new Vector2(x, Transform.Position.Y);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (isDead || rb2d is null) return;
        float speed;
        if (collision.Tag == Tags.Stand) speed = jumpForce;
        else if (collision.Tag == Tags.Stand2) speed = jumpForce2;
        else return;
        var stand = collision.GameObject.GetComponent<MoveUpStandEffect>();
        stand?.GetPoint(level);
        stand?.Effect();
        rb2d.Velocity = new Vector2(0, speed);
        stand?.DestroyAfterJump();
        stand?.DecreaseStandSizeAfterJump();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.Enemy) SaveMePopup();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case Tags.Enemy:
                SaveMePopup();
                break;
            case Tags.Coin:
                other.GameObject.GetComponent<CoinController>()?.Explode();
                MoveUpGameController.COINS += 1;
                SetText(coinsValue, MoveUpGameController.COINS);
                break;
        }
    }

    public void CloseLevelTaskValue()
    {
        levelTaskPopUp?.SetActive(false);
        SetText(levelTaskValue, "");
    }

    public void CloseLevelCompletedPopUp()
    {
        levelCompletedPopUp?.SetActive(false);
        SetText(bonusCoinsText, "");
        SetText(levelTaskValue, TaskText(level, n_stands));
        levelTaskPopUp?.SetActive(true);
        CancelInvoke(nameof(CloseLevelTaskValue));
        Invoke(CloseLevelTaskValue, LevelTaskSeconds);
    }

    // ---- save me ----

    protected override SaveMeOffer MakeSaveMe() => new(this, SaveMeObjects(), new SaveMeRules(timer, CloseButtonAt: 5, SceneNames.MoveUpMainScene),
        () => MoveUpGameController.START_GAME_COINS, price => MoveUpGameController.START_GAME_COINS = price, GameOverCode);

    /// <summary>The death: the ball stops where it is and the save-me offer opens. A second death while dead is ignored.</summary>
    public void SaveMePopup()
    {
        if (isDead) return;
        ADManager.instance?.DisplayBannerAd();
        if (rb2d is not null)
        {
            rb2d.Velocity = Vector2.Zero;
            // it hangs where it died, so the camera keeps the place in view behind the panels
            rb2d.GravityScale = 0f;
        }
        isDead = true;
        GameConstantsController.GAME_OVER = true;
        SaveMe.Open(isNetAvailable);
    }

    /// <summary>A coin revive the wallet can pay asks for an opening piece above the revived ball.</summary>
    public override void StartGameOnceAgain(string saveMeType)
    {
        PlayAudio();
        if (saveMeType == "coins" && Wallet.Coins >= MoveUpGameController.START_GAME_COINS)
            MoveUpGameController.RESTARTING_GAME = true;
        SaveMe.StartGameOnceAgain(saveMeType);
    }

    public void StartGameByVideoAd() => SaveMe.ReviveWithVideo();

    // ---- game over ----

    /// <summary>The end of the run: the best kept, the coins banked, the panel shown, the ball's tail gone. Runs once.</summary>
    public void GameOverCode()
    {
        if (_gameOverShown) return;
        _gameOverShown = true;
        SaveMe.Stop();
        SaveMe.Hide();
        isDead = true;
        GameConstantsController.GAME_OVER = true;

        EndlessGameOver.MaybeShowInterstitial(this, MoveUpGameController.STANDS_COUNT > 10, isNetAvailable);
        var (best, isRecord) = EndlessGameOver.RecordBest(PrefKeys.MoveupHighscore, PrefKeys.MoveupHighscoreDefault, MoveUpGameController.SCORE);
        var balance = EndlessGameOver.BankCoins(MoveUpGameController.COINS);

        SetText(gameOverHighScore, "Best : " + EndlessGameOver.Format(best));
        SetText(newRecordText, isRecord ? "New Record" : "");
        SetText(gameOverScore, EndlessGameOver.Format(MoveUpGameController.SCORE));
        SetText(gameOverTotalCoinsValue, "Total Coins : " + EndlessGameOver.Format(balance));
        SetText(gameOverCoins, "Coins : " + EndlessGameOver.Format(MoveUpGameController.COINS));
        watchAndDoubleButton?.SetActive(MoveUpGameController.COINS >= 0);

        // the tail is the ball's second child
        if (Transform.ChildCount > 1) Destroy(Transform.GetChild(1).GameObject);
        GameOverPopUp();
    }

    public void GameOverPopUp()
    {
        PlaySound(cameraFlashClip);
        gameOverPopUp?.SetActive(true);
    }

    /// <summary>While dead: a watched double-coins video pays the run's coins again; an advert that could not be shown says so.</summary>
    private void WatchRewards()
    {
        if (WatchDoubleCoins(MoveUpGameController.COINS, gameOverCoins, "Total Coins : ")) MoveUpGameController.RESTARTING_GAME = true;
    }

    public override void RestartButton() => LeaveRunFor(SceneNames.MoveUpTapScene);

    public override void HomeButton()
    {
        PlayAudio();
        EndlessRun.Leave();
        Screen.SetOrientation(ScreenOrientation.Landscape);
        Scenes.LoadScene(SceneNames.HomeScene4);
    }

}
