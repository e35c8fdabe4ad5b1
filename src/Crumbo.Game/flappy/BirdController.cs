using System.Globalization;
using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Flappy;

/// <summary>
/// The flyer of Flappy. Every tap (a press anywhere, or Space) stops it and kicks it up; each column
/// passed counts a pillar, pillars complete numbered level tasks that pay bonus coins, and a touch of
/// anything solid is the crash: one second later the save-me offer opens, and when it is not taken the
/// run ends with the game-over panel, the coins banked and the best pillar count kept. The run lives in
/// <see cref="FlappyGameController"/>, so a revive's reload of the scene continues it.
/// </summary>
public sealed class BirdController : EndlessPlayController
{
    public const string BallTag = "Ball";
    public const int BonusCoins = 25;
    public const int PillarsPerLevel = 10;
    public const float SaveMeDelay = 1f;
    public const float LevelPanelSeconds = 3f;

    public float upForce = 200f;
    public Template? jumpParticleSystem;
    public AudioClip? jumpClip, cameraFlashClip;
    // musicSource (the flyer's audio source) and buttonClickClip come with every screen controller
    public AudioClip? magicChimeClip;
    public Text? coinsValue, pillarsValue;
    public Text? gameOverScoreValue, gameOverBestScoreValue, gameOverBestPillarsValue, gameOverCoinsValue;
    public GameObject? levelCompletedPopUp;
    public Text? levelCompletedText, levelTaskValue, bonusCoinsText;
    public Template? coinsCollectedPS;
    /// <summary>Where the level-completed effect is made.</summary>
    public Vector2 coinsCollectedPosition;
    public Text? tapText;
    public float n_pillars;
    public GameObject? scoreMultiplierPopUp;
    public Text? scoreMultiplierTimer;
    public int scoreMultiplierCounter;
    /// <summary>The scene's column pool: a completed level task makes it faster and its gaps narrower.</summary>
    public FlappyColumnPool? columnPool;

    private ParticleEffect? _jumpParticles;
    private ScoreMultiplierClock? _multiplier;
    private bool _gameOver;

    /// <summary>The game-over panel is showing.</summary>
    public bool IsGameOverShown => _gameOver;

    /// <summary>"Level n: Pass through m pillars".</summary>
    public static string TaskText(int level, float pillars) =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + ": Pass through " + pillars.ToString(CultureInfo.InvariantCulture) + " pillars";

    protected override void Awake()
    {
        Invoke(HideTapText, 4f);
        scoreMultiplierCounter = PlayerPrefs.GetInt(PrefKeys.ScoreMulTimer, PrefKeys.ScoreMulTimerDefault);
        CheckInternet();
    }

    protected override void Start()
    {
        level = PlayerPrefs.GetInt(PrefKeys.FbLevel, PrefKeys.FbLevelDefault);
        n_pillars = PillarsPerLevel * level;
        SetText(levelTaskValue, TaskText(level, n_pillars));
        SetText(gameOverCoinsDoubledValue, "");

        EndlessRun.BeginScene(FlappyGameController.ResetRun);

        if (jumpParticleSystem is not null)
            _jumpParticles = Instantiate(jumpParticleSystem, Transform.Position, 0f, Transform).GetComponent<ParticleEffect>();
        musicSource = GetComponent<AudioSource>();
        if (!GameConstants.IS_AUDIO_ENABLED) musicSource?.Stop();
        rb2d = GetComponent<Rigidbody>();

        SetText(pillarsValue, FlappyGameController.PILLARS);
        SetText(coinsValue, FlappyGameController.COINS);

        EndlessRun.ClearAdverts();
        _multiplier = new ScoreMultiplierClock(this, ScoreMultiplierTimerOn, scoreMultiplierPopUp, scoreMultiplierTimer)
        {
            scoreMultiplierCounter = scoreMultiplierCounter,
        };
        doubleCoins = new DoubleCoinsOffer(watchAndDoubleButton, networkNotAvailablePopUp);
    }

    protected override void Update()
    {
        if (!isDead)
        {
            if (TapPressed()) Flap();
            return;
        }
        WatchDoubleCoins(FlappyGameController.COINS, gameOverCoinsValue, "Total Coins : ");
    }

    /// <summary>A press of the pointer anywhere, or Space.</summary>
    private bool TapPressed() => Input.PointerDown || Input.GetKeyDown(KeyNames.Space);

