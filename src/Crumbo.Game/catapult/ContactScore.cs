using Crumbo.Game.State;

namespace Crumbo.Game.Catapult;

/// <summary>Points a ball or a brick earns when it touches the floor or a border, times the ball's multiplier.</summary>
public static class ContactScore
{
    public const int Floor = 10;
    public const int BorderSide = 100;
    public const int BorderTop = 1000;
    public const int BorderHidden = 500;

    /// <summary>The base points for touching something with this tag, or 0.</summary>
    public static int For(string tag) => tag switch
    {
        Tags.Floor => Floor,
        Tags.BorderSide => BorderSide,
        Tags.BorderTop => BorderTop,
        Tags.BorderHidden => BorderHidden,
        _ => 0,
    };

    /// <summary>Adds the points for the tag to the level's score.</summary>
    public static void Add(string tag)
    {
        var points = For(tag);
        if (points != 0) GameConstants.SCORE += GameConstants.BALL_NUMBER * points;
    }
}
