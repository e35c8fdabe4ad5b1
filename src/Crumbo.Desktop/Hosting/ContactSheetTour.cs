using System.Globalization;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;

namespace Crumbo.Desktop.Hosting;

/// <summary>
/// The window's tour of the catapult levels for the contact sheet (<c>--contact-sheet DIR</c>): each level
/// in turn is opened in the level scene, left to settle for a moment, and its picture is captured to
/// DIR/level-NNN.png. <c>crumbo-cli levels sheet DIR</c> then lays the pictures out on pages.
/// </summary>
public sealed class ContactSheetTour : Component
{
    public const string SceneName = "ContactSheetTour";
    /// <summary>Frames each level is shown before its picture is taken.</summary>
    public const int FramesPerLevel = 40;

    public string folder = "";
    public int[] levels = [];

    private int _index = -1;
    private int _frame;

    /// <summary>Frames the whole tour lasts, with a few to spare for the last capture.</summary>
    public static int FramesFor(int count) => count * FramesPerLevel + 10;

    /// <summary>Registers the tour's starting scene: an object that survives the level loads and drives them.</summary>
    public static void Register(Engine engine, string folder, IReadOnlyList<int> levels) =>
        engine.Scenes.Register(SceneName, 97, e =>
        {
            var go = e.CreateObject(SceneName);
            go.DontDestroyOnLoad();
            go.AddComponent(new ContactSheetTour { folder = folder, levels = levels.ToArray() });
        });

    /// <summary>"all", one level or a range A-B.</summary>
    public static int[]? ParseLevels(string? text)
    {
        if (text is null or "all") return Enumerable.Range(1, LevelTable.LevelCount).ToArray();
        var parts = text.Split('-');
        if (parts.Length is not (1 or 2)) return null;
        var bounds = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out bounds[i]) || bounds[i] is < 1 or > LevelTable.LevelCount) return null;
        return bounds[^1] < bounds[0] ? null : Enumerable.Range(bounds[0], bounds[^1] - bounds[0] + 1).ToArray();
    }

    protected override void Start()
    {
        Directory.CreateDirectory(folder);
        // the level scene needs the levels file; a profile without one gets the default table
        if (!File.Exists(LevelsManager.FILE_PATH)) new LevelsManager().ResetLevels();
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
        Next();
    }

    protected override void Update()
    {
        if (_index >= levels.Length) return;
        _frame++;
        if (_frame == FramesPerLevel - 2)
            Engine.TryGetService<IScreenCapture>()?.CaptureToFile(Path.Combine(folder, $"level-{levels[_index]:D3}.png"));
        if (_frame >= FramesPerLevel) Next();
    }

    private void Next()
    {
        _index++;
        _frame = 0;
        if (_index >= levels.Length) return;
        GameConstants.NO_OF_RESTARTS = 0;
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, levels[_index]);
        Engine.Scenes.LoadScene(SceneNames.MainScene);
    }
}
