using Crumbo.Game.State;
using Crumbo.Platform;

namespace Crumbo.Game.Online;

/// <summary>One board of the leaderboard: the game key that picks it, the record member it is ordered by, its title and colour.</summary>
public sealed record Board(string Game, string Key, string Title, Color32 TitleColor);

/// <summary>The boards, by the game key stored in "game": the three Line Run worlds and the catapult game.</summary>
public static class Boards
{
    public static readonly Board Easy = new(PrefValues.GameEasy, "e", "Easy World", new Color32(0, 255, 2, 255));
    public static readonly Board Medium = new(PrefValues.GameMedium, "m", "Medium World", new Color32(141, 0, 255, 255));
    public static readonly Board Hard = new(PrefValues.GameHard, "h", "Hard World", new Color32(255, 0, 0, 255));
    /// <summary>The catapult players ranked by their total score ("czm_score", uploaded as member s).</summary>
    public static readonly Board Crumbo = new(PrefValues.GameCrumbo, "s", "Crumbo Catapult", new Color32(255, 174, 0, 255));

    public static IReadOnlyList<Board> All { get; } = [Easy, Medium, Hard, Crumbo];

    /// <summary>The board of a game key, or null for a key that has none.</summary>
    public static Board? For(string? game) => All.FirstOrDefault(b => b.Game == game);
}
