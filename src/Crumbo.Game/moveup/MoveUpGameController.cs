using Crumbo.Platform;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// The state of one Move Up run. It lives in static fields so that it survives the reload of the play
/// scene that a revive makes; a fresh run sets it back (<see cref="MoveUpBallController.InitGame"/>).
/// </summary>
public sealed class MoveUpGameController : Component
{
    /// <summary>Stands jumped from in this run; each stand counts once.</summary>
    public static int STANDS_COUNT = 0;
    /// <summary>The height the stand destroyer follows: 8 above the stand deleted last.</summary>
    public static float LAST_DESTROYED_STAND_POSITION = 0f;
    /// <summary>The run's score: the level times <see cref="STANDS_COUNT"/> at the last count.</summary>
    public static float SCORE = 0f;
    /// <summary>Coins collected in this run, level bonuses included; banked at game over.</summary>
    public static int COINS = 0;
    /// <summary>The price of the next coin revive: 100 at a fresh run, doubled after each coin revive.</summary>
    public static int START_GAME_COINS = 0;
    /// <summary>Asks the challenge controller for an opening piece (set by a coin revive).</summary>
    public static bool RESTARTING_GAME = false;

    public const int FirstRevivePrice = 100;

    /// <summary>The start of a fresh run.</summary>
    public static void ResetRun()
    {
        SCORE = 0f; COINS = 0; STANDS_COUNT = 0; LAST_DESTROYED_STAND_POSITION = 0f; START_GAME_COINS = FirstRevivePrice;
    }

    /// <summary>Every field as at process start.</summary>
    public static void ResetToProcessStart()
    {
        STANDS_COUNT = 0; LAST_DESTROYED_STAND_POSITION = 0f; SCORE = 0f; COINS = 0; START_GAME_COINS = 0; RESTARTING_GAME = false;
    }
}
