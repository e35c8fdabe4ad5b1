namespace Crumbo.Platform;

/// <summary>
/// A scene: a builder registered under its name and build index, and the way the screen is turned while
/// it shows. A null orientation leaves the screen as it is (a scene that lays itself out for either).
/// </summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Engine> Build, ScreenOrientation? Orientation = ScreenOrientation.Landscape);

/// <summary>
/// Scenes by name and build index. A load takes effect at the end of the frame: every object is removed
/// (with its removal calls) except those marked to survive scene loads, the screen is turned to the new
/// scene's orientation, then the new scene is built (so its builder already sees the turned screen).
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The scene shown now; null before the first load.</summary>
    public SceneDefinition? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>The scene that will replace the active one at the end of this frame, if any.</summary>
    public SceneDefinition? PendingScene { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    public IEnumerable<SceneDefinition> Registered => _byName.Values.OrderBy(s => s.BuildIndex);

    /// <summary>
    /// Registers a scene. Scenes are landscape unless they say otherwise; pass
    /// <see cref="ScreenOrientation.Portrait"/> for a portrait game, or null for a scene that keeps the
    /// screen as it finds it.
    /// </summary>
    public void Register(string name, int buildIndex, Action<Engine> build, ScreenOrientation? orientation = ScreenOrientation.Landscape)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"scene '{name}' is registered twice");
        if (_byIndex.ContainsKey(buildIndex)) throw new InvalidOperationException($"build index {buildIndex} is taken by '{_byIndex[buildIndex].Name}'");
        var def = new SceneDefinition(name, buildIndex, build, orientation);
        _byName[name] = def;
        _byIndex[buildIndex] = def;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>
    /// Asks for the scene to be loaded at the end of this frame. An unknown name is reported on the engine's
    /// log and the game stays on the current screen; the result says whether the load was accepted.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!_byName.TryGetValue(name, out var def))
        {
            _engine.Log.WriteLine($"crumbo: scene \"{name}\" does not exist; staying on \"{ActiveSceneName}\"");
            return false;
        }
        PendingScene = def;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var def))
        {
            _engine.Log.WriteLine($"crumbo: no scene has build index {buildIndex}; staying on \"{ActiveSceneName}\"");
            return false;
        }
        PendingScene = def;
        return true;
    }

    /// <summary>Replaces the current scene now (hosts use it for the first scene; the game uses <see cref="LoadScene(string)"/>).</summary>
    public bool LoadSceneNow(string name)
    {
        if (!LoadScene(name)) return false;
        ApplyPending();
        return true;
    }

    internal bool HasPending => PendingScene is not null;

    internal void ApplyPending()
    {
        var def = PendingScene;
        if (def is null) return;
        PendingScene = null;
        _engine.RemoveAllExceptSurvivors();
        ActiveScene = def;
        if (def.Orientation is { } orientation) _engine.Screen.SetOrientation(orientation);
        _engine.Time.SceneLoadTime = _engine.Time.Time;
        _engine.RestartFixedSteps();
        _engine.RunBuilder(() => def.Build(_engine));
        SceneLoaded?.Invoke(def);
    }
}
