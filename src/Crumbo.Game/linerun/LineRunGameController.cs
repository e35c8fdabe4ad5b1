using Crumbo.Platform;

namespace Crumbo.Game.LineRun;

/// <summary>
/// The state of one Line Run. It lives in static fields so that it survives the reload of the play scene
/// that a revive makes; a fresh run sets it back (<see cref="LineRunBallController.InitGame"/>).
/// </summary>
public sealed class LineRunGameController : Component
{
    /// <summary>The run's score: level × meters (twice that while a multiplier runs), always a whole number.</summary>
    public static float SCORE = 0f;
    /// <summary>Coins collected in this run, level bonuses included; banked at game over.</summary>
    public static int COINS = 0;
    /// <summary>Meters run, one every 0.08 seconds.</summary>
    public static int METERS = 0;
    /// <summary>The number of the next challenge to spawn; the challenge generator reads and advances it.</summary>
    public static int RANDOM_HARD_CHALLENGE = 1;
    /// <summary>The price of the next coin revive: 100 at a fresh run, doubled after each coin revive.</summary>
    public static int START_GAME_COINS = 100;

    public const int FirstRevivePrice = 100;

    /// <summary>The start of a fresh run.</summary>
    public static void ResetRun()
    {
        SCORE = 0f; COINS = 0; METERS = 0; RANDOM_HARD_CHALLENGE = 1; START_GAME_COINS = FirstRevivePrice;
    }

    /// <summary>Every field as at process start (the same values).</summary>
    public static void ResetToProcessStart() => ResetRun();
}
