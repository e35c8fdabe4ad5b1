/*
 * Parses its options, prepares a headless engine, loads one scene, steps it for a set number of
 * frames and optionally writes the final state as JSON. Each stage returns early on failure, so
 * later stages can rely on the scene name, script and services being in place. The exit code tells
 * the stages apart: 2 for bad arguments, 1 for a file, data directory or scene that could not be
 * used, and 3 for a run that finished but left errors recorded in the engine.
 */
using System.Globalization;
using Crumbo.Game;
using Crumbo.Game.State;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Services;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;

namespace Crumbo.Cli;

/// <summary>
/// <c>run --scene NAME [--frames N] [--input FILE] [--dump FILE] [--data-dir DIR] [--seed N] [--online|--offline]</c>:
/// runs a scene with no window at 60 frames per second, feeding the input file's events, and writes a
/// JSON dump of the game's state at the end. The connectivity probe sends nothing: it answers offline
/// (or online with <c>--online</c>) a fixed number of frames after it was asked, so every run replays exactly.
/// </summary>
public static class RunCommand
{
    /// <summary>
    /// One second of play at 60 frames per second.
    /// </summary>
    public const int DefaultFrames = 60;

    public const string Usage = "usage: run --scene NAME [--frames N] [--input FILE] [--dump FILE] [--data-dir DIR] [--seed N] [--online|--offline]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? scene = null, input = null, dump = null, dataDir = null;
        var frames = DefaultFrames;
        var seed = 0;
        var online = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the next pass starts after it. When no
            // value follows, the index has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--scene": scene = Next(); break;
                    case "--frames": frames = ParseCount(Next(), "--frames"); break;
                    case "--input": input = Next(); break;
                    case "--dump": dump = Next(); break;
                    case "--data-dir": dataDir = Next(); break;
                    case "--online": online = true; break;
                    // Offline is already the default; this matters after an earlier --online,
                    // since the last of the two wins.
                    case "--offline": online = false; break;
                    case "--seed":
                        // Negative seeds are accepted, unlike frame counts; text that is no number
                        // or does not fit an int is refused.
                        if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) throw new UsageException("--seed takes a whole number");
                        break;
                    default: throw new UsageException($"unknown option {args[i]}");
                }
            }
            catch (UsageException ex)
            {
                stderr.WriteLine($"error: {ex.Message}");
                stderr.WriteLine(Usage);
                return 2;
            }
        }
        if (scene is null)
        {
            stderr.WriteLine("error: run needs --scene NAME");
            return 2;
        }

        // The script is read before the host exists, so an unreadable or malformed file ends the
        // command before the data directory is prepared.
        InputScript? script = null;
        if (input is not null)
        {
            try { script = InputScript.Load(input); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                stderr.WriteLine($"error: {ex.Message}");
                return 1;
            }
        }

        // Component errors do not stop the run; the engine's error list is checked at the end
        // instead.
        var host = new HeadlessHost(seed: seed, log: stderr, throwOnComponentError: false);
        try
        {
            // An explicit --data-dir wins over the resolved default. Preparation and the probe
            // both come before LoadScene, so the scene's code finds them from its first frame.
            GameHosting.Prepare(host.Engine, dataDir ?? DataDirectory.Resolve(), interactive: false, stderr);
            host.Engine.SetService<IConnectivityProbe>(new HeadlessConnectivityProbe(host.Engine, online));
        }
        catch (DataDirectoryException ex)
        {
            stderr.WriteLine("error: " + ex.Message);
            return 1;
        }
        if (!host.LoadScene(scene))
        {
            stderr.WriteLine($"error: no scene named \"{scene}\"; known scenes: {string.Join(", ", host.Engine.Scenes.Registered.Select(s => s.Name))}");
            return 1;
        }
        if (script is not null) host.Run(script, frames);
        else host.Step(frames);

        // the last frames' preference changes are on disk before the run reports
        PlayerPrefs.Flush();
        stdout.WriteLine($"ran \"{scene}\" for {frames} frames; now on \"{host.Engine.Scenes.ActiveSceneName}\"");
        if (dump is not null)
        {
            // The dump is written even when the engine has recorded errors, so a run ending in 3
            // can still be inspected. A failed write returns 1 and hides that 3.
            try { AtomicFile.WriteAllText(dump, StateDump.ToJson(host.Engine)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"error: cannot write the dump to {dump}: {ex.Message}");
                return 1;
            }
        }
        return host.Engine.Errors.Count == 0 ? 0 : 3;
    }

    /// <summary>
    /// Zero is allowed and "-1", "1.5" or anything above 2147483647 is refused; the invariant
    /// culture keeps parsing the same on every machine.
    /// </summary>
    private static int ParseCount(string value, string option) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new UsageException($"{option} takes a whole number of 0 or more");

    /// <summary>
    /// Private to this class, so the catch in the option loop turns only argument mistakes into the
    /// usage text and exit code 2.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
