using System.Collections;
using System.Globalization;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>
/// One level select page: reads every level record, paints its buttons as completed (with the stars
/// won), unlocked or locked, and starts the level scene when an unlocked level is chosen. It also leads to
/// the neighbouring pages, the ball shop and home, and resets all progress (after the player confirms).
/// </summary>
public sealed class LevelsUIManager : ScreenController
{
    public const int MaxButtonsPerPage = 24;
    public static readonly Color32 CompletedColor = new(189, 64, 255, 255);
    public static readonly Color32 CompletedNumber = new(255, 255, 255, 255);
    public static readonly Color32 UnlockedColor = new(255, 0, 0, 255);
    public static readonly Color32 UnlockedNumber = new(255, 0, 0, 255);
    public static readonly Color32 LockedColor = new(225, 97, 0, 255);
    public static readonly Color32 LockedNumber = new(255, 87, 0, 255);
    /// <summary>The name of a level button's padlock, shown in place of the stars while the level is locked.</summary>
    public const string LockName = "Lock";
    public const string UnreadableNote = "The levels file cannot be read.";

    public Button[] levelButtons = [];
    public string startSprite = "";
    public List<Level> levels = new();
    public int minLevelValue;
    public int maxLevelValue = 5;
    public PrefabsManager prefabsManager = new();
    public GameObject? levelsContainer;
    public GameObject? loadingMessage;
    public GameObject? resetLevelsPopup;

    /// <summary>Whether the page has been painted.</summary>
    public bool IsPainted { get; private set; }

    protected override void Awake() => musicSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        try
        {
            levels = new LevelsManager().LoadAllLevels();
        }
        catch (LevelsFileException ex)
        {
            // The page waits as it does without a file, and says why.
            Engine.Log.WriteLine($"crumbo: {ex.Message}");
            levels = new List<Level>();
            if (loadingMessage?.GetComponentInChildren<Text>(includeInactive: true) is { } note) note.Value = UnreadableNote;
        }
        StartCoroutine(PaintWhenLoaded());
        ADManager.instance?.HideBannerAd();
    }

    private IEnumerator PaintWhenLoaded()
    {
        while (levels.Count == 0) yield return null;
        Paint();
        loadingMessage?.SetActive(false);
        levelsContainer?.SetActive(true);
    }

    /// <summary>Paints the consecutive levels from <see cref="minLevelValue"/> + 1 on until the buttons or the levels run out.</summary>
    public void Paint()
    {
        var n = minLevelValue;
        var slot = 0;
        foreach (var record in levels)
        {
            if (record.levelNumber != n + 1) continue;
            if (slot < MaxButtonsPerPage && slot < levelButtons.Length)
            {
                PaintButton(levelButtons[slot], record);
                slot++;
            }
            n++;
        }
        IsPainted = true;
    }

    private void PaintButton(Button button, Level record)
    {
        var t = button.Transform;
        var number = t.ChildCount > 3 ? t.GetChild(3).GameObject.GetComponent<Text>() : null;
        if (number is not null) number.Value = record.levelNumber.ToString(CultureInfo.InvariantCulture);
        var locked = record.isLevelButtonEnabled != GameConstants.LEVEL_BUTTON_ENABLED_YES;
        // a locked level shows a padlock where its stars would be, not only another colour
        button.GameObject.Find(LockName)?.SetActive(locked);
        for (var i = 0; i < Math.Min(3, t.ChildCount); i++) t.GetChild(i).GameObject.SetActive(!locked);
        if (!locked)
        {
            var levelNumber = record.levelNumber;
            button.OnClick.AddListener(() => ButtonClicked(levelNumber));
            if (record.isLevelCompleted == GameConstants.LEVEL_COMPLETED_YES)
            {
                button.Color = CompletedColor;
                if (number is not null) number.Color = CompletedNumber;
                var stars = Math.Clamp(record.numbersOfStars, 0, Math.Min(3, t.ChildCount));
                for (var i = 0; i < stars; i++)
                    if (t.GetChild(i).GameObject.GetComponent<Image>() is { } star) star.Sprite = startSprite;
            }
            else
            {
                button.Color = UnlockedColor;
                if (number is not null) number.Color = UnlockedNumber;
            }
        }
        else
        {
            button.Color = LockedColor;
            if (number is not null) number.Color = LockedNumber;
        }
    }

    public void ButtonClicked(int levelNumber)
    {
        PlayAudio();
        prefabsManager.SetLevel(levelNumber);
        Scenes.LoadScene(SceneNames.MainScene);
    }

    public void PreviousLevel(int levelSceneNo) => OpenPage(levelSceneNo);

    public void NextLevel(int levelSceneNo) => OpenPage(levelSceneNo);

    private void OpenPage(int levelSceneNo) =>
        GoTo(levelSceneNo == 1 ? SceneNames.LevelsScene : SceneNames.LevelsScene + levelSceneNo.ToString(CultureInfo.InvariantCulture));

    public void BallsSceneButton() => GoTo(SceneNames.BallsScene);

    public void HomeSceneButton() => GoTo(SceneNames.HomeScene1);

    /// <summary>Asks before all progress is erased.</summary>
    public void OpenResetLevelsPopup() => OpenPopUp(resetLevelsPopup);

    public void CloseResetLevelsPopup() => ClosePopUp(resetLevelsPopup);

    /// <summary>Writes the default table, erasing all progress, and opens the first page.</summary>
    public void ResetLevels()
    {
        PlayAudio();
        try
        {
            new LevelsManager().ResetLevels();
        }
        catch (Exception ex) when (ex is LevelsFileException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.WriteLine($"crumbo: the levels could not be reset: {ex.Message}");
            resetLevelsPopup?.SetActive(false);
            return;
        }
        Scenes.LoadScene(SceneNames.LevelsScene);
    }
}
