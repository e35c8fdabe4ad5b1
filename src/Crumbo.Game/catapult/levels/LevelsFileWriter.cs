using System.Buffers.Binary;
using System.Text;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Writes the levels file: one MS-NRBF object graph laid out record for record the way the runtime's
/// binary object serializer lays out a <see cref="LevelsList"/>.
/// <list type="bullet">
/// <item>stream header (root id 1, header id -1, version 1.0), the game library record (id 2);</item>
/// <item>"LevelsList" with its member types, then a reference to the list;</item>
/// <item>the list as a system class with <c>_items</c>, <c>_size</c>, <c>_version</c>, then a reference to the item array;</item>
/// <item>the item array (single dimension of class "Level", length = the list's capacity): a reference per
/// level, runs of empty slots as one null record;</item>
/// <item>the levels in array order: the first with its member names and types, every later one pointing at
/// the first one's layout; each string value written once and referred to afterwards, null strings as null
/// records;</item>
/// <item>the end record.</item>
/// </list>
/// Object ids follow the serializer's own counter, which also advances when an object seen earlier (other
/// than the one just looked up) is met again.
/// <para>The bytes go into one array of the exact size: a first pass gives every object its id and every
/// string its form (new, reference or null) and adds up the length; the second copies the fixed stretches of
/// <see cref="LevelsFileLayout"/> and writes the values in place.</para>
/// </summary>
public static class LevelsFileWriter
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Writes the graph to <paramref name="path"/> through a temporary file and a rename.</summary>
    /// <exception cref="LevelsFileException">The file could not be written; the old file is left as it was.</exception>
    public static void Write(string path, LevelsList graph) => WriteBytes(path, Encode(graph));

    /// <summary>Writes bytes made by <see cref="Encode(LevelsList)"/> through a temporary file and a rename.</summary>
    /// <exception cref="LevelsFileException">The file could not be written; the old file is left as it was.</exception>
    internal static void WriteBytes(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException or System.Security.SecurityException)
        {
            throw new LevelsFileException(path, "could not be written (" + e.Message + ")", e);
        }
    }

    /// <summary>The file's bytes for <paramref name="graph"/>, naming the game library.</summary>
    public static byte[] Encode(LevelsList graph) => Encode(graph, LevelsFileLayout.Game);

    private static int _warmed;

    /// <summary>
    /// Once per process, encodes a small list on a pool thread, so that the first real encode (a level's
    /// pass) does not pay for compiling the writer and laying out its fixed stretches: some milliseconds on
    /// the frame that shows the success panel. Touches nothing but its own list.
    /// </summary>
    internal static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warmed, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                var sample = new List<Level>(4)
                {
                    new(1, 0, "No", "Yes", 14, 3, 1, -9.15f, -4.46f, 0f, 1, 2, 3, true, 0f),
                    new(2, 3, "Yes", "Yes", 16, 5, 25, 17.37f, -4.22f, 0f, 3, 4, 5, false, 1500f),
                };
                Encode(new LevelsList(sample));
            }
            catch (Exception)
            {
                // A warm-up has nothing to report: the real encode will meet the same fault and say so.
            }
        }, null);
    }

    /// <summary>The file's bytes for <paramref name="graph"/> under another library name (files of other builds).</summary>
    internal static byte[] Encode(LevelsList graph, string libraryFullName)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryFullName);
        return Encode(graph, libraryFullName == LevelsFileFormat.GameLibraryFullName ? LevelsFileLayout.Game : new LevelsFileLayout(libraryFullName));
    }

    private static byte[] Encode(LevelsList graph, LevelsFileLayout layout)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var list = graph.levels ?? throw new ArgumentException("The levels list holds no list of levels.", nameof(graph));
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } level) throw new ArgumentException($"The list of levels has no record at index {i}.", nameof(graph));
            // The reader refuses a record that puts the catapult nowhere; such a file is never made.
            if (!float.IsFinite(level.x) || !float.IsFinite(level.y))
            {
                throw new ArgumentException($"Level {level.levelNumber} at index {i} puts the catapult at ({level.x}, {level.y}), which is not a place.", nameof(graph));
            }
        }
        // The plan's lists are kept per thread between encodes: the bytes are the only allocation.
        var plan = _plan ??= new Plan();
        try
        {
            plan.Make(list);
            var bytes = new byte[plan.Length(layout)];
            plan.Write(bytes, list, layout);
            return bytes;
        }
        finally
        {
            plan.Clear();
            // A list far beyond the game's table is not kept around.
            if (list.Count > KeptPlanSize) _plan = null;
        }
    }

    private const int KeptPlanSize = 4096;

    [ThreadStatic]
    private static Plan? _plan;

    /// <summary>
    /// The first pass: the ids the serializer's counter gives, which slots refer to which level, which levels
    /// are written (each once, in the order met) and how each of their strings is written.
    /// </summary>
    private sealed class Plan
    {
        private readonly List<int> _slotIds = [];
        private readonly List<(Level Level, int Id)> _written = [];
        private readonly List<StringForm> _strings = [];
        private readonly ObjectIds _ids = new();
        private int _capacity;
        private int _stringBytes;

        public void Make(List<Level> list)
        {
            _capacity = list.Capacity;
            var ids = _ids;
            // Root, library, list and item array take ids 1 to 4, as the serializer meets them.
            ids.Skip(LevelsFileLayout.FirstLevelId - 1);
            for (var i = 0; i < list.Count; i++)
            {
                var id = ids.Get(list[i], out var isNew);
                _slotIds.Add(id);
                if (isNew) _written.Add((list[i], id));
            }
            foreach (var (level, _) in _written)
            {
                AddString(level.isLevelCompleted, ids);
                AddString(level.isLevelButtonEnabled, ids);
                AddString(level.backgroundColor, ids);
            }
        }

        /// <summary>Forgets the list just written (and lets go of its records) for the next encode on this thread.</summary>
        public void Clear()
        {
            _slotIds.Clear();
            _written.Clear();
            _strings.Clear();
            _ids.Clear();
            _stringBytes = 0;
        }

        private void AddString(string? value, ObjectIds ids)
        {
            if (value is null)
            {
                _strings.Add(new StringForm(0, 0));
                _stringBytes += 1;
                return;
            }
            var id = ids.Get(value, out var isNew);
            if (isNew)
            {
                var byteCount = Utf8.GetByteCount(value);
                _strings.Add(new StringForm(id, byteCount));
                _stringBytes += 1 + 4 + LevelsFileLayout.StringBytes(byteCount);
            }
            else
            {
                _strings.Add(new StringForm(id, -1));
                _stringBytes += 1 + 4;
            }
        }

        public int Length(LevelsFileLayout layout)
        {
            var size = _slotIds.Count;
            long length = layout.Head.Length + 8 + layout.ArrayStart.Length + 4 + layout.ArrayEnd.Length;
            length += 5L * size + NullsLength(size, _capacity);
            if (_written.Count > 0) length += 1 + 4 + layout.LevelLayout.Length + (long)(_written.Count - 1) * LevelsFileLayout.ClassWithIdBytes;
            length += (long)_written.Count * LevelsFileLayout.FixedValueBytes + _stringBytes;
            length += 1;
            return checked((int)length);
        }

        public void Write(byte[] bytes, List<Level> list, LevelsFileLayout layout)
        {
            var span = bytes.AsSpan();
            var at = 0;
            Copy(span, ref at, layout.Head);
            Int(span, ref at, list.Count);
            Int(span, ref at, ListInternals.GetVersion(list));
            Copy(span, ref at, layout.ArrayStart);
            Int(span, ref at, _capacity);
            Copy(span, ref at, layout.ArrayEnd);

            foreach (var id in _slotIds)
            {
                span[at++] = LevelsFileLayout.MemberReference;
                Int(span, ref at, id);
            }
            WriteNulls(span, ref at, _capacity - _slotIds.Count);

            // The levels, in the order they were met: the first with its layout, the others pointing at it.
            var layoutId = 0;
            var s = 0;
            foreach (var (level, id) in _written)
            {
                if (layoutId == 0)
                {
                    span[at++] = LevelsFileLayout.ClassWithMembersAndTypes;
                    Int(span, ref at, id);
                    Copy(span, ref at, layout.LevelLayout);
                    layoutId = id;
                }
                else
                {
                    span[at++] = LevelsFileLayout.ClassWithId;
                    Int(span, ref at, id);
                    Int(span, ref at, layoutId);
                }
                Int(span, ref at, level.levelNumber);
                Int(span, ref at, level.numbersOfStars);
                String(span, ref at, level.isLevelCompleted, _strings[s++]);
                String(span, ref at, level.isLevelButtonEnabled, _strings[s++]);
                String(span, ref at, level.backgroundColor, _strings[s++]);
                Int(span, ref at, level.cameraSize);
                Int(span, ref at, level.balls);
                Int(span, ref at, level.boxs);
                Float(span, ref at, level.x);
                Float(span, ref at, level.y);
                Float(span, ref at, level.z);
                Int(span, ref at, level.oneStart);
                Int(span, ref at, level.twoStar);
                Int(span, ref at, level.threeStar);
                span[at++] = level.hideBorder ? (byte)1 : (byte)0;
                Float(span, ref at, level.score);
            }
            span[at++] = LevelsFileLayout.MessageEnd;
            if (at != bytes.Length) throw new InvalidOperationException($"The levels file came out {at} bytes long where {bytes.Length} were planned.");
        }

        private static void String(Span<byte> span, ref int at, string? value, StringForm form)
        {
            if (value is null)
            {
                span[at++] = LevelsFileLayout.ObjectNull;
                return;
            }
            if (form.ByteCount < 0)
            {
                span[at++] = LevelsFileLayout.MemberReference;
                Int(span, ref at, form.Id);
                return;
            }
            span[at++] = LevelsFileLayout.BinaryObjectString;
            Int(span, ref at, form.Id);
            at += LevelsFileLayout.WriteSevenBit(span[at..], form.ByteCount);
            at += Utf8.GetBytes(value, span.Slice(at, form.ByteCount));
        }

        /// <summary>Empty slots as one null record of the smallest form.</summary>
        private static int NullsLength(int size, int capacity) => (capacity - size) switch
        {
            <= 0 => 0,
            1 => 1,
            < 256 => 2,
            _ => 5,
        };

        private static void WriteNulls(Span<byte> span, ref int at, int count)
        {
            if (count == 1)
            {
                span[at++] = LevelsFileLayout.ObjectNull;
            }
            else if (count > 1 && count < 256)
            {
                span[at++] = LevelsFileLayout.ObjectNullMultiple256;
                span[at++] = (byte)count;
            }
            else if (count >= 256)
            {
                span[at++] = LevelsFileLayout.ObjectNullMultiple;
                Int(span, ref at, count);
            }
        }

        private static void Copy(Span<byte> span, ref int at, byte[] stretch)
        {
            stretch.CopyTo(span[at..]);
            at += stretch.Length;
        }

        private static void Int(Span<byte> span, ref int at, int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span.Slice(at, 4), value);
            at += 4;
        }

        private static void Float(Span<byte> span, ref int at, float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span.Slice(at, 4), value);
            at += 4;
        }
    }

    /// <summary>How one string member is written: a new object (its UTF-8 byte count), a reference (-1), or null (id 0).</summary>
    private readonly record struct StringForm(int Id, int ByteCount);

    /// <summary>
    /// The serializer's object ids. Every look-up other than a repeat of the one just made advances the
    /// counter, whether or not the object is new; a new object takes the counter's value before the step.
    /// Equal strings count as one object; levels are told apart by identity. The file holds two or three
    /// distinct strings, so they are kept in a short list searched in order, and in a dictionary past a few.
    /// </summary>
    private sealed class ObjectIds
    {
        private const int ListLimit = 8;
        private readonly Dictionary<Level, int> _levels = new(ReferenceEqualityComparer.Instance);
        private readonly List<(string Value, int Id)> _strings = [];
        private Dictionary<string, int>? _manyStrings;
        private int _next = 1;
        private object? _previous;
        private int _previousId;

        public void Clear()
        {
            _levels.Clear();
            _strings.Clear();
            _manyStrings = null;
            _next = 1;
            _previous = null;
            _previousId = 0;
        }

        /// <summary>Counts objects met before the levels (root, library, list, item array), each new.</summary>
        public void Skip(int count)
        {
            _next += count;
            _previous = this;
            _previousId = _next - 1;
        }

        public int Get(Level level, out bool isNew)
        {
            if (ReferenceEquals(level, _previous))
            {
                isNew = false;
                return _previousId;
            }
            var candidate = _next++;
            if (_levels.TryGetValue(level, out var id))
            {
                isNew = false;
            }
            else
            {
                id = candidate;
                _levels.Add(level, id);
                isNew = true;
            }
            _previous = level;
            _previousId = id;
            return id;
        }

        public int Get(string value, out bool isNew)
        {
            if (_previous is string previous && string.Equals(previous, value, StringComparison.Ordinal))
            {
                isNew = false;
                return _previousId;
            }
            var candidate = _next++;
            var id = Find(value);
            isNew = id == 0;
            if (isNew)
            {
                id = candidate;
                if (_manyStrings is not null)
                {
                    _manyStrings.Add(value, id);
                }
                else if (_strings.Count < ListLimit)
                {
                    _strings.Add((value, id));
                }
                else
                {
                    _manyStrings = new Dictionary<string, int>(StringComparer.Ordinal);
                    foreach (var (known, knownId) in _strings) _manyStrings.Add(known, knownId);
                    _manyStrings.Add(value, id);
                }
            }
            _previous = value;
            _previousId = id;
            return id;
        }

        /// <summary>The id of an equal string met before, or 0.</summary>
        private int Find(string value)
        {
            if (_manyStrings is not null) return _manyStrings.TryGetValue(value, out var id) ? id : 0;
            foreach (var (known, knownId) in _strings)
            {
                if (ReferenceEquals(known, value) || string.Equals(known, value, StringComparison.Ordinal)) return knownId;
            }
            return 0;
        }
    }
}
