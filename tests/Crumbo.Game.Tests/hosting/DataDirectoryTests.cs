/*
 * Runs the command line in process with a data directory placed beneath a regular file, so that
 * creating it must fail, and checks for exit code 1 and a single error line that names the option.
 */
using Crumbo.Cli;

namespace Crumbo.Game.Tests.Hosting;

[Collection("GameState")]
public class DataDirectoryTests
{
    [Fact]
    public void A_data_directory_that_cannot_be_made_is_one_clear_line_and_a_failing_exit()
    {
        var file = Path.GetTempFileName(); // a file where the directory should be
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = RunCommand.Run(["--scene", "HomeScene1", "--frames", "1", "--data-dir", Path.Combine(file, "profile")], output, errors);
            Assert.Equal(1, code);
            // Empty entries are dropped, so the closing line break does not count as a second
            // line.
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.StartsWith("error: the data directory", line);
            Assert.Contains("--data-dir", line);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
