using System.Runtime.CompilerServices;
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
/// </summary>
public static class LevelsFileWriter
{
    // Record types.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    // Binary types of members and array items.
    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;

    // Primitive types.
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    private const byte BinaryArraySingle = 0;

    /// <summary>Writes the graph to <paramref name="path"/> through a temporary file and a rename.</summary>
    /// <exception cref="LevelsFileException">The file could not be written; the old file is left as it was.</exception>
    public static void Write(string path, LevelsList graph)
    {
        var bytes = Encode(graph);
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
    public static byte[] Encode(LevelsList graph) => Encode(graph, LevelsFileFormat.GameLibraryFullName);

    /// <summary>The file's bytes for <paramref name="graph"/> under another library name (files of other builds).</summary>
    internal static byte[] Encode(LevelsList graph, string libraryFullName)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentException.ThrowIfNullOrEmpty(libraryFullName);
        var list = graph.levels ?? throw new ArgumentException("The levels list holds no list of levels.", nameof(graph));
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is null) throw new ArgumentException($"The list of levels has no record at index {i}.", nameof(graph));
        }

        var capacity = list.Capacity;
        var size = list.Count;
        var version = ListInternals.GetVersion(list);
        var listTypeName = LevelsFileFormat.ListTypeName(libraryFullName);

        using var buffer = new MemoryStream(64 + 48 * size + 4 * capacity);
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            var ids = new ObjectIds();

            var rootId = ids.Get(graph, out _);
            w.Write(SerializedStreamHeader);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            var libraryId = ids.Get(new LibraryKey(libraryFullName), out _);
            w.Write(BinaryLibrary);
            w.Write(libraryId);
            w.Write(libraryFullName);

            // The root: one member, the list, typed as a system class by its generic name.
            w.Write(ClassWithMembersAndTypes);
            w.Write(rootId);
            w.Write(LevelsFileFormat.RootClassName);
            w.Write(1);
            w.Write(LevelsFileFormat.RootListMember);
            w.Write(TypeSystemClass);
            w.Write(listTypeName);
            w.Write(libraryId);
            var listId = ids.Get(list, out _);
            w.Write(MemberReference);
            w.Write(listId);

            // The list: the item array by reference, then its size and change counter inline.
            w.Write(SystemClassWithMembersAndTypes);
            w.Write(listId);
            w.Write(listTypeName);
            w.Write(3);
            w.Write(LevelsFileFormat.ItemsMember);
            w.Write(LevelsFileFormat.SizeMember);
            w.Write(LevelsFileFormat.VersionMember);
            w.Write(TypeClass);
            w.Write(TypePrimitive);
            w.Write(TypePrimitive);
            w.Write(LevelsFileFormat.LevelClassName + "[]");
            w.Write(libraryId);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            var itemsId = ids.Get(new ItemsKey(), out _);
            w.Write(MemberReference);
            w.Write(itemsId);
            w.Write(size);
            w.Write(version);

            // The item array: single dimension, zero-based, of class "Level".
            w.Write(BinaryArray);
            w.Write(itemsId);
            w.Write(BinaryArraySingle);
            w.Write(1);
            w.Write(capacity);
            w.Write(TypeClass);
            w.Write(LevelsFileFormat.LevelClassName);
            w.Write(libraryId);

            var queue = new List<(Level Level, int Id)>(size);
            var pendingNulls = 0;
            for (var i = 0; i < capacity; i++)
            {
                var item = i < size ? list[i] : null;
                if (item is null)
                {
                    pendingNulls++;
                    continue;
                }
                WriteNulls(w, ref pendingNulls);
                var id = ids.Get(item, out var isNew);
                if (isNew) queue.Add((item, id));
                w.Write(MemberReference);
                w.Write(id);
            }
            WriteNulls(w, ref pendingNulls);

            // The levels, in the order they were met.
            var layoutId = 0;
            foreach (var (level, id) in queue)
            {
                if (layoutId == 0)
                {
                    WriteLevelLayout(w, id, libraryId);
                    layoutId = id;
                }
                else
                {
                    w.Write(ClassWithId);
                    w.Write(id);
                    w.Write(layoutId);
                }
                WriteLevelValues(w, level, ids);
            }

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    private static void WriteLevelLayout(BinaryWriter w, int id, int libraryId)
    {
        var members = LevelsFileFormat.LevelMembers;
        w.Write(ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(LevelsFileFormat.LevelClassName);
        w.Write(members.Count);
        foreach (var (name, _) in members) w.Write(name);
        foreach (var (_, kind) in members) w.Write(kind == LevelMemberKind.String ? TypeString : TypePrimitive);
        foreach (var (_, kind) in members)
        {
            switch (kind)
            {
                case LevelMemberKind.Int32: w.Write(PrimitiveInt32); break;
                case LevelMemberKind.Single: w.Write(PrimitiveSingle); break;
                case LevelMemberKind.Boolean: w.Write(PrimitiveBoolean); break;
            }
        }
        w.Write(libraryId);
    }

    private static void WriteLevelValues(BinaryWriter w, Level level, ObjectIds ids)
    {
        w.Write(level.levelNumber);
        w.Write(level.numbersOfStars);
        WriteString(w, level.isLevelCompleted, ids);
        WriteString(w, level.isLevelButtonEnabled, ids);
        WriteString(w, level.backgroundColor, ids);
        w.Write(level.cameraSize);
        w.Write(level.balls);
        w.Write(level.boxs);
        w.Write(level.x);
        w.Write(level.y);
        w.Write(level.z);
        w.Write(level.oneStart);
        w.Write(level.twoStar);
        w.Write(level.threeStar);
        w.Write(level.hideBorder);
        w.Write(level.score);
    }

    private static void WriteString(BinaryWriter w, string? value, ObjectIds ids)
    {
        if (value is null)
        {
            w.Write(ObjectNull);
            return;
        }
        var id = ids.Get(value, out var isNew);
        if (isNew)
        {
            w.Write(BinaryObjectString);
            w.Write(id);
            w.Write(value);
        }
        else
        {
            w.Write(MemberReference);
            w.Write(id);
        }
    }

    private static void WriteNulls(BinaryWriter w, ref int count)
    {
        if (count == 1)
        {
            w.Write(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            w.Write(ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else if (count >= 256)
        {
            w.Write(ObjectNullMultiple);
            w.Write(count);
        }
        count = 0;
    }

    private sealed record LibraryKey(string Name);

    private sealed class ItemsKey;

    /// <summary>
    /// The serializer's object ids. Every look-up other than a repeat of the one just made advances the
    /// counter, whether or not the object is new; a new object takes the counter's value before the step.
    /// Equal strings count as one object; everything else is told apart by identity.
    /// </summary>
    private sealed class ObjectIds
    {
        private readonly Dictionary<object, int> _ids = new(SameObject.Instance);
        private int _next = 1;
        private object? _previous;
        private int _previousId;

        public int Get(object key, out bool isNew)
        {
            if (_previous is not null && SameObject.Instance.Equals(key, _previous))
            {
                isNew = false;
                return _previousId;
            }
            var candidate = _next++;
            if (_ids.TryGetValue(key, out var id))
            {
                isNew = false;
            }
            else
            {
                id = candidate;
                _ids.Add(key, id);
                isNew = true;
            }
            _previous = key;
            _previousId = id;
            return id;
        }
    }

    private sealed class SameObject : IEqualityComparer<object>
    {
        public static readonly SameObject Instance = new();

        public new bool Equals(object? a, object? b) =>
            a is string sa && b is string sb ? string.Equals(sa, sb, StringComparison.Ordinal) : ReferenceEquals(a, b);

        public int GetHashCode(object o) => o is string s ? StringComparer.Ordinal.GetHashCode(s) : RuntimeHelpers.GetHashCode(o);
    }
}
