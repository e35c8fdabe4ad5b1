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

namespace Crumbo.Game.LineRun;

/// <summary>
/// The runner of Line Run. It stays near x = −3 while the track scrolls towards it and jumps on a press
/// (mouse, touch or Space) when it stands on something. Distance is counted by a clock, one meter every
/// 0.08 seconds; every 200 × level meters complete a level of the chosen world, which pays a bonus and
/// raises the value of every meter (score = level × meters, twice that while a multiplier runs). Touching
/// an enemy or a rocket, or being pushed off the screen, stops the run and opens the save-me offer; when
/// it is not taken, the game-over panel banks the coins and keeps the best score of the world. The run
/// lives in <see cref="LineRunGameController"/>, so the reload of a revive continues it.
/// </summary>
public sealed class LineRunBallController : EndlessPlayController
{
    public const float MetersTick = 0.08f;
    public const int DoubleCoinsFrom = 10;
    public const float SpringSpeed = 30f;
    public const string TapToJump = "Tap to jump";
    /// <summary>
    /// How far past its line the runner must be nudged to be put back: the rounding of a resting contact
    /// never counts, or a runner standing on a crate would be put back into it.
    /// </summary>
    public const float NudgeTolerance = 0.01f;

    public bool isGrounded;
    public Transform? grounder;
    public float rad = 0.15f;
    public int ground = LineRunTrack.GroundMask;
    public int jumpForce = 20;
    public AudioClip? jumpClip, cameraFlashClip, destroyBallClip, magicChimeClip;
    // buttonClickClip and musicSource come with every screen controller
    public Text? mtrsValue, scoreMultiplierValue, coinsValue, levelTaskValue;
    public Text? gameOverBestScoreValue, gameOverScoreValue, gameOverCoins, gameOverMtrsValue;
    public Text? gameOverText;
    public int level_mtrs;
    public string game_mode = "";
    public Text? tapToJumpMessage;
    public GameObject? levelCompletedPopUp;
    public Text? levelCompletedText;
    public Template? coinsCollectedPS;
    /// <summary>Where the level-completed burst is made (the template's own place).</summary>
    public Vector2 coinsCollectedPosition;
    public Text? bonusCoinsText;
    public GameObject? scoreMultiplierPopUp;
    public Text? scoreMultiplierTimer;
    public int scoreMultiplierCounter;
    /// <summary>
    /// How fast the runner creeps back to its line after a crate has pushed it back (units per second; 0:
    /// not at all). It never passes the line, so the put-back rule is left for real nudges.
    /// </summary>
    public float returnSpeed;

    private ScoreMultiplierClock? _multiplier;
    private bool _gameOver;
    private CircleCollider? _collider;

    /// <summary>The world being played.</summary>
    public LineRunWorld World => LineRunWorlds.Of(game_mode);

    /// <summary>The game-over panel is showing.</summary>
    public bool IsGameOverShown => _gameOver;

    public bool IsMultiplierOn => GameConstantsController.IS_SCORE_MULTIPLIER_ON;

    /// <summary>The runner's save-me count is short: three seconds.</summary>
    public LineRunBallController() => timer = 3;

    protected override void Awake()
    {
        // A multiplier still set when a scene starts belongs to a scene that is gone (a revive within a
        // second of the death reloads before its tick could end it): this runner did not start it, so it ends.
        GameConstantsController.IS_SCORE_MULTIPLIER_ON = false;
        this.CheckInternetConnection(connected => isNetAvailable = connected);
    }

    protected override void Start()
    {
        game_mode = LineRunWorlds.StoredMode;
        InitGame();
        EndlessRun.ClearAdverts();
        InvokeRepeating(SetMeters, MetersTick, MetersTick);
    }

    public void InitGame()
    {
        var world = World;
        level = PlayerPrefs.GetInt(world.LevelKey, PrefKeys.LrLevelDefault);
        if (levelTaskValue is not null) levelTaskValue.Color = world.Colour;
        if (gameOverText is not null) gameOverText.Color = world.Colour;
        level_mtrs = LineRunWorlds.LevelMeters(level);
        SetText(levelTaskValue, "Level " + Format(level) + ": Score " + Format(level_mtrs) + "m");
        SetText(gameOverCoinsDoubledValue, "");

        var continued = EndlessRun.BeginScene(LineRunGameController.ResetRun);
        if (!continued)
        {
            SetText(tapToJumpMessage, TapToJump);
            Invoke(CloseTapToJumpMessage, 3f);
        }

        musicSource = GetComponent<AudioSource>();
        if (!GameConstants.IS_AUDIO_ENABLED) musicSource?.Stop();
        rb2d = GetComponent<Rigidbody>();
        _collider = GetComponent<CircleCollider>();

        SetText(mtrsValue, Format(LineRunGameController.METERS) + "m");
        SetText(coinsValue, Format(LineRunGameController.COINS));
        SetText(scoreMultiplierValue, "x" + Format(level) + " " + EndlessGameOver.Format(LineRunGameController.SCORE));

        _multiplier = new ScoreMultiplierClock(this, ScoreMultiplierTimerOn, scoreMultiplierPopUp, scoreMultiplierTimer);
        doubleCoins = new DoubleCoinsOffer(watchAndDoubleButton, networkNotAvailablePopUp);
    }

