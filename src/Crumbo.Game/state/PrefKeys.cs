using Crumbo.Platform.Prefs;

namespace Crumbo.Game.State;

/// <summary>The words that stored flags are written with; each flag uses one pair.</summary>
public static class PrefFlags
{
    public const string Yes = "yes";
    public const string No = "no";
    public const string Y = "y";
    public const string N = "n";
    public const string On = "on";
    public const string Off = "off";
}

/// <summary>Fixed values that the game writes to some keys.</summary>
public static class PrefValues
{
    /// <summary>Line Run worlds stored in <see cref="PrefKeys.Game"/>.</summary>
    public const string GameEasy = "easy";
    public const string GameMedium = "medium";
    public const string GameHard = "hard";
    /// <summary>Written to <see cref="PrefKeys.Game"/> by the catapult home screen's score-board button.</summary>
    public const string GameCrumbo = "crumbo";
    /// <summary>The leaderboard list's default for <see cref="PrefKeys.Game"/>.</summary>
    public const string GameLineRun = "line_run";
    /// <summary>Format of <see cref="PrefKeys.CurrentDate1"/>.</summary>
    public const string CurrentDateFormat = "yyyy/MM/dd";
    /// <summary><see cref="PrefKeys.TotalAttempts"/> after the rate-us pop-up's remind-me-later choice.</summary>
    public const int TotalAttemptsRemindLater = 0;
    /// <summary><see cref="PrefKeys.TotalAttempts"/> after the rate-us pop-up's rate-now choice.</summary>
    public const int TotalAttemptsRateNow = 2000;
    /// <summary>Written to <see cref="PrefKeys.IsGameOver"/> at every Line Run game over.</summary>
    public const string IsGameOverWritten = PrefFlags.N;
}

/// <summary>
/// Every key the game keeps in the preferences store, with its type and the default each read uses.
/// Keys are case-sensitive literals; keys of a pattern (owned balls, worlds) are listed one by one and
/// never joined at run time. A key without a default constant is written but never read by the game.
/// </summary>
public static class PrefKeys
{
    // Wallet, settings and prompts.

    /// <summary>int: the coin wallet shared by all games and shops; no lower bound in the store.</summary>
    public const string Coins = "coins";
    public const int CoinsDefault = 0;
    /// <summary>string "on"/"off": sound effects; anything but "on" means off.</summary>
    public const string AudioSetting = "audio_setting";
    public const string AudioSettingDefault = PrefFlags.On;
    /// <summary>string "on"/"off": background music on or off; anything but "off" means on.</summary>
    public const string MusicSetting = "music_setting";
    public const string MusicSettingDefault = PrefFlags.On;
    /// <summary>string "n"/"y": "y" once the player followed a rate-us prompt to the store page.</summary>
    public const string RateUs = "rate_us";
    public const string RateUsDefault = PrefFlags.N;
    /// <summary>string "n"/"y": "y" once the instructions pop-up has been closed.</summary>
    public const string ReadInst = "read_inst";
    public const string ReadInstDefault = PrefFlags.N;
    /// <summary>int: rate-us reminder state (see <see cref="PrefValues.TotalAttemptsRateNow"/>); never read.</summary>
    public const string TotalAttempts = "totalAttempts";
    /// <summary>int: 1 plus the number of invitations sent from the home screen.</summary>
    public const string InviteCounter = "whatsapp_share";
    public const int InviteCounterDefault = 1;
    /// <summary>string "no"/"yes": the home screen has captured the picture invitations carry.</summary>
    public const string IsScreenShot = "isScreenShot";
    public const string IsScreenShotDefault = PrefFlags.No;
    /// <summary>string, a date as "yyyy/MM/dd": the day after the daily gift was last taken; the gift is offered again from that day.</summary>
    public const string CurrentDate1 = "current_date1";
    public const string CurrentDate1Default = "";

    // Catapult game.

    /// <summary>string "no"/"yes": the levels file has been created.</summary>
    public const string LevelsCreated = "levels_created";
    public const string LevelsCreatedDefault = PrefFlags.No;
    /// <summary>int: the level the level scene plays.</summary>
    public const string LevelPrefab = "level_prefab";
    public const int LevelPrefabDefault = 1;
    /// <summary>float: sum of the best scores of all completed levels, rewritten at home screen creation; never read.</summary>
    public const string CzmScore = "czm_score";

    // Selections and owned items.

