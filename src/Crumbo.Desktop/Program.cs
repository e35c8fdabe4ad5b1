/*
 * Starts the game from the command line and turns the way it ends into an exit code. Main checks
 * the options, scene name, input file, font and display in that order, each failure logging a
 * message and returning before any window exists. It then starts the art in the background,
 * prepares a second engine with its data folder and services, and hands everything to CrumboGame
 * through a HostSetup. Exceptions from the window are sorted by whether the game had started; for
 * earlier ones IsDisplayFailure picks the exit code and OneLine the message.
 */
using Crumbo.Desktop.Hosting;
using Crumbo.Desktop.Rendering;
using Crumbo.Game;
using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;
using Microsoft.Xna.Framework.Graphics;

namespace Crumbo.Desktop;

/// <summary>The desktop program: checks what it needs (scene, font, display), then opens the game's window.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    /// <summary>
    /// Covers more than bad options: an unknown scene, an unplayable input file, a missing or
    /// unreadable font and a refused data folder also end with this code.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    public static int Main(string[] args)
    {
        var log = Console.Error;
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            log.WriteLine($"crumbo: {error}");
            log.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        // A scene named in the options wins, then the contact sheet's own scene, then the game's
        // first one.
        var scene = options.Scene ?? (options.ContactSheet is not null ? ContactSheetTour.SceneName : GameSetup.FirstScene);
        // This engine only answers which scene names exist, so a mistyped name is refused before
        // the costly steps; the engine that plays is made further down.
        var catalogue = new Engine();
        GameSetup.Register(catalogue);
        // Has to come before the check below, because the contact sheet's scene may be the very
        // one chosen above.
        if (options.ContactSheet is { } sheet) ContactSheetTour.Register(catalogue, sheet, ContactSheetTour.ParseLevels(options.ContactLevels)!);
        if (!catalogue.Scenes.IsRegistered(scene))
        {
            var known = string.Join(", ", catalogue.Scenes.Registered.Select(s => s.Name));
            log.WriteLine($"crumbo: unknown scene \"{scene}\" (the scenes are: {known})");
            return ExitUsage;
        }

        Crumbo.Platform.Hosting.InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try { script = Crumbo.Platform.Hosting.InputScript.Load(inputFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                log.WriteLine($"crumbo: the input file cannot be played: {ex.Message}");
                return ExitUsage;
            }
        }

        var probe = FontProbe.System;
        var fontPath = FontLocator.Locate(probe, out var fontError);
        byte[] fontFile;
        try
        {
            // FileNotFoundException is an IOException, so a font that was not found and one that
            // cannot be read end in the same catch, which tells them apart by fontPath.
            if (fontPath is null) throw new FileNotFoundException(fontError);
            fontFile = File.ReadAllBytes(fontPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.WriteLine(fontPath is null ? fontError : $"crumbo: the font {fontPath} could not be read: {ex.Message}");
            return ExitUsage;
        }

        if (DisplayCheck.WhyNoDisplay(probe.Os, Environment.GetEnvironmentVariable) is { } why)
        {
            log.WriteLine(DisplayCheck.Message(why));
            return ExitNoDisplay;
        }

        // Pictures and sounds are made on all cores while the window opens.
        GameContent.PrepareSounds();
        // Not awaited here: the running task itself goes into the HostSetup.
        var art = Task.Run(() => GameContent.RenderArt(log));

        var engine = new Engine(options.Seed, log);
        // The benchmark visits every scene; unless a folder is named, it does so in a throwaway profile.
        string? benchData = null;
        // All three must hold: with a folder given by option or by environment variable, benchData
        // stays null, and nothing is deleted at the end.
        if (options.Bench && options.DataDirectory is null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable)))
            benchData = Directory.CreateTempSubdirectory("crumbo-bench-").FullName;
        try
        {
            GameHosting.Prepare(engine, benchData ?? DataDirectory.Resolve(args), interactive: true, log);
            if (options.ContactSheet is { } folder) ContactSheetTour.Register(engine, folder, ContactSheetTour.ParseLevels(options.ContactLevels)!);
            // The clipboard already registered becomes the fallback inside the new one, so it must
            // be fetched before it is replaced; with none registered, none is added.
            if (engine.TryGetService<Crumbo.Platform.Services.IClipboard>() is { } system)
                engine.SetService<Crumbo.Platform.Services.IClipboard>(new Input.DesktopClipboard(system));
        }
        catch (DataDirectoryException ex)
        {
            // The finally that normally removes the throwaway profile belongs to the later try, so
            // this way out has to remove it itself.
            if (benchData is not null) Directory.Delete(benchData, recursive: true);
            log.WriteLine("crumbo: " + ex.Message);
            return ExitUsage;
        }

        var setup = new HostSetup(engine, options, scene, fontFile, art, GameContent.Sound, GameContent.TrailStyle, log, script);
        // Declared outside the try so that the exception filter and the finally can see it; null
        // there means the constructor threw.
        CrumboGame? game = null;
        try
        {
            game = new CrumboGame(setup);
            // With an X display named but not reachable, SDL quietly draws off screen; say so instead of running unseen.
            if (Input.SdlNative.VideoDriver() == "offscreen" && !string.Equals(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), "offscreen", StringComparison.OrdinalIgnoreCase))
            {
                var display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
                log.WriteLine(DisplayCheck.Message($"the display \"{display}\" could not be opened"));
                return ExitNoDisplay;
            }
            game.Run();
            // The exit code is read before the finally disposes the game.
            return game.ExitCode;
        }
        catch (Exception ex) when (game is null || !game.Started)
        {
            if (IsDisplayFailure(ex))
            {
                log.WriteLine(DisplayCheck.Message(OneLine(ex)));
                return ExitNoDisplay;
            }
            log.WriteLine($"crumbo: the window could not start: {ex}");
            return ExitFailed;
        }
        catch (Exception ex)
        {
            log.WriteLine($"crumbo: the game stopped: {ex}");
            return ExitFailed;
        }
        finally
        {
            game?.Dispose();
            // whatever the way out, the preferences are on disk before the program ends (and before a throwaway profile goes)
            if (PlayerPrefs.Store is PreferencesStore store) store.Dispose();
            if (benchData is not null)
            {
                // An exception leaving the finally would replace the exit code, so a folder that
                // cannot be deleted is left behind.
                try { Directory.Delete(benchData, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Failures that mean there is no screen or no OpenGL to draw with.</summary>
    private static bool IsDisplayFailure(Exception ex)
    {
        // One matching link anywhere in the chain is enough, such as a DllNotFoundException
        // wrapped in a TypeInitializationException.
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is NoSuitableGraphicsDeviceException or DllNotFoundException or PlatformNotSupportedException) return true;
            // For exceptions of general types only the wording is left to go by; "Failed to create
            // window" counts, in any letter case.
            var m = e.Message;
            if (m.Contains("SDL", StringComparison.OrdinalIgnoreCase) || m.Contains("display", StringComparison.OrdinalIgnoreCase)
                || m.Contains("OpenGL", StringComparison.OrdinalIgnoreCase) || m.Contains("GL context", StringComparison.OrdinalIgnoreCase)
                || m.Contains("window", StringComparison.OrdinalIgnoreCase) || m.Contains("graphics device", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>What went wrong, in one line: the graphics failure itself (not the fault inside MonoGame it led to), and SDL's own word when it has one.</summary>
    private static string OneLine(Exception ex)
    {
        // Ends on the innermost exception unless a NoSuitableGraphicsDeviceException comes first:
        // where that one wraps a NullReferenceException, its own message is kept.
        var chosen = ex;
        for (var e = ex; e is not null; e = e.InnerException)
        {
            chosen = e;
            if (e is NoSuitableGraphicsDeviceException) break;
        }
        var text = chosen.Message.Length > 0 ? chosen.Message : chosen.GetType().Name;
        // SDL's message is added only when the text does not already contain it.
        if (Input.SdlNative.LastError() is { } sdl && !text.Contains(sdl, StringComparison.Ordinal)) text += " SDL: " + sdl;
        return text.ReplaceLineEndings(" ").Trim();
    }
}
