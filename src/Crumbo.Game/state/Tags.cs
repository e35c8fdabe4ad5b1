namespace Crumbo.Game.State;

/// <summary>The tags objects are told apart by in contacts.</summary>
public static class Tags
{
    public const string Ball = "Ball";
    public const string Box = "Box";
    public const string Stand = "Stand";
    public const string Stand2 = "Stand2";
    public const string Finish = "Finish";
    public const string Floor = "Floor";
    public const string BorderSide = "BorderSide";
    public const string BorderTop = "BorderTop";
    public const string BorderHidden = "BorderHidden";
    public const string WoodenLog = "WoodenLog";
    public const string Enemy = "Enemy";
    public const string Coin = "Coin";
    public const string ExtraCoins = "ExtraCoins";
    public const string BonusCoins = "BonusCoins";
    public const string Spring = "Spring";
    public const string ScoreMultiplier = "ScoreMultiplier";
    /// <summary>Lower case: the one catapult prop that spins when hit reacts to it.</summary>
    public const string LowerCaseBall = "ball";
}
