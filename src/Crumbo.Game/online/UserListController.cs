using System.Globalization;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>
/// The leaderboard's data side: uploads the player's record, asks for the chosen board's 200 best and
/// builds a row for each. One controller lives for the whole run (the first copy made; later copies
/// hand it their screen and remove themselves), and every visit of the leaderboard asks afresh.
/// <para>
/// Offline first: the rows of the last board fetched are shown at once, marked as not live, while the
/// live query loads; a live answer replaces them. An upload made while offline is kept by the database
/// client and sent when the database answers again (at the latest at the next visit).
/// </para>
/// </summary>
public sealed class UserListController : Component
{
    public const string DefaultUserName = "Naruto";
    public const string DefaultCountryName = "India";
    public const string NotLiveText = "Saved scores from your last visit: not live";
    public const string NoRowsText = "No scores on this board yet. Play and be the first!";

    /// <summary>The live controller.</summary>
    public static UserListController? instance;

    /// <summary>The row template (inactive); rows are copies of it added under the same parent.</summary>
    public GameObject? userTemplate;
    /// <summary>How a row is built: the template above is one copy of it.</summary>
    public Template? rowTemplate;
    public string countryName = "";
    public string table = LeaderboardDatabase.Table;
    public string userName = "";
    public string firebaseUserId = "";
    /// <summary>The database address, from the settings.</summary>
    public string databaseAddress = "";
    /// <summary>Shown while the rows on screen are the saved ones, not yet the live board's.</summary>
    public GameObject? notLiveNote;
    /// <summary>Shown when the live board holds no scored player.</summary>
    public GameObject? noRowsNote;

    private DatabaseSubscription? _subscription;
    private bool _visitPending;
    private string? _lastProblem;

    /// <summary>The board asked for on this visit; null when "game" names none.</summary>
    public Board? CurrentBoard { get; private set; }
    /// <summary>The last error of the board's query, for the unable-to-connect pop-up.</summary>
    public DatabaseError? LastError { get; private set; }
    /// <summary>True while the rows shown are the saved ones.</summary>
    public bool ShowingSavedRows { get; private set; }
    /// <summary>Value events handled on this visit (saved rows not counted).</summary>
    public int LiveEvents { get; private set; }

    private IRealtimeDatabase? Database => Engine.TryGetService<IRealtimeDatabase>();

    /// <summary>The view that lays out and scrolls the rows (on the template's parent).</summary>
    public RowsView? View => userTemplate?.Transform.Parent?.GameObject.GetComponent<RowsView>();

    internal static void ResetToProcessStart() => instance = null;

    private bool IsLive(UserListController? c) => c is not null && c != this && !c.IsDestroyed && c.Engine == Engine;

    protected override void Awake()
    {
        if (IsLive(instance))
        {
            instance!.Visit(this);
            Destroy(this);
            return;
        }
        instance = this;
        if (databaseAddress.Length > 0 && Database is { } db && db.Address != databaseAddress.Trim().TrimEnd('/'))
            db.SetAddress(databaseAddress);
        ReadIdentity();
        GameObject.DontDestroyOnLoad();
        Scenes.SceneLoaded += SceneLoaded;
    }

    protected override void Start()
    {
        if (instance == this) ChooseBoard();
    }

    protected override void Update()
    {
        if (!_visitPending) return;
        _visitPending = false;
        ChooseBoard();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Scenes.SceneLoaded -= SceneLoaded;
        _subscription?.Dispose();
        _subscription = null;
    }

    /// <summary>A later visit: take over the new screen's row list and notes, and ask afresh on the next frame.</summary>
    private void Visit(UserListController copy)
    {
        userTemplate = copy.userTemplate;
        rowTemplate = copy.rowTemplate ?? rowTemplate;
        notLiveNote = copy.notLiveNote;
        noRowsNote = copy.noRowsNote;
        ReadIdentity();
        _subscription?.Dispose();
        _subscription = null;
        _visitPending = true;
    }

    /// <summary>Leaving the leaderboard closes its live query: nothing is left to show its rows on.</summary>
    private void SceneLoaded(SceneDefinition scene)
    {
        if (userTemplate is { IsDestroyed: false } && scene.Name == SceneNames.AllTimesTopScorersScene) return;
        _subscription?.Dispose();
        _subscription = null;
        _visitPending = false;
    }

