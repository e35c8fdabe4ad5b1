using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection.Metadata;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Reads the levels file with the NRBF decoder (no type is ever loaded from the file). Any valid MS-NRBF
/// stream that yields the level graph is accepted, whatever library name it carries: strings shared or
/// repeated, null slots singly or in runs, an item array longer than the list's size (only the first
/// <c>_size</c> slots are levels) and any change counter. Anything else is refused with a
/// <see cref="LevelsFileException"/> that says what is wrong, in one line however the file names things.
/// <para>The file the game writes itself goes through <see cref="LevelsFileFastReader"/>, which reads that
/// one layout directly and hands everything else to the decoder.</para>
/// </summary>
public static class LevelsFileReader
{
    private static readonly PayloadOptions Options = new()
    {
        // Type names of foreign builds may have been cut at a library name the decoder does not know.
        UndoTruncatedTypeNames = true,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 64 },
    };

    /// <summary>
    /// The file's graph, or null when there is no file at <paramref name="path"/>.
    /// </summary>
    /// <exception cref="LevelsFileException">The file exists but cannot be read or does not hold the level list.</exception>
    public static LevelsList? TryRead(string path)
    {
        var bytes = TryReadBytes(path);
        return bytes is null ? null : Decode(bytes, path);
    }

    /// <summary>
    /// The file's bytes, or null when there is no file. Only a regular file of at most
    /// <see cref="LevelsFileFormat.MaxFileBytes"/> is read: a named pipe, a device or an oversized file is
    /// refused before anything is read from it.
    /// </summary>
    /// <exception cref="LevelsFileException">The path names something that cannot be read as a levels file.</exception>
    public static byte[]? TryReadBytes(string path)
    {
        try
        {
            return RegularFile.TryReadAllBytes(path, LevelsFileFormat.MaxFileBytes);
        }
        catch (UnusableFileException e)
        {
            throw new LevelsFileException(path, e.Reason, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or ArgumentException or System.Security.SecurityException)
        {
            throw new LevelsFileException(path, "could not be read (" + e.Message + ")", e);
        }
    }

    /// <summary>Decodes the bytes of a levels file; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="LevelsFileException">The bytes do not hold the level list.</exception>
    public static LevelsList Decode(byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        LevelsList? fast;
        try
        {
            fast = LevelsFileFastReader.TryDecode(bytes);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            // The fast reader checks every bound first (and `levels fuzz` holds it to that); should one slip,
            // the player's file still gets the decoder's judgement rather than a crash.
            fast = null;
        }
        return fast ?? DecodeWithDecoder(bytes, source);
    }

    /// <summary>
    /// Decodes with the NRBF decoder alone, whatever the layout: the path for every stream the fast reader
    /// does not take, and the reference it is checked against.
    /// </summary>
    internal static LevelsList DecodeWithDecoder(byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) throw new LevelsFileException(source, "the file is empty");
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                throw new LevelsFileException(source, "it does not start with a binary object stream header");
            }
            var root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
            return ReadRoot(root, source);
        }
        catch (LevelsFileException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The decoder reports bad input as several exception kinds (format, end of stream, unsupported
            // records, overflows); all of them mean the same to the game.
            throw new LevelsFileException(source, "it is not a readable binary object stream (" + e.GetType().Name + ": " + ErrorText.OneLine(e.Message, ErrorText.NameLength * 2) + ")", e);
        }
    }

    private static LevelsList ReadRoot(SerializationRecord root, string source)
    {
        if (root is not ClassRecord rootClass || !NameIs(rootClass.TypeName, LevelsFileFormat.RootClassName))
        {
            throw new LevelsFileException(source, $"the root object is {Describe(root)}, expected class \"{LevelsFileFormat.RootClassName}\"");
        }
        var listValue = Member(rootClass, LevelsFileFormat.RootListMember, LevelsFileFormat.RootClassName, source);
        if (listValue is null)
        {
            throw new LevelsFileException(source, $"member \"{LevelsFileFormat.RootListMember}\" is null; the file holds no level list");
        }
        if (listValue is not ClassRecord listRecord || !IsLevelList(listRecord.TypeName))
        {
            throw new LevelsFileException(source, $"member \"{LevelsFileFormat.RootListMember}\" is {DescribeValue(listValue)}, expected a list of \"{LevelsFileFormat.LevelClassName}\"");
        }
        return new LevelsList(ReadList(listRecord, source));
    }

    private static List<Level> ReadList(ClassRecord listRecord, string source)
    {
        const string owner = "the level list";
        var sizeValue = Member(listRecord, LevelsFileFormat.SizeMember, owner, source);
        if (sizeValue is not int size)
        {
            throw new LevelsFileException(source, $"member \"{LevelsFileFormat.SizeMember}\" of {owner} is {DescribeValue(sizeValue)}, expected Int32");
        }
        int? version = null;
        if (listRecord.HasMember(LevelsFileFormat.VersionMember) && listRecord.GetRawValue(LevelsFileFormat.VersionMember) is int v)
        {
            version = v;
        }

        var itemsValue = Member(listRecord, LevelsFileFormat.ItemsMember, owner, source);
        if (itemsValue is not SZArrayRecord<SerializationRecord> items)
        {
            throw new LevelsFileException(source, $"member \"{LevelsFileFormat.ItemsMember}\" of {owner} is {DescribeValue(itemsValue)}, expected a single-dimension array of \"{LevelsFileFormat.LevelClassName}\"");
        }
        if (size < 0 || size > items.Length)
        {
            throw new LevelsFileException(source, $"the list's size {size} does not fit its item array of length {items.Length}");
        }
        if (items.Length > LevelsFileFormat.MaxItems)
        {
            throw new LevelsFileException(source, $"the item array's length {items.Length} is beyond any level list (at most {LevelsFileFormat.MaxItems})");
        }

        var slots = items.GetArray(allowNulls: true);
        var levels = new List<Level>(items.Length);
        for (var i = 0; i < size; i++)
        {
            var slot = slots[i];
            if (slot is null)
            {
                throw new LevelsFileException(source, $"slot {i} of the level list is empty, though the list's size is {size}");
            }
            if (slot is not ClassRecord levelRecord || !NameIs(levelRecord.TypeName, LevelsFileFormat.LevelClassName))
            {
                throw new LevelsFileException(source, $"slot {i} of the level list is {Describe(slot)}, expected class \"{LevelsFileFormat.LevelClassName}\"");
            }
            levels.Add(ReadLevel(levelRecord, i, source));
        }
        if (version is { } counter) ListInternals.SetVersion(levels, counter);
        return levels;
    }

    private static Level ReadLevel(ClassRecord record, int index, string source)
    {
        var owner = $"level record {index + 1}";
        int I(string name) => Member(record, name, owner, source) is int value ? value : throw Mistyped(record, name, owner, "Int32", source);
        float F(string name) => Member(record, name, owner, source) is float value ? value : throw Mistyped(record, name, owner, "Single", source);
        bool B(string name) => Member(record, name, owner, source) is bool value ? value : throw Mistyped(record, name, owner, "Boolean", source);
        string? S(string name) => Member(record, name, owner, source) switch
        {
            null => null,
            string value => value,
            _ => throw Mistyped(record, name, owner, "String", source),
        };

        var level = new Level(I("levelNumber"))
        {
            numbersOfStars = I("numbersOfStars"),
            isLevelCompleted = S("isLevelCompleted"),
            isLevelButtonEnabled = S("isLevelButtonEnabled"),
            backgroundColor = S("backgroundColor"),
            cameraSize = I("cameraSize"),
            balls = I("balls"),
            boxs = I("boxs"),
            x = F("x"),
            y = F("y"),
            z = F("z"),
            oneStart = I("oneStart"),
            twoStar = I("twoStar"),
            threeStar = I("threeStar"),
            hideBorder = B("hideBorder"),
            score = F("score"),
        };
        CheckPosition(level, index, source);
        return level;
    }

    /// <summary>The catapult stands at x, y: a record that puts it nowhere (not a finite number) is damaged.</summary>
    internal static void CheckPosition(Level level, int index, string source)
    {
        if (!float.IsFinite(level.x) || !float.IsFinite(level.y))
        {
            throw new LevelsFileException(source, string.Create(CultureInfo.InvariantCulture,
                $"level record {index + 1} puts the catapult at ({level.x}, {level.y}), which is not a place"));
        }
    }

    private static object? Member(ClassRecord record, string name, string owner, string source)
    {
        if (!record.HasMember(name))
        {
            throw new LevelsFileException(source, $"{owner} has no member \"{name}\"");
        }
        return record.GetRawValue(name);
    }

    private static LevelsFileException Mistyped(ClassRecord record, string name, string owner, string expected, string source) =>
        new(source, $"member \"{name}\" of {owner} is {DescribeValue(record.GetRawValue(name))}, expected {expected}");

    private static bool NameIs(TypeName name, string expected) =>
        !name.IsArray && !name.IsConstructedGenericType && name.FullName == expected;

    private static bool IsLevelList(TypeName name)
    {
        if (!name.IsConstructedGenericType) return false;
        if (name.GetGenericTypeDefinition().FullName != LevelsFileFormat.ListGenericDefinition) return false;
        var arguments = name.GetGenericArguments();
        return arguments.Length == 1 && NameIs(arguments[0], LevelsFileFormat.LevelClassName);
    }

    private static string Describe(SerializationRecord? record) => record switch
    {
        null => "null",
        ClassRecord c => $"class {ErrorText.Quote(c.TypeName.FullName)}",
        ArrayRecord a => $"an array ({a.RecordType})",
        _ => $"a {record.RecordType} record",
    };

    private static string DescribeValue(object? value) => value switch
    {
        null => "null",
        SerializationRecord r => Describe(r),
        string => "a String",
        _ => "a " + value.GetType().Name,
    };
}
