using System.Text;
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class LevelsTempDir : IDisposable
{
    public LevelsTempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crumbo-levels-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Every entry of the folder, for checking that nothing was left behind.</summary>
    public string[] Entries() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Small level records for the tests.</summary>
internal static class SampleLevels
{
    public static Level Make(int number, string? completed = "No", string? enabled = "No", int stars = 0, float score = 0f) =>
        new(number, stars, completed, enabled, 14, 3 + number % 4, 1 + number % 7, -9.15f + number, -4.46f, 0f,
            1, 2, 3 + number % 4, number % 2 == 0, score);

    /// <summary>A list built by adding the records one by one to an empty list, as the game does.</summary>
    public static List<Level> Added(params Level[] levels)
    {
        var list = new List<Level>();
        foreach (var level in levels) list.Add(level);
        return list;
    }

    public static List<Level> Range(int first, int count) =>
        Added(Enumerable.Range(first, count).Select(n => Make(n, enabled: n == first ? "Yes" : "No")).ToArray());

    public static void AssertSame(Level expected, Level actual)
    {
        Assert.Equal(
            (expected.levelNumber, expected.numbersOfStars, expected.isLevelCompleted, expected.isLevelButtonEnabled,
             expected.backgroundColor, expected.cameraSize, expected.balls, expected.boxs, expected.x, expected.y, expected.z,
             expected.oneStart, expected.twoStar, expected.threeStar, expected.hideBorder, expected.score),
            (actual.levelNumber, actual.numbersOfStars, actual.isLevelCompleted, actual.isLevelButtonEnabled,
             actual.backgroundColor, actual.cameraSize, actual.balls, actual.boxs, actual.x, actual.y, actual.z,
             actual.oneStart, actual.twoStar, actual.threeStar, actual.hideBorder, actual.score));
    }

    public static void AssertSame(IReadOnlyList<Level> expected, IReadOnlyList<Level> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++) AssertSame(expected[i], actual[i]);
    }
}

/// <summary>
/// Writes MS-NRBF records one by one, so fixtures can lay out streams the game's writer never produces:
/// repeated strings, null slots in other forms, foreign library names, broken graphs.
/// </summary>
internal sealed class NrbfBuilder
{
    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _w;

    public NrbfBuilder() => _w = new BinaryWriter(_buffer, new UTF8Encoding(false), leaveOpen: true);

    public NrbfBuilder Header(int rootId = 1) { _w.Write((byte)0); _w.Write(rootId); _w.Write(-1); _w.Write(1); _w.Write(0); return this; }
    public NrbfBuilder Library(int id, string name) { _w.Write((byte)12); _w.Write(id); _w.Write(name); return this; }
    public NrbfBuilder Ref(int id) { _w.Write((byte)9); _w.Write(id); return this; }
    public NrbfBuilder Null() { _w.Write((byte)10); return this; }
    public NrbfBuilder Nulls256(int count) { _w.Write((byte)13); _w.Write((byte)count); return this; }
    public NrbfBuilder NullsMultiple(int count) { _w.Write((byte)14); _w.Write(count); return this; }
    public NrbfBuilder String(int id, string value) { _w.Write((byte)6); _w.Write(id); _w.Write(value); return this; }
    public NrbfBuilder ClassWithId(int id, int layoutId) { _w.Write((byte)1); _w.Write(id); _w.Write(layoutId); return this; }
    public NrbfBuilder End() { _w.Write((byte)11); return this; }
    public NrbfBuilder Int(int value) { _w.Write(value); return this; }
    public NrbfBuilder Float(float value) { _w.Write(value); return this; }
    public NrbfBuilder Bool(bool value) { _w.Write(value); return this; }
    public NrbfBuilder Byte(byte value) { _w.Write(value); return this; }
    public NrbfBuilder Text(string value) { _w.Write(value); return this; }

    /// <summary>A class record with member names and types; <paramref name="libraryId"/> null for a system class.</summary>
    public NrbfBuilder Class(int id, string name, int? libraryId, params Member[] members)
    {
        _w.Write(libraryId is null ? (byte)4 : (byte)5);
        _w.Write(id);
        _w.Write(name);
        _w.Write(members.Length);
        foreach (var m in members) _w.Write(m.Name);
        foreach (var m in members) _w.Write(m.BinaryType);
        foreach (var m in members) m.Info?.Invoke(_w);
        if (libraryId is { } lib) _w.Write(lib);
        return this;
    }

    /// <summary>A single-dimension array record of class <paramref name="className"/>.</summary>
    public NrbfBuilder ClassArray(int id, int length, string className, int libraryId)
    {
        _w.Write((byte)7); _w.Write(id); _w.Write((byte)0); _w.Write(1); _w.Write(length);
        _w.Write((byte)4); _w.Write(className); _w.Write(libraryId);
        return this;
    }

