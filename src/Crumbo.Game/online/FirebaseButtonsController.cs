using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>The leaderboard screen's frame: the board's title, the loading and unable-to-connect pop-ups, the back button.</summary>
public sealed class FirebaseButtonsController : ScreenController
{
    /// <summary>The title: the board's name in its colour.</summary>
    public Text? tileValue;
    /// <summary>Shown while the live board loads (it does not cover the rows or the back button).</summary>
    public GameObject? loadingPopUp;
    public GameObject? UnableToConnectPopUp;
    /// <summary>The pop-up's line saying what to do, for the error that happened.</summary>
    public Text? unableToConnectHelp;

    private string _game = PrefValues.GameEasy;

    protected override void Awake()
    {
        musicSource = GetComponent<Crumbo.Platform.Audio.AudioSource>();
        GameConstantsController.IS_DB_DATA_FETCHED = false;
        _game = PlayerPrefs.GetString(PrefKeys.Game, PrefKeys.GameDefault);
        if (Boards.For(_game) is { } board && tileValue is not null)
        {
            tileValue.Value = board.Title;
            tileValue.Color = board.TitleColor;
        }
    }

    protected override void Start() => ADManager.instance?.HideBannerAd();

    protected override void Update()
    {
        if (GameConstantsController.IS_DB_DATA_FETCHED)
        {
            GameConstantsController.IS_DB_DATA_FETCHED = false;
            loadingPopUp?.SetActive(false);
            // The board is live again: the failure the pop-up told of is over.
            UnableToConnectPopUp?.SetActive(false);
        }
        if (GameConstantsController.IS_DB_ERROR)
        {
            GameConstantsController.IS_DB_ERROR = false;
            GameConstantsController.IS_DB_DATA_FETCHED = false;
            loadingPopUp?.SetActive(false);
            if (unableToConnectHelp is not null)
            {
                var error = UserListController.instance?.LastError;
                var address = Engine.TryGetService<IRealtimeDatabase>()?.Address ?? "";
                unableToConnectHelp.Value = LeaderboardDatabase.HelpFor(error, address);
            }
            UnableToConnectPopUp?.SetActive(true);
        }
    }

    /// <summary>Back to where the board was opened from: the Line Run world select, or the catapult home for the catapult board. No click.</summary>
    public void HomeButton() =>
        Scenes.LoadScene(_game == PrefValues.GameCrumbo ? SceneNames.HomeScene1 : SceneNames.DifficultLevelsScene);

    public void CloseUnableToConnectPopUp() => ClosePopUp(UnableToConnectPopUp);
}
