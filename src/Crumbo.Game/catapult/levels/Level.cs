namespace Crumbo.Game.Catapult;

/// <summary>
/// One catapult level: its tuning (camera, balls, bricks, catapult position, star thresholds, borders)
/// and the player's progress on it (best stars, best score, completed, unlocked). The fields stand in the
/// levels file in this order, under these names.
/// </summary>
public sealed class Level
{
    /// <summary>1 … 252; unique, ascending in the list.</summary>
    public int levelNumber;
    /// <summary>Best stars won, 0 … 3.</summary>
    public int numbersOfStars;
    /// <summary>"Yes" once the level has been passed with a recorded result, else "No".</summary>
    public string? isLevelCompleted;
    /// <summary>"Yes" when the level is unlocked, else "No".</summary>
    public string? isLevelButtonEnabled;
    /// <summary>Never set; kept for the file layout.</summary>
    public string? backgroundColor;
    /// <summary>Orthographic camera size of the level; also selects where the background and floor go.</summary>
    public int cameraSize;
    /// <summary>Balls the player has in the level.</summary>
    public int balls;
    /// <summary>Counted bricks that must come down to pass.</summary>
    public int boxs;
    /// <summary>Position of the catapult-and-ball object.</summary>
    public float x;
    public float y;
    public float z;
    /// <summary>Most balls used that still earn 3 stars.</summary>
    public int oneStart;
    /// <summary>Most balls used that earn 2 stars.</summary>
    public int twoStar;
    /// <summary>Most balls used that earn 1 star; using more passes the level with no star.</summary>
    public int threeStar;
    /// <summary>When true the level scene places the left, top and right borders.</summary>
    public bool hideBorder;
    /// <summary>Best score recorded for the level.</summary>
    public float score;

    public Level(int levelNumber)
    {
        this.levelNumber = levelNumber;
    }

    public Level(int levelNumber, int numbersOfStars, string? isLevelCompleted, string? isLevelButtonEnabled,
        int cameraSize, int balls, int boxs, float x, float y, float z,
        int oneStart, int twoStar, int threeStar, bool hideBorder, float score)
    {
        this.levelNumber = levelNumber;
        this.numbersOfStars = numbersOfStars;
        this.isLevelCompleted = isLevelCompleted;
        this.isLevelButtonEnabled = isLevelButtonEnabled;
        this.cameraSize = cameraSize;
        this.balls = balls;
        this.boxs = boxs;
        this.x = x;
        this.y = y;
        this.z = z;
        this.oneStart = oneStart;
        this.twoStar = twoStar;
        this.threeStar = threeStar;
        this.hideBorder = hideBorder;
        this.score = score;
    }

    /// <summary>A record with the same values (strings are shared; they do not change).</summary>
    internal Level Copy() => (Level)MemberwiseClone();

    public override string ToString() =>
        $"Level {levelNumber} (stars {numbersOfStars}, completed {isLevelCompleted ?? "null"}, enabled {isLevelButtonEnabled ?? "null"})";
}
