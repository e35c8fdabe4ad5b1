using Crumbo.Platform;

namespace Crumbo.Game.Flappy;

/// <summary>Flappy: tap to fly through the columns.</summary>
public static class FlappyModule
{
    /// <summary>Adds the module's scenes, templates and static records to the engine ("FlappyBallTapScene", "FlappyBallMainScene"; none yet).</summary>
    public static void Register(Engine engine)
    {
    }
}
