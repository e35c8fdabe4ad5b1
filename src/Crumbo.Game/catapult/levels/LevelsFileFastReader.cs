using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Reads the levels file in the one layout the game writes (and the serializer writes for the same list):
/// the fixed head and array records of <see cref="LevelsFileLayout"/> under the game library's name, the
/// level references with ids 5, 6, … in order, the empty slots after them as null records, the first level
/// with its layout and every later one pointing at it, each string a new string object, a reference to
/// one met before, or a null record, and the end record as the file's last byte.
/// <para>Every length, count and id is checked against what is left of the bytes and what was met before
/// it is used. Anything else, however valid, gives null and the caller hands the bytes to the NRBF decoder,
/// which accepts every valid layout and words the errors; so whatever this reader accepts, the decoder
/// reads to the same records.</para>
/// </summary>
internal static class LevelsFileFastReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The list, or null when the bytes are not in the usual layout or not a list of sound records.</summary>
    public static LevelsList? TryDecode(ReadOnlySpan<byte> data)
    {
        var layout = LevelsFileLayout.Game;
        var at = 0;
        if (!Expect(data, ref at, layout.Head)) return null;
        if (!Int(data, ref at, out var size) || !Int(data, ref at, out var version)) return null;
        if (!Expect(data, ref at, layout.ArrayStart)) return null;
        if (!Int(data, ref at, out var length)) return null;
        if (!Expect(data, ref at, layout.ArrayEnd)) return null;
        if (size < 0 || length < size || length > LevelsFileFormat.MaxItems) return null;

        // The slots: a reference to each level in turn, then only empty slots.
        const int referenceBytes = 5;
        if ((long)size * referenceBytes > data.Length - at) return null;
        for (var i = 0; i < size; i++)
        {
            if (data[at] != LevelsFileLayout.MemberReference) return null;
            if (BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 1, 4)) != LevelsFileLayout.FirstLevelId + i) return null;
            at += referenceBytes;
        }
        for (var filled = size; filled < length;)
        {
            if (at >= data.Length) return null;
            int run;
            switch (data[at++])
            {
                case LevelsFileLayout.ObjectNull:
                    run = 1;
                    break;
                case LevelsFileLayout.ObjectNullMultiple256:
                    if (at >= data.Length) return null;
                    run = data[at++];
                    break;
                case LevelsFileLayout.ObjectNullMultiple:
                    if (!Int(data, ref at, out run)) return null;
                    break;
                default:
                    return null;
            }
            if (run < 1 || run > length - filled) return null;
            filled += run;
        }

        // Every level takes at least its record head and its values with three one-byte strings.
        const int leastLevelBytes = LevelsFileLayout.ClassWithIdBytes + LevelsFileLayout.FixedValueBytes + 3;
        if ((long)size * leastLevelBytes > data.Length - at) return null;

        var levels = new List<Level>(length);
        var strings = new StringTable(firstFreeId: LevelsFileLayout.FirstLevelId + size);
        for (var i = 0; i < size; i++)
        {
            var id = LevelsFileLayout.FirstLevelId + i;
            if (i == 0)
            {
                if (!Byte(data, ref at, LevelsFileLayout.ClassWithMembersAndTypes) || !ExpectInt(data, ref at, id)) return null;
                if (!Expect(data, ref at, layout.LevelLayout)) return null;
            }
            else
            {
                if (!Byte(data, ref at, LevelsFileLayout.ClassWithId) || !ExpectInt(data, ref at, id)) return null;
                if (!ExpectInt(data, ref at, LevelsFileLayout.FirstLevelId)) return null;
            }
            var level = ReadValues(data, ref at, ref strings);
            if (level is null) return null;
            levels.Add(level);
        }
        if (at != data.Length - 1 || data[at] != LevelsFileLayout.MessageEnd) return null;
        ListInternals.SetVersion(levels, version);
        return new LevelsList(levels);
    }

    private static Level? ReadValues(ReadOnlySpan<byte> data, ref int at, ref StringTable strings)
    {
        if (data.Length - at < 8) return null;
        var levelNumber = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
        var stars = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
        at += 8;
        if (!String(data, ref at, ref strings, out var completed)) return null;
        if (!String(data, ref at, ref strings, out var enabled)) return null;
        if (!String(data, ref at, ref strings, out var background)) return null;

        const int rest = LevelsFileLayout.FixedValueBytes - 8;
        if (data.Length - at < rest) return null;
        var values = data.Slice(at, rest);
        at += rest;
        var hide = values[36];
        if (hide > 1) return null;
        var x = BinaryPrimitives.ReadSingleLittleEndian(values.Slice(12, 4));
        var y = BinaryPrimitives.ReadSingleLittleEndian(values.Slice(16, 4));
        // A catapult at no place is a damaged record; the decoder's path words the error.
        if (!float.IsFinite(x) || !float.IsFinite(y)) return null;
        return new Level(
            levelNumber, stars, completed, enabled,
            cameraSize: BinaryPrimitives.ReadInt32LittleEndian(values[..4]),
            balls: BinaryPrimitives.ReadInt32LittleEndian(values.Slice(4, 4)),
            boxs: BinaryPrimitives.ReadInt32LittleEndian(values.Slice(8, 4)),
            x: x,
            y: y,
            z: BinaryPrimitives.ReadSingleLittleEndian(values.Slice(20, 4)),
            oneStart: BinaryPrimitives.ReadInt32LittleEndian(values.Slice(24, 4)),
            twoStar: BinaryPrimitives.ReadInt32LittleEndian(values.Slice(28, 4)),
            threeStar: BinaryPrimitives.ReadInt32LittleEndian(values.Slice(32, 4)),
            hideBorder: hide == 1,
            score: BinaryPrimitives.ReadSingleLittleEndian(values.Slice(37, 4)))
        {
            backgroundColor = background,
        };
    }

    /// <summary>A string member: a new string object, a reference to one met before, or null.</summary>
    private static bool String(ReadOnlySpan<byte> data, ref int at, ref StringTable strings, out string? value)
    {
        value = null;
        if (at >= data.Length) return false;
        switch (data[at++])
        {
            case LevelsFileLayout.ObjectNull:
                return true;
            case LevelsFileLayout.MemberReference:
                return Int(data, ref at, out var refersTo) && strings.TryGet(refersTo, out value);
            case LevelsFileLayout.BinaryObjectString:
                if (!Int(data, ref at, out var id) || !strings.IsFree(id)) return false;
                if (!SevenBitLength(data, ref at, out var byteCount) || byteCount > data.Length - at) return false;
                var utf8 = data.Slice(at, byteCount);
                if (!Utf8.IsValid(utf8)) return false;
                value = StrictUtf8.GetString(utf8);
                at += byteCount;
                strings.Add(id, value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A string's byte count, 7 bits a byte; at most four bytes (no string of the file comes near 256 MB).</summary>
    private static bool SevenBitLength(ReadOnlySpan<byte> data, ref int at, out int value)
    {
        value = 0;
        for (var shift = 0; shift < 28; shift += 7)
        {
            if (at >= data.Length) return false;
            var b = data[at++];
            value |= (b & 0x7F) << shift;
            if (b < 0x80) return true;
        }
        return false;
    }

    private static bool Expect(ReadOnlySpan<byte> data, ref int at, ReadOnlySpan<byte> expected)
    {
        if (!data[at..].StartsWith(expected)) return false;
        at += expected.Length;
        return true;
    }

    private static bool Byte(ReadOnlySpan<byte> data, ref int at, byte expected)
    {
        if (at >= data.Length || data[at] != expected) return false;
        at++;
        return true;
    }

    private static bool Int(ReadOnlySpan<byte> data, ref int at, out int value)
    {
        if (data.Length - at < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
        at += 4;
        return true;
    }

    private static bool ExpectInt(ReadOnlySpan<byte> data, ref int at, int expected) =>
        Int(data, ref at, out var value) && value == expected;

    /// <summary>
    /// The string objects met so far by id. The file has two ("No", "Yes"), so a short list is searched;
    /// a file with many turns to a dictionary. Ids of strings come after every level's id and are unique.
    /// </summary>
    private struct StringTable(int firstFreeId)
    {
        private const int ListLimit = 8;
        private (int Id, string Value)[]? _few;
        private int _count;
        private Dictionary<int, string>? _many;

        public readonly bool IsFree(int id) => id >= firstFreeId && !TryGet(id, out _);

        public readonly bool TryGet(int id, out string? value)
        {
            if (_many is not null)
            {
                var found = _many.TryGetValue(id, out var s);
                value = s;
                return found;
            }
            for (var i = 0; i < _count; i++)
            {
                if (_few![i].Id == id)
                {
                    value = _few[i].Value;
                    return true;
                }
            }
            value = null;
            return false;
        }

        public void Add(int id, string value)
        {
            if (_many is not null)
            {
                _many.Add(id, value);
                return;
            }
            _few ??= new (int, string)[ListLimit];
            if (_count < ListLimit)
            {
                _few[_count++] = (id, value);
                return;
            }
            _many = new Dictionary<int, string>(ListLimit * 4);
            for (var i = 0; i < _count; i++) _many.Add(_few[i].Id, _few[i].Value);
            _many.Add(id, value);
        }
    }
}
