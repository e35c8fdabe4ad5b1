namespace Crumbo.Leaderboard;

/// <summary>
/// How the server runs. From the command line (<c>--urls</c>, <c>--data-dir</c>, <c>--postgres</c>,
/// <c>--schema</c>) or the environment (<c>CRUMBO_LEADERBOARD_URLS</c>, <c>CRUMBO_LEADERBOARD_DATA_DIR</c>,
/// <c>CRUMBO_LEADERBOARD_POSTGRES</c>, <c>CRUMBO_LEADERBOARD_SCHEMA</c>); the command line wins.
/// </summary>
public sealed record LeaderboardOptions
{
    /// <summary>The address the server listens on when none is given; the game's default database address.</summary>
    public const string DefaultUrl = "http://127.0.0.1:7420";

    public string Urls { get; init; } = DefaultUrl;
    /// <summary>Folder of the SQLite file; the platform's data folder for the server when null.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>A PostgreSQL connection string; when set, records live there instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; init; }
    public string PostgresSchema { get; init; } = "public";
    /// <summary>How long an idle event stream waits before it sends a keep-alive.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Shortest time between two pushes to one stream: changes arriving faster are gathered into one
    /// fresh put of the latest board, so a burst of uploads costs each stream a few events, not one per upload.
    /// </summary>
    public TimeSpan StreamMinInterval { get; init; } = TimeSpan.FromMilliseconds(250);
    /// <summary>Most children a query returns, whatever limit it asks for.</summary>
    public int MaxLimit { get; init; } = 1000;

    public static LeaderboardOptions FromArguments(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? Option(string name, string variable)
        {
            for (var i = 0; i < args.Count - 1; i++)
                if (args[i] == name) return args[i + 1];
            foreach (var a in args)
                if (a.StartsWith(name + "=", StringComparison.Ordinal)) return a[(name.Length + 1)..];
            var v = environment(variable);
            return string.IsNullOrEmpty(v) ? null : v;
        }
        var o = new LeaderboardOptions();
        return o with
        {
            Urls = Option("--urls", "CRUMBO_LEADERBOARD_URLS") ?? o.Urls,
            DataDirectory = Option("--data-dir", "CRUMBO_LEADERBOARD_DATA_DIR"),
            PostgresConnectionString = Option("--postgres", "CRUMBO_LEADERBOARD_POSTGRES"),
            PostgresSchema = Option("--schema", "CRUMBO_LEADERBOARD_SCHEMA") ?? o.PostgresSchema,
        };
    }

    /// <summary>The data folder: XDG data home on Linux, the local application data folder elsewhere, under "Crumbo-Leaderboard".</summary>
    public string ResolveDataDirectory()
    {
        if (!string.IsNullOrEmpty(DataDirectory)) return Path.GetFullPath(DataDirectory);
        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "Crumbo-Leaderboard");
    }
}