    /// <summary>
    /// One tap: the flyer stops and gets the same kick up, whatever it was doing: the speed that
    /// <see cref="upForce"/> gives it over one physics step. The speed is set rather than a force added,
    /// so two taps that fall between the same two physics steps (a fast screen draws several frames per
    /// step) give one kick, not two: a tap acts the same at any frame rate.
    /// </summary>
    public void Flap()
    {
        _jumpParticles?.Play();
        EndlessSound.Play(musicSource, jumpClip, 0.5f);
        if (rb2d is null) return;
        rb2d.Velocity = new Vector2(0, upForce * Time.FixedDeltaTime / MathF.Max(rb2d.Mass, 1e-3f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "Box":
                FlappyGameController.PILLARS += 1;
                SetText(pillarsValue, FlappyGameController.PILLARS);
                if (FlappyGameController.PILLARS > n_pillars) CompleteLevel();
                break;
            case "Coin":
                FlappyGameController.COINS += 1;
                SetText(coinsValue, FlappyGameController.COINS);
                other.GameObject.GetComponent<CoinController>()?.Explode();
                break;
            case "BonusCoins":
                FlappyGameController.COINS += BonusCoins;
                SetText(coinsValue, FlappyGameController.COINS);
                other.GameObject.GetComponent<BonusCoinsController>()?.Explode();
                SetText(bonusCoinsText, "Coins +" + BonusCoins);
                Invoke(EmptyBonusCoinsText, 3f);
                break;
            case "ScoreMultiplier":
                if (_multiplier is null) break;
                _multiplier.Begin(0.1f);
                // Collected, the pickup bursts and goes, so it is not taken again on the column's next pass.
                other.GameObject.GetComponent<ScoreMultiplierController>()?.Explode();
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isDead) return;
        if (rb2d is not null) rb2d.Velocity = Vector2.Zero;
        isDead = true;
        SwitchColliderOff();
        GameConstantsController.GAME_OVER = true;
        Invoke(SaveMePopup, SaveMeDelay);
    }

    private void CompleteLevel()
    {
        level += 1;
        PlayerPrefs.SetInt(PrefKeys.FbLevel, level);
        n_pillars = PillarsPerLevel * level;
        var bonus = level * 100 - 100;
        FlappyGameController.COINS += bonus;
        SetText(coinsValue, FlappyGameController.COINS);
        SetText(bonusCoinsText, "Bonus Coins +" + bonus.ToString(CultureInfo.InvariantCulture));
        SetText(levelCompletedText, "Level #" + (level - 1).ToString(CultureInfo.InvariantCulture) + "Completed");
        EndlessSound.Play(musicSource, magicChimeClip);
        if (coinsCollectedPS is not null) Instantiate(coinsCollectedPS, coinsCollectedPosition);
        levelCompletedPopUp?.SetActive(true);
        Invoke(CloseLevelCompletedPopUp, LevelPanelSeconds);
        columnPool?.SetTuning(FlappyTuning.ForLevel(level));
    }

    public void CloseLevelCompletedPopUp()
    {
        SetText(bonusCoinsText, "");
        levelCompletedPopUp?.SetActive(false);
        SetText(levelTaskValue, TaskText(level, n_pillars));
    }

    public void HideTapText() => SetText(tapText, "");

    public void EmptyBonusCoinsText() => SetText(bonusCoinsText, "");

    public void ScoreMultiplierTimerOn()
    {
        _multiplier?.Tick();
        if (_multiplier is not null) scoreMultiplierCounter = _multiplier.scoreMultiplierCounter;
    }

    /// <summary>Starts the connectivity probe; its answer is kept in <see cref="isNetAvailable"/>.</summary>
    public void CheckInternet() => this.CheckInternetConnection(connected => isNetAvailable = connected);

    // ---- save me ----

    protected override SaveMeOffer MakeSaveMe() => new(this, SaveMeObjects(), new SaveMeRules(timer, CloseButtonAt: 5, SceneNames.FlappyBallMainScene),
        () => FlappyGameController.START_GAME_COINS, price => FlappyGameController.START_GAME_COINS = price, GameOver);

    public void SaveMePopup() => SaveMe.Open(isNetAvailable);

    // ---- game over ----

    /// <summary>The end of the run: coins banked, best kept, the panel shown.</summary>
    public void GameOver()
    {
        if (_gameOver) return;
        _gameOver = true;
        EndlessGameOver.MaybeShowInterstitial(this, FlappyGameController.PILLARS > 5, isNetAvailable);
        SaveMe.Stop();
        SaveMe.Hide();
        isDead = true;
        SwitchColliderOff();
        GameConstantsController.GAME_OVER = true;

        var balance = EndlessGameOver.BankCoins(FlappyGameController.COINS);
        SetText(gameOverCoinsValue, "Coins: " + EndlessGameOver.Format(FlappyGameController.COINS));
        SetText(gameOverTotalCoinsValue, "Total Coins: " + EndlessGameOver.Format(balance));

        var pillars = FlappyGameController.PILLARS;
        var (best, isRecord) = EndlessGameOver.RecordBest(PrefKeys.FbScore, PrefKeys.FbScoreDefault, pillars);
        SetText(newRecordText, isRecord ? "New Record" : "");
        SetText(gameOverBestScoreValue, "Best: " + EndlessGameOver.Format(best));
        SetText(gameOverScoreValue, pillars);

        watchAndDoubleButton?.SetActive(FlappyGameController.COINS >= 0);
        EndlessSound.Play(musicSource, cameraFlashClip);
        gameOverPopUp?.SetActive(true);
    }

    public override void RestartButton() => RestartRun(SceneNames.FlappyBallMainScene);

    public override void HomeButton() => LeaveRunFor(SceneNames.HomeScene3);

    private void SwitchColliderOff()
    {
        var collider = GetComponent<CircleCollider>();
        if (collider is not null) collider.Enabled = false;
    }
}
