using Crumbo.Desktop.Rendering;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Desktop.Hosting;

/// <summary>Where the host takes the game's sounds and trail looks from: the game's own catalogues.</summary>
public static class GameContent
{
    private static Task<IReadOnlyDictionary<string, PcmSound>>? _sounds;

    /// <summary>
    /// Draws every picture of the art catalogue on all cores. A recipe that fails is reported and left
    /// out (its name then draws as the checker), so one broken picture does not stop the game.
    /// </summary>
    public static IReadOnlyDictionary<string, PixelImage> RenderArt(TextWriter log)
    {
        var result = new System.Collections.Concurrent.ConcurrentDictionary<string, PixelImage>(StringComparer.Ordinal);
        Parallel.ForEach(ArtCatalog.Entries.OrderByDescending(e => e.Width * e.Height), entry =>
        {
            try { result[entry.Name] = ArtCatalog.Render(entry); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                lock (log) log.WriteLine($"crumbo: picture \"{entry.Name}\" could not be made ({ex.Message}); a checker is drawn in its place");
            }
        });
        return result;
    }

    /// <summary>Starts making every sound in the background, so that the first play does not wait for its synthesis.</summary>
    public static void PrepareSounds() => _sounds ??= Task.Run(SoundCatalog.RenderAll);

    /// <summary>The samples of a sound by name, or null when the catalogue has none.</summary>
    public static PcmSound? Sound(string name)
    {
        if (!SoundCatalog.Contains(name)) return null;
        if (_sounds is { IsCompletedSuccessfully: true } done && done.Result.TryGetValue(name, out var made)) return made;
        return SoundCatalog.Get(name);
    }

    /// <summary>
    /// The ribbon picture of a trail look, named as its texture ("trail3") or by its number ("3"). The
    /// picture holds the look's colours and its fade, so the ribbon is drawn untinted.
    /// </summary>
    public static TrailStyle? TrailStyle(string look)
    {
        foreach (var t in TrailLooks.All)
        {
            if (look == t.Texture || look == t.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) || string.Equals(look, t.Title, StringComparison.OrdinalIgnoreCase))
                return new TrailStyle(t.Texture, Color32.White, Color32.White);
        }
        return null;
    }
}
