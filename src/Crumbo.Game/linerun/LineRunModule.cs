using Crumbo.Platform;

namespace Crumbo.Game.LineRun;

/// <summary>Line Run, the endless side-scroller of three worlds.</summary>
public static class LineRunModule
{
    /// <summary>Adds the module's scenes, templates and static records to the engine ("LineRunMainScene"; none yet).</summary>
    public static void Register(Engine engine)
    {
    }
}