    public void CloseTapToJumpMessage() => SetText(tapToJumpMessage, "");

    public void CloseLevelCompletedPopUp()
    {
        SetText(bonusCoinsText, "");
        levelCompletedPopUp?.SetActive(false);
        SetText(levelTaskValue, "Level " + Format(level) + ": Reach " + Format(level_mtrs) + "m");
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update()
    {
        if (isDead)
        {
            WatchRewards();
            return;
        }
        if (Time.TimeScale == 0f) return; // paused: no jumps are stored up for the moment time runs again
        var foot = grounder?.Position ?? Transform.Position + new Vector2(0, -LineRunTrack.RunnerRadius);
        isGrounded = Physics.OverlapCircle(foot, rad, ground) is not null;

        if (JumpPressed() && isGrounded) Jump();

        if (rb2d is null) return;
        var x = Transform.Position.X;
        if (x < LineRunTrack.RunnerDeadX) SaveMePopup();
        else if (x > LineRunTrack.RunnerHome.X + NudgeTolerance)
        {
            Transform.Position = LineRunTrack.RunnerHome;
            rb2d.Velocity = rb2d.Velocity with { X = 0 };
        }
    }

    protected override void FixedUpdate()
    {
        if (isDead || returnSpeed <= 0 || rb2d is null) return;
        // creep back towards the line, stopping just short of it
        var gap = LineRunTrack.RunnerHome.X - 0.001f - Transform.Position.X;
        var v = rb2d.Velocity;
        if (gap > 0) rb2d.Velocity = v with { X = MathF.Min(returnSpeed, gap / Time.FixedDeltaTime) };
        else if (v.X > 0) rb2d.Velocity = v with { X = 0 };
    }

    /// <summary>A press of the pointer (mouse or touch) that no button took, or of Space, in this frame.</summary>
    private bool JumpPressed() => (Input.PointerDown && !Engine.Ui.PointerCaptured) || Input.GetKeyDown(KeyNames.Space);

    /// <summary>
    /// The jump: the runner's upward speed becomes <see cref="jumpForce"/>, whatever it was. The speed is
    /// set, not a force added, so a jump is the same at any frame rate.
    /// </summary>
    public void Jump()
    {
        EndlessSound.Play(musicSource, jumpClip);
        if (rb2d is not null) rb2d.Velocity = new Vector2(0, jumpForce);
    }

    // ---------------------------------------------------------------- the distance clock

    public void SetMeters()
    {
        if (isDead)
        {
            CancelInvoke(nameof(SetMeters));
            return;
        }
        LineRunGameController.METERS += 1;
        SetText(mtrsValue, Format(LineRunGameController.METERS) + "m");

        if (LineRunGameController.METERS > level_mtrs) CompleteLevel();

        var multiplier = GameConstantsController.IS_SCORE_MULTIPLIER_ON ? 2 * level : level;
        LineRunGameController.SCORE = multiplier * LineRunGameController.METERS;
        SetText(scoreMultiplierValue, "x" + Format(multiplier) + " " + EndlessGameOver.Format(LineRunGameController.SCORE));
    }

    private void CompleteLevel()
    {
        level += 1;
        PlayerPrefs.SetInt(World.LevelKey, level);
        level_mtrs = LineRunWorlds.LevelMeters(level);
        var bonus = 100 * level - 100;
        SetText(bonusCoinsText, "Bonus Coins +" + Format(bonus));
        LineRunGameController.COINS += bonus;
        SetText(levelCompletedText, "Level #" + Format(level - 1) + "Completed");
        // the one sound played whatever the sound setting
        EndlessSound.Play(musicSource, magicChimeClip);
        if (coinsCollectedPS is not null) Instantiate(coinsCollectedPS, coinsCollectedPosition);
        levelCompletedPopUp?.SetActive(true);
        CancelInvoke(nameof(CloseLevelCompletedPopUp));
        Invoke(CloseLevelCompletedPopUp, 3f);
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isDead) return;
        switch (collision.Tag)
        {
            case Tags.Enemy: SaveMePopup(); break;
            case Tags.Box: collision.GameObject.GetComponent<LineRunBoxEffect>()?.Effect(); break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDead) return;
        var thing = other.GameObject;
        switch (thing.Tag)
        {
            case Tags.Coin:
                LineRunGameController.COINS += 1;
                SetText(coinsValue, Format(LineRunGameController.COINS));
                thing.GetComponent<CoinController>()?.Explode();
                break;
            case Tags.ExtraCoins:
                LineRunGameController.COINS += 50;
                SetText(coinsValue, Format(LineRunGameController.COINS));
                thing.GetComponent<CoinController>()?.Explode();
                break;
            case Tags.Box:
                thing.GetComponent<LineRunBoxEffect>()?.Effect();
                break;
            case Tags.Spring:
                if (rb2d is not null) rb2d.Velocity = new Vector2(0, SpringSpeed);
                thing.GetComponent<LineRunSpringController>()?.PlayAudio();
                break;
            case Tags.ScoreMultiplier:
                StartMultiplier();
                thing.GetComponent<ScoreMultiplierController>()?.Explode();
                break;
            case Tags.Finish:
                thing.GetComponent<MoveLeftController>()?.Explosion();
                SaveMePopup();
                break;
        }
    }