    /// <summary>string "ball1" … "ball8": the selected ball skin.</summary>
    public const string BallPrefab = "ball_prefab";
    public const string BallPrefabDefault = "ball2";
    /// <summary>int 1 … 8: the selected trail.</summary>
    public const string TrailPrefab = "trail_prefab";
    public const int TrailPrefabDefault = 1;
    /// <summary>string, a ball name: the ball shown in the ball shop's buy pop-up.</summary>
    public const string BuyPlayer = "buyPlayer-prefs";
    public const string BuyPlayerDefault = "ball2";
    /// <summary>string, a trail name: the trail shown in the trail shop's buy pop-up.</summary>
    public const string BuyTrail = "buyTrail-prefs";
    public const string BuyTrailDefault = "trail1";

    /// <summary>Default of every "…-owned-prefs" flag ("no"/"yes").</summary>
    public const string OwnedDefault = PrefFlags.No;
    /// <summary>Ball 2 is the free ball: its key is only read. Ball 1 has no key.</summary>
    public const string Ball2Owned = "ball2-owned-prefs";
    public const string Ball3Owned = "ball3-owned-prefs";
    public const string Ball4Owned = "ball4-owned-prefs";
    public const string Ball5Owned = "ball5-owned-prefs";
    public const string Ball6Owned = "ball6-owned-prefs";
    public const string Ball7Owned = "ball7-owned-prefs";
    public const string Ball8Owned = "ball8-owned-prefs";
    /// <summary>Trail 1 is free and has no key in use.</summary>
    public const string Trail2Owned = "trail2-owned-prefs";
    public const string Trail3Owned = "trail3-owned-prefs";
    public const string Trail4Owned = "trail4-owned-prefs";
    public const string Trail5Owned = "trail5-owned-prefs";
    public const string Trail6Owned = "trail6-owned-prefs";
    public const string Trail7Owned = "trail7-owned-prefs";
    public const string Trail8Owned = "trail8-owned-prefs";
    /// <summary>The Line Run medium and hard worlds bought.</summary>
    public const string MediumWorldOwned = "medium-world-owned-prefs";
    public const string HardWorldOwned = "hard-world-owned-prefs";

    /// <summary>Selection slots offered by <see cref="PrefabsManager"/>; no screen uses them.</summary>
    public const string BombBallPrefab = "bomb_ball_prefab";
    public const int BombBallPrefabDefault = 5;
    public const string EffectPrefab = "effect_prefab";
    public const string EffectPrefabDefault = PrefFlags.No;
    public const string StartPrefab = "start_prefab";
    public const int StartPrefabDefault = 1;
    public const string DiamondsPrefab = "diamonds_prefab";
    public const int DiamondsPrefabDefault = 0;

    // Endless games.

    /// <summary>string: the Line Run world in play ("easy", "medium", "hard"); the catapult score board writes "crumbo".</summary>
    public const string Game = "game";
    /// <summary>Default of <see cref="Game"/> for the runner, its challenges and the score-board buttons.</summary>
    public const string GameDefault = PrefValues.GameEasy;
    /// <summary>Default of <see cref="Game"/> for the leaderboard list.</summary>
    public const string GameLeaderboardListDefault = PrefValues.GameLineRun;

    /// <summary>int: Line Run level reached in the easy, medium and hard world.</summary>
    public const string LrLevel = "lr_level";
    public const string LrLevel2 = "lr_level2";
    public const string LrLevel3 = "lr_level3";
    public const int LrLevelDefault = 1;

    /// <summary>float: best Line Run score in the easy, medium and hard world.</summary>
    public const string LrScore = "lr_score";
    public const string LrScore2 = "lr_score2";
    public const string LrScore3 = "lr_score3";
    /// <summary>Default of the best Line Run scores at every read but the game-over comparison.</summary>
    public const float LrScoreDefault = 0f;
    /// <summary>Default of the best Line Run scores at the game-over comparison.</summary>
    public const float LrScoreGameOverDefault = 1f;

    /// <summary>string: "n" is written at every Line Run game over; never read.</summary>
    public const string IsGameOver = "is_game_over";
    /// <summary>int: seconds a picked-up score multiplier lasts; nothing writes it.</summary>
    public const string ScoreMulTimer = "score_mul_timer";
    public const int ScoreMulTimerDefault = 5;
    /// <summary>int: Move Up level reached.</summary>
    public const string BbLevel = "bb_level";
    public const int BbLevelDefault = 1;
    /// <summary>float: best Move Up score.</summary>
    public const string MoveupHighscore = "moveup_highscore";
    public const float MoveupHighscoreDefault = 0f;
    /// <summary>int: Flappy level reached.</summary>
    public const string FbLevel = "fb_level";
    public const int FbLevelDefault = 1;
    /// <summary>float: best Flappy score.</summary>
    public const string FbScore = "fb_score";
    public const float FbScoreDefault = 0f;

