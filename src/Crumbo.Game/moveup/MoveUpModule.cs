using Crumbo.Platform;

namespace Crumbo.Game.MoveUp;

/// <summary>Move Up, the portrait climber.</summary>
public static class MoveUpModule
{
    /// <summary>Adds the module's scenes, templates and static records to the engine ("MoveUpTapScene", "MoveUpMainScene"; none yet).</summary>
    public static void Register(Engine engine)
    {
    }
}
