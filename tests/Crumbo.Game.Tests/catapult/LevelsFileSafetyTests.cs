/*
 * Checks that the levels reader and manager refuse a path that is no regular file, a file over the
 * size limit, a catapult position that is not finite, and class names unfit for an error line. The
 * constructor points the static LevelsManager.FILE_PATH at a temporary folder and Dispose restores
 * it. File tests go through the manager, while layout tests pass bytes straight to
 * LevelsFileReader.Decode. As the writer itself refuses such positions, WithPlace encodes finite
 * markers and Patch overwrites them afterwards.
 */
using System.Diagnostics;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// The levels file when it is not a file, is far too big, puts a catapult at no place, or names its classes
/// with control characters: each is refused with the reader's own one-line error, and nothing is lost.
/// </summary>
[Collection("GameState")]
public sealed class LevelsFileSafetyTests : IDisposable
{
    private readonly LevelsTempDir _dir = new();
    /// <summary>
    /// Captured before the constructor body replaces the static path, so that Dispose can give it
    /// back.
    /// </summary>
    private readonly string _savedPath = LevelsManager.FILE_PATH;

    public LevelsFileSafetyTests()
    {
        GameConstants.ResetToProcessStart();
        LevelsManager.FILE_PATH = _dir.File("levels.lvl");
    }

    public void Dispose()
    {
        LevelsManager.FILE_PATH = _savedPath;
        _dir.Dispose();
    }

    private static string FilePath => LevelsManager.FILE_PATH;