    // Player profile.

    /// <summary>string: the player's record key in the hosted leaderboard; empty until the first upload.</summary>
    public const string ProfileUserId = "firebase_user_id";
    public const string ProfileUserIdDefault = "";
    /// <summary>string: the player's name as entered in the profile form.</summary>
    public const string ProfileUserName = "firebase_user_name";
    public const string ProfileUserNameDefault = "";
    /// <summary>string: the player's country as entered in the profile form.</summary>
    public const string ProfileCountryName = "firebase_country_name";
    public const string ProfileCountryNameDefault = "";
    /// <summary>string: the age as typed in the profile form; never read.</summary>
    public const string ProfileAge = "firebase_age";

    /// <summary>The owned flag of ball 2 … 8 (ball 1 has none).</summary>
    public static string BallOwnedKey(int ball) => ball switch
    {
        2 => Ball2Owned,
        3 => Ball3Owned,
        4 => Ball4Owned,
        5 => Ball5Owned,
        6 => Ball6Owned,
        7 => Ball7Owned,
        8 => Ball8Owned,
        _ => throw new ArgumentOutOfRangeException(nameof(ball), ball, "Only balls 2 to 8 have an owned flag."),
    };

    /// <summary>The owned flag of trail 2 … 8 (trail 1 has none).</summary>
    public static string TrailOwnedKey(int trail) => trail switch
    {
        2 => Trail2Owned,
        3 => Trail3Owned,
        4 => Trail4Owned,
        5 => Trail5Owned,
        6 => Trail6Owned,
        7 => Trail7Owned,
        8 => Trail8Owned,
        _ => throw new ArgumentOutOfRangeException(nameof(trail), trail, "Only trails 2 to 8 have an owned flag."),
    };

    private static readonly string[] OnOff = { PrefFlags.On, PrefFlags.Off };
    private static readonly string[] NY = { PrefFlags.N, PrefFlags.Y };
    private static readonly string[] NoYes = { PrefFlags.No, PrefFlags.Yes };

