using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Home;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;
using Crumbo.Platform.Testing;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Home;

/// <summary>
/// The whole game in a headless host with fresh state: a temporary data directory, an empty preferences
/// store, the shared records at their process-start values, and recording doubles for every outside service.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    public static readonly DateTime Today = new(2026, 5, 10, 12, 0, 0);

    public ScreenHost()
    {
        Dir = Path.Combine(Path.GetTempPath(), "crumbo-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        DataDirectory.Current = Dir;
        LevelsManager.FILE_PATH = Path.Combine(Dir, "levels.lvl");
        PlayerPrefs.Store = new InMemoryPreferences();
        GameSettings.Current = GameSettings.BuiltIn;
        DailyGift.Today = () => Now;

        Host = new HeadlessHost(GameSetup.Register, log: Log);
        Host.Engine.Scenes.SceneLoaded += _ => _loads++;
        Probe = new FakeConnectivityProbe(Host.Engine);
        var e = Host.Engine;
        e.SetService<IAdService>(Ads);
        e.SetService<IConnectivityProbe>(Probe);
        e.SetService<IBrowser>(Browser);
        e.SetService<IShareSheet>(Share);
        e.SetService<IScreenCapture>(Capture);
        e.SetService<IFileManager>(Files);
    }

    private int _loads;

    public string Dir { get; }
    public DateTime Now { get; set; } = Today;
    public StringWriter Log { get; } = new();
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public FakeAdService Ads { get; } = new();
    public FakeConnectivityProbe Probe { get; }
    public RecordingBrowser Browser { get; } = new();
    public RecordingShareSheet Share { get; } = new();
    public RecordingScreenCapture Capture { get; } = new();
    public RecordingFileManager Files { get; } = new();

    public string Scene => Engine.Scenes.ActiveSceneName;

    /// <summary>Loads a scene and runs its first frame.</summary>
    public void Load(string scene)
    {
        Assert.True(Host.LoadScene(scene), $"scene {scene} is not registered");
        Host.Step();
    }

    /// <summary>Clicks the active button of that name (it must take the click) and runs a frame.</summary>
    public void Click(string name, int frames = 1)
    {
        var loads = _loads;
        Assert.True(Host.TryClick(name, out var refusal), $"on {Scene}: {refusal}");
        Host.Step(frames);
        // a screen that was opened gets its first frame
        if (_loads != loads) Host.Step();
    }

    /// <summary>Presses and releases the pointer on the centre of the button of that name, as a player would.</summary>
    public void Tap(string name)
    {
        var button = Button(name);
        Assert.True(button.IsActiveAndEnabled, $"\"{name}\" is not shown on {Scene}");
        var loads = _loads;
        Host.Tap(button.Center);
        if (_loads != loads) Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public T Get<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {Scene}");

    public GameObject Object(string name) => Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\" on {Scene}");

    public Button Button(string name) => Object(name).GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" is not a button");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string TextOf(string name) => (Object(name).GetComponent<Text>() ?? throw new InvalidOperationException($"\"{name}\" has no text")).Value;

    /// <summary>How many clicks were played so far.</summary>
    public int Clicks => ((SilentAudio)Engine.Audio).Played.Count(p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Click);

    public int Coins => PlayerPrefs.GetInt(PrefKeys.Coins, 0);

    /// <summary>Drags the pointer from a world point to another over some frames and lets go.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int frames = 10) => Host.Drag(Host.WorldToScreen(from), Host.WorldToScreen(to), frames);

    public void Dispose()
    {
        DailyGift.Today = () => DateTime.Now;
        LevelsManager.FILE_PATH = null!;
        PlayerPrefs.Store = new InMemoryPreferences();
        Engine.Records.ResetAll();
        Engine.Time.TimeScale = 1f;
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
