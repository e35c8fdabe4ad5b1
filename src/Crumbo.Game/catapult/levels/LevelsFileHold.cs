namespace Crumbo.Game.Catapult;

/// <summary>
/// The levels file as this process last read or wrote it: its bytes, the list they decode to, and the
/// file's length and time stamp at that moment. While the file on disk has the same length and time stamp
/// it holds the same bytes, and the list is used as it is, with no read and no decode.
/// <para>A time stamp only tells changes apart that are further apart than the file system's clock
/// resolution. So a stamp counts only once the content has been seen unchanged a while after the stamp
/// (<see cref="Settle"/>): until then, and for a path that is a link, the bytes on disk are read and compared
/// with the held ones. A file that changed in any way is read and decoded afresh.</para>
/// <para>One hold for the process, guarded by the levels manager's lock.</para>
/// </summary>
internal static class LevelsFileHold
{
    /// <summary>How long after its time stamp a file must have been seen unchanged before the stamp alone is trusted.</summary>
    private static readonly TimeSpan FineSettle = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The same for time stamps kept in whole seconds (FAT keeps two-second steps, HFS+ whole seconds).
    /// </summary>
    private static readonly TimeSpan CoarseSettle = TimeSpan.FromSeconds(3);

    private static Held? _held;

    /// <summary>Tests replace the settle time to pin the moment a stamp becomes trusted; null keeps the defaults.</summary>
    internal static TimeSpan? SettleOverride { get; set; }

    /// <summary>Counts for the tests and the benchmark: how often the file was decoded, and read at all.</summary>
    internal static int Decodes { get; private set; }

    internal static int Reads { get; private set; }

    /// <summary>Forgets what is held; the next read goes to the file.</summary>
    internal static void Forget() => _held = null;

    /// <summary>The file's content (to be changed only by an operation that then writes it), or null when there is no file.</summary>
    /// <exception cref="LevelsFileException">The file exists and cannot be used; nothing is held afterwards.</exception>
    public static LevelsList? Read(string path)
    {
        // A file that is read is soon written (a level's pass): have the writer ready by then.
        LevelsFileWriter.WarmUpInBackground();
        // The moment before the stamp is taken: the content read after it is at least this fresh.
        var seenAt = DateTime.UtcNow;
        var stamp = Stamp.Of(path);
        if (stamp is null)
        {
            _held = null;
            return null;
        }
        var held = _held;
        if (held is not null && held.Path == path && held.Stamp == stamp.Value)
        {
            if (!stamp.Value.IsLink && held.SeenAt - stamp.Value.WriteTimeUtc >= Settle(stamp.Value)) return held.List(path);
            _held = null;
            var again = ReadBytes(path);
            if (again is not null && again.AsSpan().SequenceEqual(held.Bytes))
            {
                held.SeenAt = seenAt;
                _held = held;
                return held.List(path);
            }
            return Decode(path, stamp.Value, seenAt, again);
        }
        _held = null;
        return Decode(path, stamp.Value, seenAt, ReadBytes(path));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to the file and holds them, with <paramref name="list"/> as their
    /// decoding when the caller has it (and gives it up), else decoded when next read.
    /// </summary>
    /// <exception cref="LevelsFileException">The file could not be written; the old file is left as it was and nothing is held.</exception>
    public static void Write(string path, byte[] bytes, LevelsList? list)
    {
        var writtenAt = DateTime.UtcNow;
        _held = null;
        LevelsFileWriter.WriteBytes(path, bytes);
        Stamp? stamp;
        try
        {
            stamp = Stamp.Of(path);
        }
        catch (LevelsFileException)
        {
            // Written, but not to be looked at now: the next read goes to the file.
            return;
        }
        if (stamp is { } written)
        {
            // Seen at the moment the write began, so the new stamp is not trusted until seen again later.
            _held = new Held(path, written, writtenAt, bytes, list);
        }
    }

    private static TimeSpan Settle(Stamp stamp) =>
        SettleOverride ?? (stamp.WriteTimeUtc.Ticks % TimeSpan.TicksPerSecond == 0 ? CoarseSettle : FineSettle);

    private static byte[]? ReadBytes(string path)
    {
        Reads++;
        return LevelsFileReader.TryReadBytes(path);
    }

    private static LevelsList? Decode(string path, Stamp stamp, DateTime seenAt, byte[]? bytes)
    {
        if (bytes is null) return null;
        Decodes++;
        var list = LevelsFileReader.Decode(bytes, path);
        _held = new Held(path, stamp, seenAt, bytes, list);
        return list;
    }

    private sealed class Held(string path, Stamp stamp, DateTime seenAt, byte[] bytes, LevelsList? list)
    {
        private LevelsList? _list = list;

        public string Path { get; } = path;
        public Stamp Stamp { get; } = stamp;
        public byte[] Bytes { get; } = bytes;

        /// <summary>When the file was last known to hold <see cref="Bytes"/> under <see cref="Stamp"/>.</summary>
        public DateTime SeenAt { get; set; } = seenAt;

        public LevelsList List(string source)
        {
            if (_list is null)
            {
                Decodes++;
                _list = LevelsFileReader.Decode(Bytes, source);
            }
            return _list;
        }
    }

    /// <summary>What the file system tells of the file without opening it.</summary>
    private readonly record struct Stamp(long Length, DateTime WriteTimeUtc, bool IsLink)
    {
        /// <summary>The stamp of the file at <paramref name="path"/>, or null when there is none (a folder there counts as none).</summary>
        public static Stamp? Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) return null;
                // A link's own length and time say nothing of the file it leads to.
                var isLink = (info.Attributes & FileAttributes.ReparsePoint) != 0;
                return new Stamp(info.Length, info.LastWriteTimeUtc, isLink);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new LevelsFileException(path, "could not be looked at (" + e.Message + ")", e);
            }
        }
    }
}
