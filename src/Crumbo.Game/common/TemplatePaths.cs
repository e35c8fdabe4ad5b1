namespace Crumbo.Game.Common;

/// <summary>
/// The resource paths under which one module registers templates for the others to load, so no module
/// reaches into another's builders.
/// </summary>
public static class TemplatePaths
{
    /// <summary>A catapult with a ball of the skin in it, + "ball1" … "ball8" (the catapult module registers them).</summary>
    public const string CatapultBall = "Crumbo/CatapultBall/";
    /// <summary>The floor a catapult stands on, placed by its left end.</summary>
    public const string Floor = "Crumbo/Boundary/Floor";
    /// <summary>A wall at the side of a catapult screen.</summary>
    public const string SideBorder = "Crumbo/Boundary/BorderSide";
    /// <summary>The ceiling of a catapult screen.</summary>
    public const string TopBorder = "Crumbo/Boundary/BorderTop";
}

/// <summary>The ball of a catapult, as a screen that shows one sees it: there until it has flown and gone.</summary>
public interface ICatapultBall
{
    bool IsDestroyed { get; }
}
