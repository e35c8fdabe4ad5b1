using System.Text.Json.Serialization;

namespace Crumbo.Game.MoveUp;

/// <summary>How the coin on a stand shows: drawn at the piece's creation (two chances in three), always, or no coin at all.</summary>
public static class StandCoins
{
    public const string Draw = "draw";
    public const string Always = "always";
    public const string None = "none";
    public static readonly string[] All = [Draw, Always, None];
}

/// <summary>What a stand bounces like: "stand" (tag "Stand", the normal bounce) or "spring" (tag "Stand2", the high bounce).</summary>
public static class StandKinds
{
    public const string Stand = "stand";
    public const string Spring = "spring";
    public static readonly string[] All = [Stand, Spring];
}

/// <summary>One stand of a piece: its centre and width in world units, relative to the piece's base.</summary>
public sealed class PieceStand
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("w")] public float W { get; set; } = 3f;
    [JsonPropertyName("kind")] public string Kind { get; set; } = StandKinds.Stand;
    /// <summary>Vanishes half a second after the first bounce.</summary>
    [JsonPropertyName("vanish")] public bool Vanish { get; set; }
    /// <summary>Shrinks away after the first bounce.</summary>
    [JsonPropertyName("shrink")] public bool Shrink { get; set; }
    [JsonPropertyName("coin")] public string Coin { get; set; } = StandCoins.Draw;
}

/// <summary>A coin floating free in a piece.</summary>
public sealed class PieceCoin
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
}

/// <summary>
/// An enemy of a piece (tag "Enemy": touching it ends the run). It stays where it is, or patrols along
/// <see cref="Axis"/> ("x" or "y") between <see cref="From"/> and <see cref="To"/> at <see cref="Speed"/> units a second.
/// </summary>
public sealed class PieceEnemy
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("axis")] public string? Axis { get; set; }
    [JsonPropertyName("from")] public float From { get; set; }
    [JsonPropertyName("to")] public float To { get; set; }
    [JsonPropertyName("speed")] public float Speed { get; set; }

    public bool Moves => Axis is not null && Speed > 0;
}

/// <summary>One challenge piece: 30 units of stands, coins and enemies, stacked on the one below it.</summary>
public sealed class MoveUpPiece
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("stands")] public List<PieceStand> Stands { get; set; } = new();
    [JsonPropertyName("coins")] public List<PieceCoin> Coins { get; set; } = new();
    [JsonPropertyName("enemies")] public List<PieceEnemy> Enemies { get; set; } = new();

    /// <summary>Its place in the list of pieces (the number in its file name).</summary>
    [JsonIgnore] public int Index { get; set; }

    /// <summary>The file it came from (for messages).</summary>
    [JsonIgnore] public string Source { get; set; } = "";
}
