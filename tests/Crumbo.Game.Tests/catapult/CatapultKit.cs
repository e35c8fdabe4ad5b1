using System.Globalization;
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;
using Crumbo.Platform.Testing;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// A level scene in a headless host with its own data folder, a fresh levels file, in-memory prefs,
/// a fake ad service and a fake probe. Tests write the records they need and register their own small
/// layouts, so they do not depend on the shipped ones.
/// </summary>
internal sealed class CatapultKit : IDisposable
{
    /// <summary>The floor's height at camera size 14 (the catapult's foot stands on it).</summary>
    public const float FloorY14 = -4.99f;

    private readonly List<Level> _levels = LevelTable.CreateDefaultLevels();

    public CatapultKit(int seed = 0)
    {
        Dir = Path.Combine(Path.GetTempPath(), "crumbo-catapult-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        DataDirectory.Current = Dir;
        LevelsManager.FILE_PATH = Path.Combine(Dir, "levels.lvl");
        PlayerPrefs.Store = new InMemoryPreferences();
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);

        Host = new HeadlessHost(GameSetup.Register, seed);
        Ads = new FakeAdService();
        Probe = new FakeConnectivityProbe(Host.Engine);
        Host.Engine.SetService<IAdService>(Ads);
        Host.Engine.SetService<IConnectivityProbe>(Probe);
        // Scenes the level scene leaves to, as empty stand-ins when the game has not registered them yet.
        foreach (var name in new[] { SceneNames.FireworksScene }.Concat(Enumerable.Range(1, 12).Select(SceneNames.LevelsPage)))
            if (!Host.Engine.Scenes.IsRegistered(name)) Host.Engine.Scenes.Register(name, SceneNames.BuildIndexOf(name), _ => { });
    }

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public FakeAdService Ads { get; }
    public FakeConnectivityProbe Probe { get; }

    /// <summary>A record of our own: a catapult on the floor of camera size 14 at x = −9, thresholds 1/2/3.</summary>
    public static Level Record(int number, int balls = 3, int boxs = 1, int cameraSize = 14, float x = -9f, float y = FloorY14,
        int oneStart = 1, int twoStar = 2, int threeStar = 3, bool hideBorder = false, int stars = 0, float score = 0f,
        string completed = "No", string enabled = "Yes") =>
        new(number, stars, completed, enabled, cameraSize, balls, boxs, x, y, 0f, oneStart, twoStar, threeStar, hideBorder, score);

    /// <summary>Replaces records of the default table; call <see cref="WriteLevels"/> (or <see cref="Play"/>) after.</summary>
    public CatapultKit With(params Level[] records)
    {
        foreach (var r in records)
        {
            var i = _levels.FindIndex(l => l.levelNumber == r.levelNumber);
            _levels[i] = r;
        }
        return this;
    }

    public void WriteLevels() => new LevelsManager().UpdateAllLevel(_levels);

    /// <summary>Registers a layout for the level made of these pieces (JSON objects of the layout format).</summary>
    public CatapultKit Layout(int level, params string[] pieces)
    {
        var json = $"{{ \"level\": {level}, \"pieces\": [ {string.Join(", ", pieces)} ] }}";
        Engine.Templates.Register(LevelLoader.LayoutPath + level, LayoutBuilder.Template(LevelLayouts.Parse(json, "test-level-" + level)));
        return this;
    }

    /// <summary>A layout piece as JSON.</summary>
    public static string Piece(string kind, float x, float y, float w = 1, float h = 1, string extra = "") =>
        string.Create(CultureInfo.InvariantCulture, $"{{ \"kind\": \"{kind}\", \"x\": {x}, \"y\": {y}, \"w\": {w}, \"h\": {h}{(extra.Length > 0 ? ", " + extra : "")} }}");

    /// <summary>Writes the levels file, selects the level and loads the level scene (creation only; no frame yet).</summary>
    public LevelLoader Play(int level)
    {
        WriteLevels();
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, level);
        Assert.True(Host.LoadScene(SceneNames.MainScene));
        return Loader;
    }

    /// <summary>A bare scene with only a main camera of size 14 at the origin, for a ball or prop on its own.</summary>
    public const string Bench = "CatapultBench";

    public void LoadBench(Action<Engine>? extra = null)
    {
        if (!Engine.Scenes.IsRegistered(Bench))
            Engine.Scenes.Register(Bench, 98, e =>
            {
                var camera = e.CreateObject("Main Camera");
                camera.Tag = Camera.MainCameraTag;
                camera.AddComponent(new Camera { OrthographicSize = 14 });
                _benchExtra?.Invoke(e);
            });
        _benchExtra = extra;
        Assert.True(Host.LoadScene(Bench));
    }

    private Action<Engine>? _benchExtra;

    /// <summary>A catapult with a ball of the skin, its foot at <paramref name="foot"/>; returns the ball.</summary>
    public BallController Catapult(Vector2 foot, string ball = "ball2", bool bomb = false)
    {
        var template = bomb ? CatapultTemplates.CatapultBall(ball, bomb: true) : Engine.Templates.Load(LevelLoader.CatapultBallPath + ball)!;
        var root = Engine.Instantiate(template, foot);
        return root.GetComponentInChildren<BallController>()!;
    }

    public LevelLoader Loader => Engine.FindObjectOfType<LevelLoader>() ?? throw new InvalidOperationException("no level scene");

    /// <summary>The ball waiting in a catapult (its spring still there), or null.</summary>
    public BallController? WaitingBall =>
        Engine.FindObjectsOfType<BallController>().FirstOrDefault(b => b.spring is { IsDestroyed: false });

    public List<BallController> Balls => Engine.FindObjectsOfType<BallController>();

    public GameObject Object(string name) => Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"");

    public Text Label(string name) => Object(name).GetComponent<Text>() ?? throw new InvalidOperationException($"\"{name}\" has no text");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public Vector2 Screen(Vector2 world) => Host.WorldToScreen(world);

    /// <summary>Presses on the ball, drags it to the anchor + <paramref name="pull"/> over some frames, and lets go.</summary>
    public void Pull(BallController ball, Vector2 pull, int frames = 10)
    {
        var anchor = ball.catapult!.Position;
        Host.Drag(Screen(ball.Transform.Position), Screen(anchor + pull), frames);
    }

    /// <summary>Runs frames for about this many game seconds.</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds);

    public int Coins => PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);

    public Level Stored(int level) => new LevelsManager().LoadCurrentLevel(level) ?? throw new InvalidOperationException($"no record {level}");

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
