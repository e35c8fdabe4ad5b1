using System.Collections.Concurrent;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Sound;

/// <summary>One sound of the catalogue: its name, its length in seconds, whether it loops, and its recipe.</summary>
public sealed record SoundEntry(string Name, double Seconds, bool Loopable, Func<PcmSound> Recipe);

/// <summary>
/// Every sound of the game, synthesised by code: 44100 Hz, mono, 16-bit, peaks below full scale. The host
/// makes them once at start-up and keeps them.
/// </summary>
public static class SoundCatalog
{
    private static readonly SoundEntry[] AllEntries =
    [
        new(SoundNames.Click, 0.07, false, SoundRecipes.Click),
        new(SoundNames.Launch, 0.5, false, SoundRecipes.Launch),
        new(SoundNames.BrickHit, 0.2, false, SoundRecipes.BrickHit),
        new(SoundNames.Explosion, 1.3, false, SoundRecipes.Explosion),
        new(SoundNames.LevelPassed, 1.7, false, SoundRecipes.LevelPassed),
        new(SoundNames.Fireworks, 1.6, false, SoundRecipes.Fireworks),
        new(SoundNames.Rocket, 1.1, false, SoundRecipes.Rocket),
        new(SoundNames.Chime, 1.0, false, SoundRecipes.Chime),
        new(SoundNames.Jump, 0.28, false, SoundRecipes.Jump),
        new(SoundNames.Coin, 0.4, false, SoundRecipes.Coin),
        new(SoundNames.CameraFlash, 0.45, false, SoundRecipes.CameraFlash),
        new(SoundNames.Thrusters, 1.5, true, SoundRecipes.Thrusters),
    ];

    /// <summary>The background tunes: long loops, kept apart from the short sounds of the game.</summary>
    private static readonly SoundEntry[] MusicEntries =
    [
        new(MusicNames.Calm, MusicRecipes.CalmSeconds, true, MusicRecipes.Calm),
        new(MusicNames.Lively, MusicRecipes.LivelySeconds, true, MusicRecipes.Lively),
    ];

    private static readonly Dictionary<string, SoundEntry> ByName =
        AllEntries.Concat(MusicEntries).ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>The sounds of the game (clicks, hits, jingles), without the music.</summary>
    public static IReadOnlyList<SoundEntry> Entries => AllEntries;

    public static IEnumerable<string> Names => AllEntries.Select(e => e.Name);

    /// <summary>The background tunes.</summary>
    public static IReadOnlyList<SoundEntry> Music => MusicEntries;

    public static IEnumerable<string> MusicNamesInCatalogue => MusicEntries.Select(e => e.Name);

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>Makes one sound.</summary>
    public static PcmSound Get(string name) =>
        ByName.TryGetValue(name, out var e) ? e.Recipe() : throw new KeyNotFoundException($"no sound named '{name}' in the sound catalogue");

    /// <summary>Makes every sound and every tune, spread over the processor's cores (the long tunes first).</summary>
    public static IReadOnlyDictionary<string, PcmSound> RenderAll()
    {
        var result = new ConcurrentDictionary<string, PcmSound>(StringComparer.Ordinal);
        Parallel.ForEach(MusicEntries.Concat(AllEntries), e => result[e.Name] = e.Recipe());
        return result;
    }
}