    [Theory]
    [InlineData("fifo", "it is a named pipe, not a regular file")]
    [InlineData("link to /dev/zero", "it is a character device, not a regular file")]
    [InlineData("oversize", "it is 4194305 bytes long, more than the 4194304 bytes such a file can be")]
    public void A_file_that_is_not_a_levels_file_is_refused_unread_by_every_operation(string kind, string problem)
    {
        MakeAt(kind, FilePath);

        foreach (var operation in new Action[]
                 {
                     () => new LevelsManager().LoadAllLevels(),
                     () => new LevelsManager().LoadCurrentLevel(1),
                     () => new LevelsManager().TotalStars(),
                     () => new LevelsManager().UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 10f),
                 })
        {
            // Runs under a time limit, since a reader that opened the pipe would wait for a
            // writer, and one that read the endless device would not finish.
            var error = Within(() => Record.Exception(operation));

            var refused = Assert.IsType<LevelsFileException>(error);
            Assert.Equal(problem, refused.Problem);
            Assert.Contains(FilePath, refused.Message);
        }
        // The refused update must leave no temporary file beside the levels file and must not have
        // removed it.
        Assert.Equal(new[] { "levels.lvl" }, _dir.Entries().Where(e => !e.EndsWith(".pipe", StringComparison.Ordinal)));
    }

    public static TheoryData<string, float, float> Places => new()
    {
        { "x not a number", float.NaN, -4.46f },
        { "x infinite", float.PositiveInfinity, -4.46f },
        { "y not a number", -9.15f, float.NaN },
        { "y minus infinity", -9.15f, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_record_that_puts_the_catapult_at_no_place_is_refused_like_any_damaged_file(string caseName, float x, float y)
    {
        // The game's own layout (the fast reader's) and a hand-laid one (the decoder's): both refuse.
        foreach (var bytes in new[] { WithPlace(x, y), HandStream.Build([SampleLevels.Make(1), Placed(2, x, y), SampleLevels.Make(3)], new StreamShape()) })
        {
            var error = Assert.Throws<LevelsFileException>(() => LevelsFileReader.Decode(bytes, "fixture.lvl"));
            Assert.StartsWith("level record 2 puts the catapult at (", error.Problem);
            // The fast reader gives null where Decode throws, so the message above never depends
            // on it.
            Assert.Null(LevelsFileFastReader.TryDecode(bytes));
        }
        Assert.NotNull(caseName);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void No_file_is_written_with_a_catapult_at_no_place(string caseName, float x, float y)
    {
        var manager = new LevelsManager();
        manager.UpdateAllLevel(SampleLevels.Range(1, 3));
        // The bytes of a good file, taken before the refused update, show below that the refusal
        // came before the file was touched.
        var before = File.ReadAllBytes(FilePath);

        Assert.Throws<ArgumentException>(() => manager.UpdateAllLevel(SampleLevels.Added(SampleLevels.Make(1), Placed(2, x, y))));

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.NotNull(caseName);
    }

    public static TheoryData<string, string> Names => new()
    {
        { "newline", "Level\nerror: all progress lost" },
        { "terminal escapes", "\u001B[2J\u001B[31mLevel\u001B[0m" },
        { "a megabyte", new string('L', 1 << 20) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_class_name_from_a_damaged_file_stays_on_one_short_line(string caseName, string name)
    {
        var listType = LevelsFileFormat.ListTypeName(LevelsFileFormat.GameLibraryFullName);
        // The bad name sits on the root here and on a list entry in the stream below, where
        // everything above the entry is valid. The two are met at different depths of the graph,
        // so both places that quote a name are exercised.
        var asRoot = new NrbfBuilder().Header().Library(2, LevelsFileFormat.GameLibraryFullName)
            .Class(1, name, 2, NrbfBuilder.Member.Int32("levels")).Int(0).End().ToArray();
        var asSlot = new NrbfBuilder().Header().Library(2, LevelsFileFormat.GameLibraryFullName)
            .Class(1, "LevelsList", 2, NrbfBuilder.Member.SystemClass("levels", listType)).Ref(3)
            .Class(3, listType, null, NrbfBuilder.Member.Class("_items", "Level[]", 2), NrbfBuilder.Member.Int32("_size"), NrbfBuilder.Member.Int32("_version"))
            .Ref(4).Int(1).Int(1).ClassArray(4, 1, "Level", 2).Ref(5)
            .Class(5, name, 2, NrbfBuilder.Member.Int32("levelNumber")).Int(1).End().ToArray();

        foreach (var bytes in new[] { asRoot, asSlot })
        {
            var error = Assert.Throws<LevelsFileException>(() => LevelsFileReader.Decode(bytes, "fixture.lvl"));

            Assert.DoesNotContain('\n', error.Message);
            Assert.DoesNotContain('\u001B', error.Message);
            // The limit matters for the name of a megabyte, which has to be cut; the path and the
            // rest of the message must fit as well.
            Assert.True(error.Message.Length < 1000, $"{error.Message.Length} characters");
            Assert.Contains("fixture.lvl", error.Message);
        }
        Assert.NotNull(caseName);
    }

    [Fact]
    public void A_name_cut_for_the_error_line_says_how_long_it_was()
    {
        var name = new string('L', 1 << 20);
        var bytes = new NrbfBuilder().Header().Library(2, LevelsFileFormat.GameLibraryFullName)
            .Class(1, name, 2, NrbfBuilder.Member.Int32("levels")).Int(0).End().ToArray();

        var error = Assert.Throws<LevelsFileException>(() => LevelsFileReader.Decode(bytes, "fixture.lvl"));

        // 1 << 20 is 1048576, the length before the cut.
        Assert.Contains("(1048576 characters)", error.Message);
    }

    private static Level Placed(int number, float x, float y)
    {
        var level = SampleLevels.Make(number);
        level.x = x;
        level.y = y;
        return level;
    }

    /// <summary>The game's layout for three records with record 2 at (x, y), written with a marker and patched.</summary>
    private static byte[] WithPlace(float x, float y)
    {
        // Both markers are finite, so the writer accepts them, and no other field of the three
        // records is given these values, so a search finds the right bytes. 1234.5 is stored as 00
        // 50 9A 44.
        const float markX = 1234.5f, markY = -4321.25f;
        var bytes = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(SampleLevels.Make(1), Placed(2, markX, markY), SampleLevels.Make(3))));
        Patch(bytes, markX, x);
        Patch(bytes, markY, y);
        // Shows that the fast reader accepts this layout with the markers still in place.
        // Otherwise its null for the patched bytes could come from the layout and prove nothing
        // about the position.
        Assert.NotNull(LevelsFileFastReader.TryDecode(LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(SampleLevels.Make(1), Placed(2, markX, markY), SampleLevels.Make(3))))));
        return bytes;
    }

    private static void Patch(byte[] bytes, float mark, float value)
    {
        // Replaces the first match in place, four bytes for four, so lengths and object ids stay
        // valid. A missing marker gives -1 and fails the check below.
        var at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(mark));
        Assert.True(at > 0);
        BitConverter.GetBytes(value).CopyTo(bytes, at);
    }

    private static void MakeAt(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                // Creates the pipe with the mkfifo command, so the case needs a system that has
                // it; a non-zero exit code fails the test at once.
                using (var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    process.WaitForExit();
                    Assert.Equal(0, process.ExitCode);
                }
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    // Extends the file to one byte over the limit, 4194304 + 1, without writing
                    // any content.
                    file.SetLength(LevelsFileFormat.MaxFileBytes + 1);
                }
                break;
        }
    }

    /// <summary>Fails when the call has not ended within seconds (an open of a named pipe waits for a writer), and unblocks it.</summary>
    private static T Within<T>(Func<T> action)
    {
        var task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            // Opening the pipe for writing releases a reader still blocked in its own open, so the
            // background task does not hang on after the failure. An error here is ignored because
            // the test fails on the next line anyway.
            try { using var _ = new FileStream(FilePath, FileMode.Open, FileAccess.Write); }
            catch (IOException) { }
            Assert.Fail("reading the levels file did not end");
        }
        // An exception thrown by the action would arrive wrapped in an AggregateException. The
        // caller avoids that by passing Record.Exception, which returns the exception as a value.
        return task.Result;
    }
}