    private void StartMultiplier()
    {
        scoreMultiplierCounter = PlayerPrefs.GetInt(PrefKeys.ScoreMulTimer, PrefKeys.ScoreMulTimerDefault);
        if (_multiplier is null) return;
        CancelInvoke(nameof(ScoreMultiplierTimerOn));
        _multiplier.scoreMultiplierCounter = scoreMultiplierCounter;
        _multiplier.Begin(1f);
    }

    /// <summary>The multiplier's tick, every second: 5, 4 … 0, and it ends at the tick after 0, or at the first tick after a death.</summary>
    public void ScoreMultiplierTimerOn()
    {
        _multiplier?.Tick();
        if (_multiplier is not null) scoreMultiplierCounter = _multiplier.scoreMultiplierCounter;
    }

    // ---------------------------------------------------------------- save me

    protected override SaveMeOffer MakeSaveMe() => new(this, SaveMeObjects(), new SaveMeRules(timer, CloseButtonAt: null, SceneNames.LineRunMainScene),
        () => LineRunGameController.START_GAME_COINS, price => LineRunGameController.START_GAME_COINS = price, GameOverCode);

    /// <summary>The death: the run stops, the track freezes and the save-me offer opens with its count of three.</summary>
    public void SaveMePopup()
    {
        if (isDead) return;
        ADManager.instance?.DisplayBannerAd();
        EndlessSound.Play(musicSource, destroyBallClip);
        isDead = true;
        GameConstantsController.GAME_OVER = true;
        SwitchColliderOff();
        SaveMe.Open(isNetAvailable);
    }

    /// <summary>Starts the video revive (the probe is run again first).</summary>
    public void StartGameByVideoAd() => SaveMe.ReviveWithVideo();

    // ---------------------------------------------------------------- game over

    /// <summary>The end of the run: coins banked, the world's best kept, the panel shown.</summary>
    public void GameOverCode()
    {
        if (_gameOver) return;
        _gameOver = true;
        EndlessGameOver.MaybeShowInterstitial(this, LineRunGameController.METERS > 100, isNetAvailable);
        SaveMe.Stop();
        SaveMe.Hide();
        isDead = true;
        SwitchColliderOff();
        GameConstantsController.GAME_OVER = true;
        PlayerPrefs.SetString(PrefKeys.IsGameOver, PrefValues.IsGameOverWritten);

        var wallet = EndlessGameOver.BankCoins(LineRunGameController.COINS);
        SetText(newRecordText, "");
        var (best, isRecord) = EndlessGameOver.RecordBest(World.ScoreKey, PrefKeys.LrScoreGameOverDefault, LineRunGameController.SCORE);
        if (isRecord) SetText(newRecordText, "New Record");

        SetText(gameOverScoreValue, EndlessGameOver.Format(LineRunGameController.SCORE));
        SetText(gameOverBestScoreValue, "Best : " + EndlessGameOver.Format(best));
        SetText(gameOverTotalCoinsValue, Format(wallet));
        SetText(gameOverCoins, "Coins : " + Format(LineRunGameController.COINS));
        SetText(gameOverMtrsValue, "Distance : " + Format(LineRunGameController.METERS) + "m");

        watchAndDoubleButton?.SetActive(LineRunGameController.COINS >= DoubleCoinsFrom);
        EndlessSound.Play(musicSource, cameraFlashClip);
        gameOverPopUp?.SetActive(true);
    }

    /// <summary>While dead: a watched double-coins video pays, an advert that could not be shown says so.</summary>
    private void WatchRewards() => WatchDoubleCoins(LineRunGameController.COINS, gameOverCoins, totalCaption: "");

    public override void RestartButton() => RestartRun(SceneNames.LineRunMainScene);

    public override void HomeButton() => LeaveRunFor(SceneNames.HomeScene1);

    public void DifficultLevelsButton() => LeaveRunFor(SceneNames.DifficultLevelsScene);

    /// <summary>Nothing touches the runner any more; it stays where it stopped rather than fall through the ground.</summary>
    private void SwitchColliderOff()
    {
        if (_collider is not null) _collider.Enabled = false;
        if (rb2d is null) return;
        rb2d.Velocity = Vector2.Zero;
        rb2d.IsKinematic = true;
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
