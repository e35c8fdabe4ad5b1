using Crumbo.Platform.Storage;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The levels file exists but cannot be used: it does not decode to the list of level records, or it
/// cannot be read or written. The operation that met it has changed nothing on disk.
/// <para>The message is one line: whatever the file or its name holds is escaped and cut to fit.</para>
/// </summary>
public sealed class LevelsFileException : Exception
{
    public LevelsFileException(string path, string problem, Exception? inner = null)
        : base($"levels file '{ErrorText.OneLine(path, int.MaxValue)}': {ErrorText.OneLine(problem)}", inner)
    {
        FilePath = path;
        Problem = ErrorText.OneLine(problem);
    }

    /// <summary>The file concerned.</summary>
    public string FilePath { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
