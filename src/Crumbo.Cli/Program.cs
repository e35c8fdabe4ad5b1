/*
 * Picks a command by the first argument and passes the remaining ones to that command's Run with
 * the console's output and error writers. Whatever Main returns is the process exit code, so a
 * command reports failure through its return value. The prefs command differs from the others: its
 * data directory is resolved here and the option is removed before the command sees its arguments.
 */
using Crumbo.Cli.Bench;
using Crumbo.Platform.Storage;

namespace Crumbo.Cli;

/// <summary>The game's command-line tools: levels file, preferences, art export, headless runs and benchmarks.</summary>
public static class Program
{
    private const string Usage = """
        usage: crumbo-cli COMMAND ...
          levels dump FILE | levels reset FILE | levels check FILE | levels solve [N|A-B|all] [--jobs J] [--fresh]
          levels fuzz [N] [--seed S]
          prefs get KEY | prefs set KEY int|float|string VALUE | prefs dump | prefs keys   [--data-dir DIR]
          art export DIR
          moveup sheet FILE.png [DIR] | moveup check [DIR] | moveup bench
          run --scene NAME [--frames N] [--input FILE] [--dump FILE] [--data-dir DIR] [--seed N] [--online|--offline]
          bench
        The data directory is --data-dir DIR, else $CRUMBO_DATA_DIR, else the platform's own folder.
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.Out.WriteLine(Usage);
            // Help that was asked for succeeds with 0; a bare call prints the same text but
            // returns 2, as an unknown command does.
            return args.Length == 0 ? 2 : 0;
        }
        var rest = args[1..];
        switch (args[0])
        {
            case "levels":
                return LevelsCommand.Run(rest, Console.Out, Console.Error);
            case "prefs":
            {
                // Resolve needs the full arguments, so it runs before WithoutOption takes the
                // directory option out of them.
                var dataDir = DataDirectory.Resolve(rest);
                return PrefsCommand.Run(WithoutOption(rest, DataDirectory.CommandLineOption), dataDir, Console.Out, Console.Error);
            }
            case "art":
                return ArtCommand.Run(rest, Console.Out, Console.Error);
            case "run":
                return RunCommand.Run(rest, Console.Out, Console.Error);
            case "moveup":
                return MoveUpCommand.Run(rest, Console.Out, Console.Error);
            case "bench":
                // These three only print; the exit code comes from EngineBench alone.
                LevelEndBench.Run(Console.Out);
                LevelsBench.Run(Console.Out);
                LeaderboardBench.Run(Console.Out);
                // a comparison that did not hold (the sides parted, or the pile never slept) is a failure
                return EngineBench.Run(Console.Out) ? 0 : 1;
            default:
                Console.Error.WriteLine($"error: unknown command \"{args[0]}\"");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>The arguments less an option and its value.</summary>
    private static string[] WithoutOption(string[] args, string option)
    {
        var list = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // The extra step skips the value too: with option "--data-dir", the arguments get
            // --data-dir d KEY become get KEY. An option in last place is dropped, and the loop
            // simply ends.
            if (args[i] == option) { i++; continue; }
            // The joined form, --data-dir=d, is a single argument, so nothing after it is skipped.
            if (args[i].StartsWith(option + "=", StringComparison.Ordinal)) continue;
            list.Add(args[i]);
        }
        return list.ToArray();
    }
}
