/*
 * Covers reading a whole file under a size limit when the path may hold something else. Pipes,
 * devices, directories and oversized files must raise UnusableFileException with an exact reason,
 * whereas a missing file gives null. Links are judged by their target. Every test works in its own
 * temporary directory, which Dispose removes through TempDir.
 */
using Crumbo.Platform.Storage;
using Crumbo.Platform.Tests.Prefs;

namespace Crumbo.Platform.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("link to a fifo", "a named pipe")]
    [InlineData("directory", "a directory")]
    public void What_is_not_a_regular_file_is_refused_before_anything_is_read(string kind, string named)
    {
        var path = _dir.File("levels.lvl");
        SpecialFiles.Make(kind, path);

        // Opening a pipe for reading can block until a writer appears, so Within puts a time limit
        // on the call. Record.Exception catches the error inside the task; otherwise it would
        // surface wrapped in an AggregateException.
        var error = SpecialFiles.Within(path, () => Record.Exception(() => RegularFile.TryReadAllBytes(path, 1 << 20)));

        var refused = Assert.IsType<UnusableFileException>(error);
        Assert.Equal($"it is {named}, not a regular file", refused.Reason);
        Assert.Equal(path, refused.FilePath);
        // Callers that catch IOException therefore handle this refusal as well.
        Assert.IsAssignableFrom<IOException>(refused);
    }

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass a limit of 1000 and 1001 do not, and a limit of 0
    /// still admits an empty file.
    /// </summary>
    [Theory]
    [InlineData(1000, 999, true)]
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 1001, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    public void A_file_is_read_up_to_the_limit_and_refused_past_it(long limit, int length, bool read)
    {
        var path = _dir.File("prefs.json");
        var content = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(content);
        File.WriteAllBytes(path, content);

        if (read)
        {
            Assert.Equal(content, RegularFile.TryReadAllBytes(path, limit));
        }
        else
        {
            var error = Assert.Throws<UnusableFileException>(() => RegularFile.TryReadAllBytes(path, limit));
            Assert.Equal($"it is {length} bytes long, more than the {limit} bytes such a file can be", error.Reason);
        }
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_through()
    {
        var target = _dir.File("elsewhere.lvl");
        File.WriteAllText(target, "progress");
        var path = _dir.File("levels.lvl");
        File.CreateSymbolicLink(path, target);

        Assert.Equal("progress"u8.ToArray(), RegularFile.TryReadAllBytes(path, 100));
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(path));
    }

    [Fact]
    public void Nothing_there_reads_as_null()
    {
        Assert.Null(RegularFile.TryReadAllBytes(_dir.File("missing"), 100));
        Assert.Null(RegularFile.TryReadAllBytes(Path.Combine(_dir.Path, "no-folder", "missing"), 100));
        // A link whose target is gone counts as missing, not as an error, although the link itself
        // exists.
        var dangling = _dir.File("dangling");
        File.CreateSymbolicLink(dangling, _dir.File("gone"));
        Assert.Null(RegularFile.TryReadAllBytes(dangling, 100));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(dangling));
    }
}
