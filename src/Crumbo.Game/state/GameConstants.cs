namespace Crumbo.Game.State;

/// <summary>
/// The catapult game's running state and a few global settings, shared by every screen for the life
/// of the process and never stored. Any component reads and writes the fields directly.
/// </summary>
public static class GameConstants
{
    /// <summary>Balls launched in the current level; a ball adds one when released.</summary>
    public static int BALLS_USED = 0;
    /// <summary>Balls of the level not yet used up; one less whenever a ball object is removed.</summary>
    public static int NO_OF_BALLS = 1;
    /// <summary>Counted bricks still standing; one less per counted brick removed.</summary>
    public static int NO_OF_BOXS = 1;
    /// <summary>The current level has been judged passed.</summary>
    public static bool IS_LEVEL_COMPLETED = false;
    /// <summary>Kept for the record layout of the shared state; nothing uses it.</summary>
    public static int NO_OF_STARS = 0;
    /// <summary>The coin multiplier offered after a passed level (3 to 6); 0 while none is offered.</summary>
    public static int RANDOM_NUMBER = 3;
    public static string LEVEL_COMPLETED_YES = "Yes";
    public static string LEVEL_COMPLETED_NO = "No";
    public static string LEVEL_BUTTON_ENABLED_YES = "Yes";
    public static string LEVEL_BUTTON_ENABLED_NO = "No";
    /// <summary>A ball has just left the catapult and the level scene should supply the next one.</summary>
    public static bool IS_BALL_LAUNCHED = false;
    /// <summary>Cleared at level start; the level-failed rule requires it false.</summary>
    public static bool IS_BOMB_BALL_LAUNCHED = false;
    /// <summary>Kept for the record layout of the shared state; nothing uses it.</summary>
    public static bool IS_EFFECT_ON = true;
    /// <summary>Trail of a ball created in the trail shop; 0 in the level scene (its balls take the stored trail).</summary>
    public static int TRAIL_NO = 0;
    /// <summary>Which screen a ball is created in: "MainScene" or "TrailsScene".</summary>
    public static string SCENE_FROM = "MainScene";
    /// <summary>The aiming angle, shown with one decimal.</summary>
    public static float ARROW_ANGLE = 0f;
    /// <summary>Sound effects on.</summary>
    public static bool IS_AUDIO_ENABLED = true;
    /// <summary>Reloads of the current level in a row; 100 marks a skip by video in progress.</summary>
    public static int NO_OF_RESTARTS = 0;
    /// <summary>The current level's score.</summary>
    public static float SCORE = 0f;
    /// <summary>Score multiplier of the selected ball (doubled by trail 8).</summary>
    public static int BALL_NUMBER = 1;

    /// <summary>Puts every field back to its value at process start (used by hosts that run many sessions in one process, such as tests).</summary>
    public static void ResetToProcessStart()
    {
        BALLS_USED = 0; NO_OF_BALLS = 1; NO_OF_BOXS = 1; IS_LEVEL_COMPLETED = false; NO_OF_STARS = 0;
        RANDOM_NUMBER = 3; LEVEL_COMPLETED_YES = "Yes"; LEVEL_COMPLETED_NO = "No";
        LEVEL_BUTTON_ENABLED_YES = "Yes"; LEVEL_BUTTON_ENABLED_NO = "No"; IS_BALL_LAUNCHED = false;
        IS_BOMB_BALL_LAUNCHED = false; IS_EFFECT_ON = true; TRAIL_NO = 0; SCENE_FROM = "MainScene";
        ARROW_ANGLE = 0f; IS_AUDIO_ENABLED = true; NO_OF_RESTARTS = 0; SCORE = 0f; BALL_NUMBER = 1;
    }
}
