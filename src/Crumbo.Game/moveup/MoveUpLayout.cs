namespace Crumbo.Game.MoveUp;

/// <summary>
/// The measures of Move Up's world, in world units and seconds. The screen is portrait: the camera shows
/// 32 units from bottom to top and 18 across.
/// </summary>
public static class MoveUpLayout
{
    public const float CameraSize = 16f;
    public const float BallRadius = 0.55f;
    /// <summary>The ball falls this many times as fast as the world's pull (9.81): about 34 units/s².</summary>
    public const float GravityScale = 3.5f;
    /// <summary>Bounce speeds on a "Stand" (up to about 6.4 units high) and on a "Stand2" spring (about 11.4).</summary>
    public const float JumpForce = 21f, JumpForce2 = 28f;
    /// <summary>How fast the arrow keys (and A, D) move the ball sideways.</summary>
    public const float KeySteerSpeed = 12f;
    /// <summary>The ball stays this far from the middle, on the screen.</summary>
    public const float SteerLimit = 8.4f;

    /// <summary>The solid top of a stand; its trigger area lies under it.</summary>
    public const float StandThickness = 0.5f;
    /// <summary>The trigger area: 1 high under the stand's top, grown to 3.1 (about its own centre) while the ball passes up through.</summary>
    public const float TriggerHeight = 1f, TriggerHeightPassing = 3.1f, TriggerOffsetY = -0.8f;
    /// <summary>
    /// The trigger area reaches this far past each end of the solid top, so a ball climbing past a stand's
    /// end is in the area (and passes) before it can touch the top's corner from below; with the area only
    /// as wide as the top, a ball coming up diagonally could meet both in one physics step and snag on the corner.
    /// </summary>
    public const float TriggerOverhang = 0.7f;

    /// <summary>The width of a stand's trigger area for a solid top of width <paramref name="platformWidth"/>.</summary>
    public static float TriggerWidth(float platformWidth) => platformWidth + 2 * TriggerOverhang;
    /// <summary>The coin on a stand sits this high over the stand's centre.</summary>
    public const float StandCoinHeight = 1.2f;
    public const float CoinRadius = 0.45f;
    public const float EnemyRadius = 0.6f;

    /// <summary>The first stand, under the ball's start, below the first piece.</summary>
    public const float StartStandY = -2f, StartStandWidth = 5f;
    public static readonly System.Numerics.Vector2 BallStart = new(0, -1f);

    /// <summary>The destroyer's top edge is this far under its position (8 above the stand deleted last), so it never reaches that stand's neighbours.</summary>
    public const float DestroyerTopBelow = 9f;
    public const float DestroyerHeight = 40f;
}
