/*
 * Runs the Move Up command in-process, passing it arguments and string writers, and judges it by
 * its exit code, its text and the files it leaves. The codes form a contract for scripts: 0 for
 * success, 1 for a fault found in the pieces, 2 for wrong usage. Files go into a temporary
 * directory made for each test.
 */
using Crumbo.Cli;
using Crumbo.Game.MoveUp;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>The command line's Move Up tools: the pieces' contact sheet and their check.</summary>
public sealed class MoveUpCommandTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-moveup-cli-" + Guid.NewGuid().ToString("N"));

    public MoveUpCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so a failed clean-up
        // is ignored.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_sheet_draws_every_piece_in_a_grid_of_numbered_cells()
    {
        var file = Path.Combine(_dir, "sheet.png");
        var stdout = new StringWriter();
        Assert.Equal(0, MoveUpCommand.Run(["sheet", file], stdout, new StringWriter()));
        Assert.Contains($"{MoveUpPieces.Shipped.Count} pieces drawn", stdout.ToString());
        var png = File.ReadAllBytes(file);
        Assert.Equal(0x89, png[0]);
        // the picture's size, from the PNG header: 11 cells across, a row for every 11 pieces
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, which puts the big-endian width at byte 16 and the height at 20.
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        var sheet = MoveUpCommand.ContactSheet(MoveUpPieces.Shipped);
        Assert.Equal((sheet.Width, sheet.Height), (width, height));

    }

    [Fact]
    public void The_check_passes_the_shipped_pieces_and_names_the_file_and_field_of_a_fault()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, MoveUpCommand.Run(["check"], stdout, new StringWriter()));
        Assert.Contains("no fault", stdout.ToString());

        // Writes a full minimum set, so the altered piece 12 is the fault to be found and not a
        // missing file.
        for (var i = 0; i < MoveUpPieces.MinimumCount; i++)
        {
            var text = System.Text.Json.JsonSerializer.Serialize(MoveUpPieces.Shipped[i]);
            if (i == 12) text = text.Replace("\"kind\":\"stand\"", "\"kind\":\"rocket\"");
            File.WriteAllText(Path.Combine(_dir, MoveUpPieces.FileName(i)), text);
        }
        var stderr = new StringWriter();
        Assert.Equal(1, MoveUpCommand.Run(["check", _dir], new StringWriter(), stderr));
        Assert.Contains("piece-012.json: stands[0].kind: \"rocket\" is not one of stand, spring", stderr.ToString());
    }

    /// <summary>
    /// The rows are no arguments at all, an unknown verb, and "sheet" without its file name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("draw")]
    [InlineData("sheet")]
    public void Wrong_usage_is_refused_with_the_usage(string line)
    {
        var stderr = new StringWriter();
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, MoveUpCommand.Run(args, new StringWriter(), stderr));
        Assert.Contains("usage: moveup", stderr.ToString());
    }
}
