using Crumbo.Platform;

namespace Crumbo.Game.Flappy;

/// <summary>
/// The state of one Flappy run. It lives in static fields so that it survives the reload of the play
/// scene that a revive makes; a fresh run sets it back (<see cref="BirdController"/>).
/// </summary>
public sealed class FlappyGameController : Component
{
    /// <summary>Set to 0 at a fresh run; Flappy scores in pillars.</summary>
    public static float SCORE = 0f;
    /// <summary>Coins collected in this run, banked at game over.</summary>
    public static int COINS = 0;
    /// <summary>Set to 0 at a fresh run; Flappy does not measure distance.</summary>
    public static int METERS = 0;
    /// <summary>Columns passed in this run: the run's score.</summary>
    public static int PILLARS = 0;
    /// <summary>Kept for the shape of the endless games' run states; Flappy does not use it.</summary>
    public static float LEVEL_METERS = 0f;
    /// <summary>The price of the next coin revive: 50 at a fresh run, doubled after each coin revive.</summary>
    public static int START_GAME_COINS = 0;
    /// <summary>Kept for the shape of the endless games' run states; Flappy does not use it.</summary>
    public static bool IS_BONUS_COIN = false;

    public const int FirstRevivePrice = 50;

    /// <summary>The start of a fresh run.</summary>
    public static void ResetRun()
    {
        SCORE = 0f; COINS = 0; METERS = 0; PILLARS = 0; START_GAME_COINS = FirstRevivePrice;
    }

    /// <summary>Every field as at process start.</summary>
    public static void ResetToProcessStart()
    {
        SCORE = 0f; COINS = 0; METERS = 0; PILLARS = 0; LEVEL_METERS = 0f; START_GAME_COINS = 0; IS_BONUS_COIN = false;
    }
}
