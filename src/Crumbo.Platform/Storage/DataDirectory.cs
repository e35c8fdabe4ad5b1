namespace Crumbo.Platform.Storage;

/// <summary>
/// Where the game keeps the player's files: the levels file, the preferences store and pictures.
/// Chosen per platform under a "Crumbo" folder; <c>CRUMBO_DATA_DIR</c> or <c>--data-dir DIR</c> override it,
/// so tests and players can keep fully separate profiles.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CRUMBO_DATA_DIR";
    public const string CommandLineOption = "--data-dir";
    public const string FolderName = "Crumbo";

    private static string? _current;

    /// <summary>
    /// The data directory of this process. Hosts set it once at start from the command line;
    /// until then it resolves from the environment. Tests point it at a temporary folder.
    /// </summary>
    public static string Current
    {
        get => _current ??= Resolve();
        set => _current = Path.GetFullPath(value);
    }

    /// <summary>
    /// The directory for this run: the command-line option first, then the environment variable,
    /// then the platform's own place for application data.
    /// </summary>
    public static string Resolve(IReadOnlyList<string>? args = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var fromArgs = args is null ? null : FindOption(args, CommandLineOption);
        if (!string.IsNullOrWhiteSpace(fromArgs)) return Path.GetFullPath(fromArgs);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return PlatformDefault(env);
    }

    /// <summary>The platform's own folder: XDG data home on Linux, Application Support on macOS, local app data on Windows.</summary>
    public static string PlatformDefault(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        else
        {
            var xdg = env("XDG_DATA_HOME");
            root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, FolderName);
    }

    /// <summary>Value of <paramref name="option"/> in <c>--name VALUE</c> or <c>--name=VALUE</c> form, or null.</summary>
    public static string? FindOption(IReadOnlyList<string> args, string option)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == option && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith(option + "=", StringComparison.Ordinal)) return args[i][(option.Length + 1)..];
        }
        return null;
    }
}
