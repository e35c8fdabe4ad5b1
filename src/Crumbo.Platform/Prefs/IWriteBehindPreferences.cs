namespace Crumbo.Platform.Prefs;

/// <summary>
/// A store whose changes reach the disk after the frame that made them: the engine commits at the end of
/// each frame and flushes when the program closes (through <see cref="PlayerPrefs"/>).
/// </summary>
public interface IWriteBehindPreferences
{
    /// <summary>Hands the changes made since the last commit on to be written; does not wait for the disk.</summary>
    void Commit();

    /// <summary>Commits and waits until every change is on disk; false when that failed or took longer than the timeout.</summary>
    bool Flush(TimeSpan? timeout = null);
}
