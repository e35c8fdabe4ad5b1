using System.Text.Json.Serialization;

namespace Crumbo.Game.LineRun;

/// <summary>
/// One challenge piece of the Line Run track, as its data file holds it: a group of crates, enemies,
/// rockets, springs and pickups laid out from the spawn point to the right. Positions are world units:
/// x from the piece's left end, y of an item's bottom above the top of the ground.
/// </summary>
public sealed class ChallengePiece
{
    /// <summary>Its place in the challenge list; the generators pick pieces by index ranges.</summary>
    [JsonPropertyName("index")] public int Index { get; set; } = -1;
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("items")] public List<PieceItem> Items { get; set; } = [];

    /// <summary>The data file it came from (for messages).</summary>
    [JsonIgnore] public string Source { get; set; } = "";

    /// <summary>How far the piece reaches to the right of its spawn point.</summary>
    [JsonIgnore] public float Length => Items.Count == 0 ? 0 : Items.Max(i => i.Right);
}

/// <summary>One thing of a piece; <see cref="Kind"/> says what, the other fields where and how.</summary>
public sealed class PieceItem
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    /// <summary>Crates across and up (crate and crumble stacks).</summary>
    [JsonPropertyName("cols")] public int Cols { get; set; } = 1;
    [JsonPropertyName("rows")] public int Rows { get; set; } = 1;
    /// <summary>A row of coins: how many and how far apart; an arc lifts them along a jump.</summary>
    [JsonPropertyName("count")] public int Count { get; set; } = 1;
    [JsonPropertyName("dx")] public float Dx { get; set; } = 1.2f;
    [JsonPropertyName("arc")] public float Arc { get; set; }
    /// <summary>How it moves on its own, besides the scroll: "down", "up", "charge", "back" or "drift"; null for not at all.</summary>
    [JsonPropertyName("move")] public string? Move { get; set; }

    [JsonIgnore] public float Width => Kind switch
    {
        PieceKinds.Crate or PieceKinds.Crumble => Cols * PieceKinds.CrateSize,
        PieceKinds.Coins => (Count - 1) * Dx + 2 * PieceKinds.CoinRadius,
        PieceKinds.Enemy => 2 * PieceKinds.EnemyRadius,
        PieceKinds.Rocket => PieceKinds.RocketLength,
        PieceKinds.Spring => PieceKinds.SpringWidth,
        _ => PieceKinds.PickupSize,
    };

    [JsonIgnore] public float Height => Kind switch
    {
        PieceKinds.Crate or PieceKinds.Crumble => Rows * PieceKinds.CrateSize,
        PieceKinds.Coins => 2 * PieceKinds.CoinRadius + Arc,
        PieceKinds.Enemy => 2 * PieceKinds.EnemyRadius,
        PieceKinds.Rocket => PieceKinds.RocketHeight,
        PieceKinds.Spring => PieceKinds.SpringHeight,
        _ => PieceKinds.PickupSize,
    };

    [JsonIgnore] public float Right => X + Width;

    /// <summary>A text that is the same for two items exactly alike (to tell pieces apart).</summary>
    [JsonIgnore] public string Signature => FormattableString.Invariant($"{Kind}@{X:F2},{Y:F2} {Cols}x{Rows} {Count}/{Dx:F2}/{Arc:F2} {Move}");
}

/// <summary>The kinds of things a piece is made of, their movers and their sizes in world units.</summary>
public static class PieceKinds
{
    /// <summary>A stack of crates (tag "Box"): solid, flashes when the runner touches it, can be stood on.</summary>
    public const string Crate = "crate";
    /// <summary>A stack of crates on one root: touched by the runner it explodes and is gone 0.65 s later.</summary>
    public const string Crumble = "crumble";
    /// <summary>A spiked ball (tag "Enemy"): touching it ends the run.</summary>
    public const string Enemy = "enemy";
    /// <summary>A rocket flying in from the right (tag "Finish"): it explodes on the runner and ends the run.</summary>
    public const string Rocket = "rocket";
    /// <summary>A spring on the ground (tag "Spring"): a high jump.</summary>
    public const string Spring = "spring";
    /// <summary>A row of coins (tag "Coin"), one coin each.</summary>
    public const string Coins = "coins";
    /// <summary>A bag of coins (tag "ExtraCoins"): fifty.</summary>
    public const string ExtraCoins = "extraCoins";
    /// <summary>The score multiplier (tag "ScoreMultiplier"): twice the score for a few seconds.</summary>
    public const string Multiplier = "multiplier";

    public static readonly string[] All = [Crate, Crumble, Enemy, Rocket, Spring, Coins, ExtraCoins, Multiplier];

    /// <summary>Things the runner must not run into.</summary>
    public static bool IsObstacle(string kind) => kind is Crate or Crumble or Enemy or Rocket;

    public const string MoveDown = "down";
    public const string MoveUp = "up";
    public const string MoveCharge = "charge";
    public const string MoveBack = "back";
    public const string MoveDrift = "drift";

    public static readonly string[] Moves = [MoveDown, MoveUp, MoveCharge, MoveBack, MoveDrift];

    public const float CrateSize = 1.4f;
    public const float EnemyRadius = 0.6f;
    public const float RocketLength = 2f, RocketHeight = 0.8f;
    public const float SpringWidth = 1.3f, SpringHeight = 0.7f;
    public const float CoinRadius = 0.35f;
    public const float PickupSize = 1f;

    /// <summary>How far right of its spawn point a piece may reach, so the next one comes after a clear stretch.</summary>
    public const float MaxLength = 40f;
    /// <summary>How high above the ground an item may sit and still be seen.</summary>
    public const float MaxHeight = 9f;
}