    /// <summary>Every key in catalogue order, for tools that list, read and set keys by name.</summary>
    public static IReadOnlyList<PrefDefinition> All { get; } = new PrefDefinition[]
    {
        Int(Coins, CoinsDefault, "the coin wallet"),
        Str(AudioSetting, AudioSettingDefault, "sound effects on or off", OnOff),
        Str(MusicSetting, MusicSettingDefault, "background music on or off", OnOff),
        Str(RateUs, RateUsDefault, "the player followed a rate-us prompt", NY),
        Str(ReadInst, ReadInstDefault, "the instructions pop-up has been closed", NY),
        Int(TotalAttempts, null, "rate-us reminder state (never read)"),
        Int(InviteCounter, InviteCounterDefault, "1 plus the invitations sent"),
        Str(IsScreenShot, IsScreenShotDefault, "the invitation picture has been captured", NoYes),
        Str(CurrentDate1, CurrentDate1Default, "the day after the daily gift was last taken, yyyy/MM/dd: the gift shows again from then"),

        Str(LevelsCreated, LevelsCreatedDefault, "the levels file has been created", NoYes),
        Int(LevelPrefab, LevelPrefabDefault, "the catapult level to play"),
        Float(CzmScore, null, "sum of the best scores of completed levels (never read)"),

        Str(BallPrefab, BallPrefabDefault, "the selected ball skin"),
        Int(TrailPrefab, TrailPrefabDefault, "the selected trail"),
        Str(BuyPlayer, BuyPlayerDefault, "the ball shown in the ball shop's buy pop-up"),
        Str(BuyTrail, BuyTrailDefault, "the trail shown in the trail shop's buy pop-up"),
        Str(Ball2Owned, OwnedDefault, "ball 2 owned", NoYes),
        Str(Ball3Owned, OwnedDefault, "ball 3 owned", NoYes),
        Str(Ball4Owned, OwnedDefault, "ball 4 owned", NoYes),
        Str(Ball5Owned, OwnedDefault, "ball 5 owned", NoYes),
        Str(Ball6Owned, OwnedDefault, "ball 6 owned", NoYes),
        Str(Ball7Owned, OwnedDefault, "ball 7 owned", NoYes),
        Str(Ball8Owned, OwnedDefault, "ball 8 owned", NoYes),
        Str(Trail2Owned, OwnedDefault, "trail 2 owned", NoYes),
        Str(Trail3Owned, OwnedDefault, "trail 3 owned", NoYes),
        Str(Trail4Owned, OwnedDefault, "trail 4 owned", NoYes),
        Str(Trail5Owned, OwnedDefault, "trail 5 owned", NoYes),
        Str(Trail6Owned, OwnedDefault, "trail 6 owned", NoYes),
        Str(Trail7Owned, OwnedDefault, "trail 7 owned", NoYes),
        Str(Trail8Owned, OwnedDefault, "trail 8 owned", NoYes),
        Str(MediumWorldOwned, OwnedDefault, "Line Run medium world bought", NoYes),
        Str(HardWorldOwned, OwnedDefault, "Line Run hard world bought", NoYes),
        Int(BombBallPrefab, BombBallPrefabDefault, "selection slot (unused)"),
        Str(EffectPrefab, EffectPrefabDefault, "selection slot (unused)"),
        Int(StartPrefab, StartPrefabDefault, "selection slot (unused)"),
        Int(DiamondsPrefab, DiamondsPrefabDefault, "selection slot (unused)"),

        Str(Game, GameDefault, "the Line Run world in play", otherDefaults: "the leaderboard list reads \"" + GameLeaderboardListDefault + "\""),
        Int(LrLevel, LrLevelDefault, "Line Run level reached, easy world"),
        Int(LrLevel2, LrLevelDefault, "Line Run level reached, medium world"),
        Int(LrLevel3, LrLevelDefault, "Line Run level reached, hard world"),
        Float(LrScore, LrScoreDefault, "best Line Run score, easy world", LrScoreOther),
        Float(LrScore2, LrScoreDefault, "best Line Run score, medium world", LrScoreOther),
        Float(LrScore3, LrScoreDefault, "best Line Run score, hard world", LrScoreOther),
        Str(IsGameOver, null, "written \"n\" at every Line Run game over (never read)", NY),
        Int(ScoreMulTimer, ScoreMulTimerDefault, "seconds a score multiplier lasts"),
        Int(BbLevel, BbLevelDefault, "Move Up level reached"),
        Float(MoveupHighscore, MoveupHighscoreDefault, "best Move Up score"),
        Int(FbLevel, FbLevelDefault, "Flappy level reached"),
        Float(FbScore, FbScoreDefault, "best Flappy score"),

        Str(ProfileUserId, ProfileUserIdDefault, "the player's leaderboard record key"),
        Str(ProfileUserName, ProfileUserNameDefault, "the player's name"),
        Str(ProfileCountryName, ProfileCountryNameDefault, "the player's country"),
        Str(ProfileAge, null, "the age typed in the profile form (never read)"),
    };

    private const string LrScoreOther = "the Line Run game-over comparison reads 1";

    /// <summary>The catalogue by key.</summary>
    public static IReadOnlyDictionary<string, PrefDefinition> Catalogue { get; } =
        All.ToDictionary(d => d.Key, StringComparer.Ordinal);

    public static bool TryGet(string key, out PrefDefinition definition) =>
        Catalogue.TryGetValue(key, out definition!);

    private static PrefDefinition Int(string key, int? defaultValue, string meaning) =>
        new(key, PreferenceType.Int, defaultValue, meaning);

    private static PrefDefinition Float(string key, float? defaultValue, string meaning, string? otherDefaults = null) =>
        new(key, PreferenceType.Float, defaultValue, meaning) { OtherDefaults = otherDefaults };

    private static PrefDefinition Str(string key, string? defaultValue, string meaning, string[]? words = null, string? otherDefaults = null) =>
        new(key, PreferenceType.String, defaultValue, meaning) { Words = words, OtherDefaults = otherDefaults };
}

/// <summary>
/// One key of the catalogue: its type, the default most reads use (null when nothing reads the key), and
/// for flags the pair of words it is written with.
/// </summary>
public sealed record PrefDefinition(string Key, PreferenceType Type, object? Default, string Meaning)
{
    /// <summary>Where some reader uses another default, which and where.</summary>
    public string? OtherDefaults { get; init; }

    /// <summary>The two words of a flag key, the default's word first.</summary>
    public IReadOnlyList<string>? Words { get; init; }
}
