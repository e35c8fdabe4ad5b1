namespace Crumbo.Game.Catapult;

/// <summary>
/// The levels file exists but cannot be used: it does not decode to the list of level records, or it
/// cannot be read or written. The operation that met it has changed nothing on disk.
/// </summary>
public sealed class LevelsFileException : Exception
{
    public LevelsFileException(string path, string problem, Exception? inner = null)
        : base($"levels file '{path}': {problem}", inner)
    {
        FilePath = path;
        Problem = problem;
    }

    /// <summary>The file concerned.</summary>
    public string FilePath { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