    private void ReadIdentity()
    {
        countryName = PlayerPrefs.GetString(PrefKeys.ProfileCountryName, PrefKeys.ProfileCountryNameDefault);
        userName = PlayerPrefs.GetString(PrefKeys.ProfileUserName, PrefKeys.ProfileUserNameDefault);
        firebaseUserId = PlayerPrefs.GetString(PrefKeys.ProfileUserId, PrefKeys.ProfileUserIdDefault);
    }

    /// <summary>Picks the board by "game": a Line Run world or the catapult game; any other value asks for nothing.</summary>
    public void ChooseBoard()
    {
        switch (PlayerPrefs.GetString(PrefKeys.Game, PrefKeys.GameLeaderboardListDefault))
        {
            case PrefValues.GameEasy: EasyLevelScoreBoard(); break;
            case PrefValues.GameMedium: MediumLevelScoreBoard(); break;
            case PrefValues.GameHard: HardLevelScoreBoard(); break;
            case PrefValues.GameCrumbo: CrumboScoreBoard(); break;
        }
    }

    public void EasyLevelScoreBoard() => BoardRequest(Boards.Easy, EasyLevelValueChanged);
    public void MediumLevelScoreBoard() => BoardRequest(Boards.Medium, MediumLevelValueChanged);
    public void HardLevelScoreBoard() => BoardRequest(Boards.Hard, HardLevelValueChanged);
    public void CrumboScoreBoard() => BoardRequest(Boards.Crumbo, CrumboValueChanged);

    public void EasyLevelValueChanged(ValueChangedEventArgs args) => ValueChanged(Boards.Easy, args);
    public void MediumLevelValueChanged(ValueChangedEventArgs args) => ValueChanged(Boards.Medium, args);
    public void HardLevelValueChanged(ValueChangedEventArgs args) => ValueChanged(Boards.Hard, args);
    public void CrumboValueChanged(ValueChangedEventArgs args) => ValueChanged(Boards.Crumbo, args);

    /// <summary>The upload, then the board's query; the saved rows of the board show until the live ones arrive.</summary>
    private void BoardRequest(Board board, Action<ValueChangedEventArgs> handler)
    {
        GameConstantsController.IS_DB_ERROR = false;
        CurrentBoard = board;
        LastError = null;
        LiveEvents = 0;
        _subscription?.Dispose();
        _subscription = null;
        var db = Database;
        if (db is null)
        {
            Failed(new DatabaseError(DatabaseErrorKind.BadAddress, "no leaderboard database is installed"));
            return;
        }
        var root = db.RootReference;
        UpdateDataOnFirebase(root, firebaseUserId);
        var query = root.Child(table).OrderByChild(board.Key).LimitToFirst(LeaderboardRows.MaxRows);
        ShowSavedRows(board, query.CachedSnapshot);
        _subscription = query.ValueChanged(handler);
    }

    /// <summary>
    /// Creates the player's record when there is none (a fresh key, kept in "firebase_user_id") and writes
    /// it whole. The write's outcome is not waited for: the client keeps a failed one and sends it again.
    /// </summary>
    public void UpdateDataOnFirebase(DatabaseReference mDatabaseRef, string firebaseUserId)
    {
        var id = firebaseUserId;
        if (id.Length > 0 && !DatabasePaths.IsValidSegment(id))
        {
            // A key the database cannot address (a damaged preferences file): the player gets a new record.
            Engine.Log.WriteLine($"crumbo: the stored leaderboard key \"{PlainText.Clean(id, 24, mark: true)}\" is not usable; a new record is made");
            id = "";
        }
        var users = mDatabaseRef.Child(table);
        if (id.Length == 0)
        {
            countryName = PlayerPrefs.GetString(PrefKeys.ProfileCountryName, PrefKeys.ProfileCountryNameDefault);
            userName = PlayerPrefs.GetString(PrefKeys.ProfileUserName, PrefKeys.ProfileUserNameDefault);
            id = users.Push().Key!;
            PlayerPrefs.SetString(PrefKeys.ProfileUserId, id);
            this.firebaseUserId = id;
        }
        // An empty name or country (never saved in the profile form) is uploaded as the defaults at every
        // write, not only at the first: a later visit must not blank the player's name on the board.
        var name = PlainText.Clean(userName, User.MaxNameLength).Length > 0 ? userName : DefaultUserName;
        var country = PlainText.Clean(countryName, User.MaxCountryLength).Length > 0 ? countryName : DefaultCountryName;
        if (userName.Length == 0) userName = name;
        if (countryName.Length == 0) countryName = country;
        var user = User.Of(PlayerPrefs.Store, id, name, country);
        users.Child(id).SetRawJsonValueAsync(user.ToJson());
    }

