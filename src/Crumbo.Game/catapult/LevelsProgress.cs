/*
 * Creates the levels file when it is missing, unreadable or holds no levels, and reads the star
 * totals from it; file and access errors come back as false with a message instead of an
 * exception.
 */
using Crumbo.Game.Common;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Catapult;

/// <summary>The campaign's progress for the home screen, kept in the levels file.</summary>
public sealed class LevelsProgress : ICatapultProgress
{
    public bool TryCreateLevelsFile(TextWriter log, out string error)
    {
        error = "";
        try
        {
            // The stored flag can be lost with an unreadable preferences file: a file already there is the player's progress.
            var manager = new LevelsManager();
            var path = LevelsManager.FILE_PATH;
            if (File.Exists(path))
            {
                try
                {
                    // Returning here leaves existing progress untouched; a file that loads but
                    // holds no levels falls through to the reset without being moved aside.
                    if (manager.LoadAllLevels().Count > 0) return true;
                }
                catch (LevelsFileException ex)
                {
                    // Must come before the reset: if the move throws an I/O or access error, the
                    // outer catch returns false and ResetLevels is not reached.
                    var aside = AtomicFile.MoveAside(path, DateTime.Now);
                    log.WriteLine($"crumbo: the levels file {path} could not be read ({ex.Message}); it was moved to {aside} and a new one is made");
                }
            }
            manager.ResetLevels();
            return true;
        }
        catch (Exception ex) when (ex is LevelsFileException or IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    public bool TryReadTotals(out float[] totals, out string error)
    {
        error = "";
        try
        {
            totals = new LevelsManager().TotalStars();
            return true;
        }
        catch (Exception ex) when (ex is LevelsFileException or IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            // Gives the caller a non-null array of three zeros even on failure.
            totals = [0f, 0f, 0f];
            return false;
        }
    }
}
