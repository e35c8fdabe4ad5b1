using Crumbo.Platform;

namespace Crumbo.Game.Common;

/// <summary>The names and build indices of every scene of the game.</summary>
public static class SceneNames
{
    public const string HomeScene1 = "HomeScene1";
    public const string HomeScene2 = "HomeScene2";
    public const string HomeScene3 = "HomeScene3";
    public const string HomeScene4 = "HomeScene4";
    public const string BallsScene = "BallsScene";
    public const string TrailsScene = "TrailsScene";
    public const string LevelsScene = "LevelsScene";
    public const string MainScene = "MainScene";
    public const string FireworksScene = "FireworksScene";
    public const string DifficultLevelsScene = "DifficultLevelsScene";
    public const string LineRunMainScene = "LineRunMainScene";
    public const string MoveUpTapScene = "MoveUpTapScene";
    public const string MoveUpMainScene = "MoveUpMainScene";
    public const string FlappyBallTapScene = "FlappyBallTapScene";
    public const string FlappyBallMainScene = "FlappyBallMainScene";
    public const string AllTimesTopScorersScene = "AllTimesTopScorersScene";
    public const string UserDetailsScene = "UserDetailsScene";
    public const string FreeScene = "FreeScene";
    public const string CatapultsScene = "CatapultsScene";

    /// <summary>A developer scene that shows every kind of drawable; not reachable from the game's menus.</summary>
    public const string Showcase = "Showcase";
    /// <summary>Developer scenes that lay out Line Run's challenge pieces, ten a page: "LineRunPieces1", "LineRunPieces2" …</summary>
    public const string LineRunPieces = "LineRunPieces";

    public static string LineRunPiecesPage(int page) => LineRunPieces + page.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level select page <paramref name="page"/> (1 … 12): "LevelsScene", "LevelsScene2" … "LevelsScene12".</summary>
    public static string LevelsPage(int page) => page <= 1 ? LevelsScene : LevelsScene + page;

    /// <summary>
    /// The number before the first level of each level select page, pages 1 … 12: 24 levels to a page,
    /// except that pages 3, 8 and 12 end with their level set (at 60, 174 and 252).
    /// </summary>
    public static readonly IReadOnlyList<int> LevelsPageMinLevelValues = [0, 24, 48, 60, 84, 108, 132, 156, 174, 198, 222, 246];

    /// <summary>The last level of the campaign.</summary>
    public const int LastLevel = 252;

    /// <summary>The level select page that shows level <paramref name="level"/>, or null for a number no page shows.</summary>
    public static string? LevelsPageHolding(int level)
    {
        if (level > LastLevel) return null;
        var page = 1;
        while (page < LevelsPageMinLevelValues.Count && level > LevelsPageMinLevelValues[page]) page++;
        return LevelsPage(page);
    }

    /// <summary>Build indices: fixed, so that a restart by build index always finds the same scene.</summary>
    public static int BuildIndexOf(string name) => name switch
    {
        HomeScene1 => 0,
        HomeScene2 => 1,
        HomeScene3 => 2,
        HomeScene4 => 3,
        BallsScene => 4,
        TrailsScene => 5,
        MainScene => 6,
        FireworksScene => 7,
        DifficultLevelsScene => 8,
        LineRunMainScene => 9,
        MoveUpTapScene => 10,
        MoveUpMainScene => 11,
        FlappyBallTapScene => 12,
        FlappyBallMainScene => 13,
        AllTimesTopScorersScene => 14,
        UserDetailsScene => 15,
        FreeScene => 16,
        CatapultsScene => 17,
        Showcase => 99,
        _ when name.StartsWith(LineRunPieces, StringComparison.Ordinal) && int.TryParse(name.AsSpan(LineRunPieces.Length), System.Globalization.CultureInfo.InvariantCulture, out var page) && page is >= 1 and <= 99 => 100 + page,
        _ when name.StartsWith(LevelsScene, StringComparison.Ordinal) => 20 + (name.Length == LevelsScene.Length ? 1 : int.Parse(name[LevelsScene.Length..], System.Globalization.CultureInfo.InvariantCulture)),
        _ => throw new ArgumentException($"unknown scene \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// Adds a scene to the engine under its name and fixed build index, in landscape unless it asks for
    /// <see cref="ScreenOrientation.Portrait"/> (or null: it keeps the screen as it finds it).
    /// </summary>
    public static void Register(Engine engine, string name, Action<Engine> build, ScreenOrientation? orientation = ScreenOrientation.Landscape) =>
        engine.Scenes.Register(name, BuildIndexOf(name), build, orientation);
}
