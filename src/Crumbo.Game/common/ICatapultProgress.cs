namespace Crumbo.Game.Common;

/// <summary>
/// What the home screen asks of the catapult campaign: the levels file made at the first start, and the
/// totals it shows. The catapult module installs it as an engine service.
/// </summary>
public interface ICatapultProgress
{
    /// <summary>
    /// Makes the levels file at the first start; a file already there that reads is kept, one that does not
    /// is moved aside (reported on <paramref name="log"/>) before a fresh table is written. False, with the
    /// reason, when the file could not be made.
    /// </summary>
    bool TryCreateLevelsFile(TextWriter log, out string error);

    /// <summary>Levels completed, stars won and score over all levels; false, with the reason, when the file cannot be read.</summary>
    bool TryReadTotals(out float[] totals, out string error);
}
