using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Free play: a catapult with the selected ball and no end of balls (the next one comes a second after a
/// shot), and a brick tower that builds itself again once every brick is down. Nothing is scored, paid or
/// recorded.
/// </summary>
public sealed class FreePlayController : ScreenController
{
    public const float NextBallDelay = 1f;
    public const float RebuildDelay = 1.5f;

    public Vector2 catapultPosition = new(-16, 0);
    public Vector2 towerPosition = new(12, 0);
    public Template? tower;
    public string selectedBall = PrefKeys.BallPrefabDefault;

    /// <summary>The tower now standing.</summary>
    public GameObject? currentTower;
    /// <summary>How many times the tower has been built.</summary>
    public int TowersBuilt { get; private set; }

    private bool _rebuilding;

    protected override void Awake()
    {
        musicSource = GetComponent<AudioSource>();
        selectedBall = PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault);
        // The balls wear the stored trail, as in a level.
        GameConstants.SCENE_FROM = SceneNames.MainScene;
        GameConstants.IS_BALL_LAUNCHED = false;
    }

    protected override void Start()
    {
        SetCatapultAndBall();
        BuildTower();
    }

    protected override void Update()
    {
        if (GameConstants.IS_BALL_LAUNCHED)
        {
            GameConstants.IS_BALL_LAUNCHED = false;
            Invoke(SetCatapultAndBall, NextBallDelay);
        }
        if (!_rebuilding && BricksStanding() == 0)
        {
            _rebuilding = true;
            Invoke(BuildTower, RebuildDelay);
        }
    }

    /// <summary>Bricks of the tower not yet knocked down.</summary>
    public int BricksStanding()
    {
        if (currentTower is not { IsDestroyed: false }) return 0;
        var n = 0;
        foreach (var box in currentTower.GetComponentsInChildren<BoxController>(includeInactive: false))
            if (box.shouldBoxDestroy) n++;
        return n;
    }

    public void SetCatapultAndBall()
    {
        var template = Engine.Templates.Load(LevelLoader.CatapultBallPath + selectedBall)
            ?? Engine.Templates.Load(LevelLoader.CatapultBallPath + PrefKeys.BallPrefabDefault);
        if (template is null)
        {
            Engine.Log.WriteLine($"crumbo: no catapult for ball \"{selectedBall}\"");
            return;
        }
        Instantiate(template, catapultPosition);
    }

    /// <summary>Puts up a fresh tower (the remains of the old one go).</summary>
    public void BuildTower()
    {
        _rebuilding = false;
        if (currentTower is { IsDestroyed: false }) Destroy(currentTower);
        currentTower = tower is null ? null : Instantiate(tower, towerPosition);
        TowersBuilt++;
    }

    /// <summary>Knocks the tower's leftovers away and builds it again at once.</summary>
    public void RebuildTowerButton()
    {
        PlayAudio();
        CancelInvoke(nameof(BuildTower));
        BuildTower();
    }

    public void BallsSceneButton() => GoTo(SceneNames.BallsScene);

    public void HomeButton() => GoTo(SceneNames.HomeScene1);
}