    /// <summary>A single-dimension array of objects.</summary>
    public NrbfBuilder ObjectArray(int id, int length) { _w.Write((byte)16); _w.Write(id); _w.Write(length); return this; }

    public byte[] ToArray()
    {
        _w.Flush();
        return _buffer.ToArray();
    }

    public readonly record struct Member(string Name, byte BinaryType, Action<BinaryWriter>? Info)
    {
        public static Member Int32(string name) => new(name, 0, w => w.Write((byte)8));
        public static Member Single(string name) => new(name, 0, w => w.Write((byte)11));
        public static Member Boolean(string name) => new(name, 0, w => w.Write((byte)1));
        public static Member String(string name) => new(name, 1, null);
        public static Member Object(string name) => new(name, 2, null);
        public static Member SystemClass(string name, string type) => new(name, 3, w => w.Write(type));
        public static Member Class(string name, string type, int libraryId) => new(name, 4, w => { w.Write(type); w.Write(libraryId); });
    }
}

/// <summary>How a hand-built levels stream lays out what the game's writer lays out one way only.</summary>
public sealed record StreamShape
{
    public string Library { get; init; } = LevelsFileFormat.GameLibraryFullName;
    /// <summary>Each string value written afresh every time instead of referred to.</summary>
    public bool RepeatStrings { get; init; }
    /// <summary>How runs of empty slots are written: "single" (one null record per slot), "256" or "multiple".</summary>
    public string NullRuns { get; init; } = "256";
    public int? Capacity { get; init; }
    public int Version { get; init; } = 12345;
    /// <summary>Every level written with its full layout instead of referring to the first one's.</summary>
    public bool FullLayoutEveryTime { get; init; }
    /// <summary>Level records placed in slots past the list's size (a list that was shrunk).</summary>
    public List<Level> BeyondSize { get; init; } = [];
}

/// <summary>Lays out a levels stream by hand, record by record, in the shapes <see cref="StreamShape"/> allows.</summary>
internal static class HandStream
{
    public static NrbfBuilder.Member[] LevelMembers() =>
        LevelsFileFormat.LevelMembers.Select(m => m.Kind switch
        {
            LevelMemberKind.Int32 => NrbfBuilder.Member.Int32(m.Name),
            LevelMemberKind.Single => NrbfBuilder.Member.Single(m.Name),
            LevelMemberKind.Boolean => NrbfBuilder.Member.Boolean(m.Name),
            _ => NrbfBuilder.Member.String(m.Name),
        }).ToArray();

    public static byte[] Build(IReadOnlyList<Level> levels, StreamShape shape)
    {
        var all = levels.Concat(shape.BeyondSize).ToList();
        var capacity = shape.Capacity ?? all.Count;
        var listType = LevelsFileFormat.ListTypeName(shape.Library);
        var b = new NrbfBuilder().Header().Library(2, shape.Library)
            .Class(1, "LevelsList", 2, NrbfBuilder.Member.SystemClass("levels", listType)).Ref(3)
            .Class(3, listType, null,
                NrbfBuilder.Member.Class("_items", "Level[]", 2), NrbfBuilder.Member.Int32("_size"), NrbfBuilder.Member.Int32("_version"))
            .Ref(4).Int(levels.Count).Int(shape.Version)
            .ClassArray(4, capacity, "Level", 2);

        // Level ids from 100 on, strings from 1000 on: any ids are valid as long as they are unique.
        for (var i = 0; i < all.Count; i++) b.Ref(100 + i);
        var nulls = capacity - all.Count;
        if (nulls > 0)
        {
            switch (shape.NullRuns)
            {
                case "single": for (var i = 0; i < nulls; i++) b.Null(); break;
                case "256": b.Nulls256(nulls); break;
                default: b.NullsMultiple(nulls); break;
            }
        }

        var stringIds = new Dictionary<string, int>();
        var nextString = 1000;
        for (var i = 0; i < all.Count; i++)
        {
            var level = all[i];
            if (i == 0 || shape.FullLayoutEveryTime) b.Class(100 + i, "Level", 2, LevelMembers());
            else b.ClassWithId(100 + i, 100);
            b.Int(level.levelNumber).Int(level.numbersOfStars);
            foreach (var s in new[] { level.isLevelCompleted, level.isLevelButtonEnabled, level.backgroundColor })
            {
                if (s is null) b.Null();
                else if (!shape.RepeatStrings && stringIds.TryGetValue(s, out var id)) b.Ref(id);
                else
                {
                    stringIds[s] = nextString;
                    b.String(nextString++, s);
                }
            }
            b.Int(level.cameraSize).Int(level.balls).Int(level.boxs).Float(level.x).Float(level.y).Float(level.z)
                .Int(level.oneStart).Int(level.twoStar).Int(level.threeStar).Bool(level.hideBorder).Float(level.score);
        }
        return b.End().ToArray();
    }
}