    private void ValueChanged(Board board, ValueChangedEventArgs args)
    {
        if (IsDestroyed || board != CurrentBoard) return;
        if (args.DatabaseError is { } error)
        {
            Failed(error);
            return;
        }
        var snapshot = args.Snapshot;
        if (snapshot is null || !snapshot.HasChildren) return;
        GameConstantsController.IS_DB_DATA_FETCHED = true;
        LiveEvents++;
        LastError = null;
        var rows = LeaderboardRows.FromSnapshot(snapshot, board.Key, firebaseUserId);
        // A live board may change several times a second: the same bad record is told once.
        if (rows.Problems.Count > 0 && rows.Problems[0] != _lastProblem)
            Engine.Log.WriteLine($"crumbo: the leaderboard holds bad data ({rows.Problems[0]}" +
                (rows.Problems.Count > 1 ? $"; {rows.Problems.Count - 1} more like it)" : ")"));
        _lastProblem = rows.Problems.Count > 0 ? rows.Problems[0] : null;
        ShowRows(rows, saved: false);
    }

    private void Failed(DatabaseError error)
    {
        GameConstantsController.IS_DB_ERROR = true;
        LastError = error;
        Engine.Log.WriteLine("crumbo: the leaderboard could not be read: " + error.Message);
    }

    private void ShowSavedRows(Board board, DataSnapshot? saved)
    {
        ClearRows();
        if (saved is null || !saved.HasChildren) return;
        ShowRows(LeaderboardRows.FromSnapshot(saved, board.Key, firebaseUserId), saved: true);
    }

    /// <summary>
    /// Replaces the rows on screen with <paramref name="rows"/>. The rows already there are filled again
    /// rather than made anew: a live board changes often, and its 200 rows would otherwise be rebuilt each time.
    /// </summary>
    private void ShowRows(LeaderboardRows rows, bool saved)
    {
        ShowingSavedRows = saved;
        notLiveNote?.SetActive(saved);
        noRowsNote?.SetActive(!saved && rows.Rows.Count == 0);
        var view = View;
        var reused = Math.Min(view?.Rows.Count ?? 0, rows.Rows.Count);
        for (var i = 0; i < reused; i++)
        {
            var row = rows.Rows[i];
            if (view!.Rows[i].GetComponent<UserListUser>() is not { } user) continue;
            user.Clear();
            user.SetText(row.Rank, row.UserName, StoredScore(row.Score), row.Ball, row.Own);
        }
        view?.Trim(rows.Rows.Count);
        for (var i = reused; i < rows.Rows.Count; i++)
        {
            var row = rows.Rows[i];
            SetText(row.Rank, row.UserName, StoredScore(row.Score), row.Ball.ToString(CultureInfo.InvariantCulture), row.Own);
        }
    }

    private void ClearRows()
    {
        View?.Clear();
        ShowingSavedRows = false;
        notLiveNote?.SetActive(false);
        noRowsNote?.SetActive(false);
    }

    /// <summary>The stored (negated) text of a shown score: "1250" was stored as "-1250".</summary>
    private static string StoredScore(string shown) =>
        long.TryParse(shown, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? (-s).ToString(CultureInfo.InvariantCulture) : shown;

    /// <summary>Adds one row after the others: a copy of the template, filled in.</summary>
    public void SetText(string rank, string userName, string score, string ball, bool flag)
    {
        var parent = userTemplate?.Transform.Parent;
        if (rowTemplate is null || parent is null || userTemplate!.IsDestroyed) return;
        var row = Engine.Instantiate(rowTemplate, parent);
        row.SetActive(true);
        var skin = ball.Length == 0 ? 1 : int.TryParse(ball, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b) ? b : 1;
        row.GetComponent<UserListUser>()?.SetText(rank, userName, score, skin, flag);
        parent.GameObject.GetComponent<RowsView>()?.Add(row);
    }
}
