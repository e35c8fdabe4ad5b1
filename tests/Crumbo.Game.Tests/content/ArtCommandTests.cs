/*
 * Runs the art command in process, with string writers in place of the console, and checks its
 * exit code, its messages and the files it leaves. Each test has a temporary folder name of its
 * own, which Dispose clears away. The folder is not made in advance: the export is given a path
 * that does not exist yet.
 */
using Crumbo.Cli;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;

namespace Crumbo.Game.Tests.Content;

public sealed class ArtCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The wrong-usage cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Export_writes_every_picture_every_sound_and_the_sheet()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(ArtCommand.Done, ArtCommand.Run(["export", _dir], stdout, stderr));
        Assert.Equal("", stderr.ToString());

        var expected = ArtCatalog.Names.Select(n => n + ".png")
            .Concat(SoundCatalog.Names.Select(n => n + ".wav"))
            .Concat(SoundCatalog.MusicNamesInCatalogue.Select(n => n + ".wav"))
            .Append("sheet.png")
            .Order();
        // Both sides are sorted because GetFiles promises no order. Equality also catches an extra
        // file, not just a missing one.
        Assert.Equal(expected, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // 0x89 is the first byte of the PNG signature, and RIFF opens a WAV file; this catches
        // content written under the wrong extension.
        Assert.All(Directory.GetFiles(_dir, "*.png"), f => Assert.Equal(0x89, File.ReadAllBytes(f)[0]));
        Assert.All(Directory.GetFiles(_dir, "*.wav"), f => Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(f), 0, 4)));
        Assert.Matches(@"pictures drawn in \d+ ms", stdout.ToString());
    }

    /// <summary>
    /// The cases are no arguments, a verb without its target, and an unknown verb with one.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ArtCommand.WrongUsage)]
    [InlineData(new[] { "export" }, ArtCommand.WrongUsage)]
    [InlineData(new[] { "paint", "x" }, ArtCommand.WrongUsage)]
    public void Wrong_usage_is_refused_with_the_usage(string[] args, int code)
    {
        var stderr = new StringWriter();
        Assert.Equal(code, ArtCommand.Run(args, new StringWriter(), stderr));
        Assert.Contains("usage:", stderr.ToString());
    }

    [Fact]
    public void A_target_that_is_a_file_fails_with_a_message()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file sits where the export would need a folder; its content must survive the
        // failed run.
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "x");
        var stderr = new StringWriter();
        Assert.Equal(ArtCommand.Failed, ArtCommand.Run(["export", file], new StringWriter(), stderr));
        Assert.Contains("taken", stderr.ToString());
        Assert.Equal("x", File.ReadAllText(file));
    }
}
