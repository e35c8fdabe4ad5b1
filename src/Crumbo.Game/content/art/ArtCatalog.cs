/*
 * Builds one fixed table of picture entries when the class is initialised, then finds entries by
 * exact name and runs their recipes on request. Build gathers names, sizes and recipes from the
 * art classes without drawing anything. Lookups go through Get, while both single renders and
 * RenderAll end in Render(ArtEntry), which compares the drawn size with the declared one. Images
 * are not kept here, so each render runs its recipe again and the caller holds the result. The
 * outline kind is only carried along for other code to read.
 */
using System.Collections.Concurrent;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>What a picture's outline is like, so checks know which pixels must be clear or solid.</summary>
public enum ArtOutline
{
    /// <summary>A round thing (ball, coin, round button): clear corners, solid centre.</summary>
    Round,
    /// <summary>Covers its whole rectangle (backgrounds, tiles).</summary>
    Full,
    /// <summary>Any other shape: some solid and some clear pixels.</summary>
    Cutout,
    /// <summary>A soft glow or puff with no solid pixel at all (particles).</summary>
    Soft,
}

/// <summary>One picture of the catalogue: its name, its declared size, its outline kind and its recipe.</summary>
public sealed record ArtEntry(string Name, int Width, int Height, ArtOutline Outline, Func<PixelImage> Recipe);

/// <summary>
/// Every picture of the game, by name, with the recipe that draws it. Nothing is loaded from files: the
/// host renders the pictures once at start-up (<see cref="RenderAll"/>) and keeps them.
/// </summary>
public static class ArtCatalog
{
    /// <summary>
    /// Must stay above ByName: static initialisers run in textual order, and ByName reads this
    /// array.
    /// </summary>
    private static readonly ArtEntry[] AllEntries = Build();
    /// <summary>
    /// ToDictionary throws on a repeated name, so a duplicate in Build fails the initialisation of
    /// the whole class, not just the lookup of that picture. Names compare ordinally, so "Ball1"
    /// does not find "ball1".
    /// </summary>
    private static readonly Dictionary<string, ArtEntry> ByName = AllEntries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>
    /// Keeps the order in which Build added the entries.
    /// </summary>
    public static IReadOnlyList<ArtEntry> Entries => AllEntries;

    /// <summary>
    /// A lazy query over the table: each enumeration walks the array again.
    /// </summary>
    public static IEnumerable<string> Names => AllEntries.Select(e => e.Name);

    /// <summary>
    /// Answers false for an unknown name, where Get throws; a null name throws in both.
    /// </summary>
    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>
    /// Throws rather than returning null, so a misspelt sprite name shows up with the name in the
    /// message.
    /// </summary>
    public static ArtEntry Get(string name) =>
        ByName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"no picture named '{name}' in the art catalogue");

    /// <summary>Draws one picture; its size is checked against the declared one.</summary>
    public static PixelImage Render(string name) => Render(Get(name));

    /// <summary>
    /// The entry need not come from the table, since only its own recipe and declared size are
    /// used.
    /// </summary>
    public static PixelImage Render(ArtEntry entry)
    {
        // Needed for callers that pass an entry directly; the overload by name has already thrown
        // in Get if nothing was found.
        ArgumentNullException.ThrowIfNull(entry);
        var image = entry.Recipe();
        // Catches a recipe whose canvas size has drifted from the size given in Build, for example
        // one that swaps width and height: 540x960 drawn against 960x540 declared throws.
        if (image.Width != entry.Width || image.Height != entry.Height)
            throw new InvalidOperationException(
                $"picture '{entry.Name}' came out {image.Width}x{image.Height}, but {entry.Width}x{entry.Height} is declared");
        return image;
    }

    /// <summary>Draws every picture, spread over the processor's cores.</summary>
    public static IReadOnlyDictionary<string, PixelImage> RenderAll(bool parallel = true)
    {
        // Several workers write here at the same time in the parallel case, which a plain
        // Dictionary does not allow.
        var result = new ConcurrentDictionary<string, PixelImage>(StringComparer.Ordinal);
        // Largest area first, so that a background of 960 × 540 = 518,400 pixels starts early
        // instead of running alone at the end after small ones such as the 128 × 128 = 16,384
        // pixel TNT. Recipes run side by side here, so they must not change shared state. A
        // failing recipe surfaces as an AggregateException here, but as its own exception in the
        // sequential branch.
        if (parallel)
            Parallel.ForEach(AllEntries.OrderByDescending(e => e.Width * e.Height), e => result[e.Name] = Render(e));
        else
            foreach (var e in AllEntries) result[e.Name] = Render(e);
        return result;
    }

    /// <summary>
    /// Runs once, from the AllEntries initialiser. Recipes are stored as delegates and called later
    /// by Render, so a wrong size goes unnoticed here. Each declared size must match what its
    /// recipe draws.
    /// </summary>
    private static ArtEntry[] Build()
    {
        var list = new List<ArtEntry>();
        void Add(string name, int w, int h, ArtOutline outline, Func<PixelImage> recipe) => list.Add(new ArtEntry(name, w, h, outline, recipe));

        foreach (var skin in BallArt.Skins)
            Add(skin.Name, BallArt.Size, BallArt.Size, ArtOutline.Round, () => BallArt.Render(skin.Name));
        foreach (var trail in TrailLooks.All)
        {
            // The recipes capture this number alone. It is declared inside the loop body, so each
            // trail's lambdas keep their own value.
            var n = trail.Number;
            Add(trail.Texture, TrailLooks.TextureWidth, TrailLooks.TextureHeight, ArtOutline.Cutout, () => TrailLooks.RenderTexture(n));
            Add(trail.Swatch, TrailLooks.SwatchWidth, TrailLooks.SwatchHeight, ArtOutline.Cutout, () => TrailLooks.RenderSwatch(n));
        }

        foreach (var (brick, color) in LevelArt.BrickColors)
        {
            // The normal and hit looks share one size, so a sprite can switch from "brick_red" to
            // "brick_red_hit" without changing its dimensions.
            Add(brick, LevelArt.BrickWidth, LevelArt.BrickHeight, ArtOutline.Cutout, () => LevelArt.Brick(color, hit: false));
            Add(ArtNames.Hit(brick), LevelArt.BrickWidth, LevelArt.BrickHeight, ArtOutline.Cutout, () => LevelArt.Brick(color, hit: true));
        }
        Add(ArtNames.Tnt, 128, 128, ArtOutline.Cutout, LevelArt.Tnt);
        Add(ArtNames.StandWood, LevelArt.StandWidth, LevelArt.StandHeight, ArtOutline.Cutout, LevelArt.StandWood);
        Add(ArtNames.StandStone, LevelArt.StandWidth, LevelArt.StandHeight, ArtOutline.Cutout, LevelArt.StandStone);
        // Declared 32 pixels taller than the stands themselves, and Soft because the light has no
        // solid pixel.
        Add(ArtNames.StandLit, LevelArt.StandWidth, LevelArt.StandHeight + 32, ArtOutline.Soft, LevelArt.StandLight);
        Add(ArtNames.Ground, LevelArt.GroundWidth, LevelArt.GroundHeight, ArtOutline.Cutout, LevelArt.Ground);
        // The two borders are one recipe in two directions: the upright one is thickness × length,
        // the top one length × thickness.
        Add(ArtNames.BorderSide, LevelArt.BorderThickness, LevelArt.BorderLength, ArtOutline.Cutout, () => LevelArt.Border(upright: true));
        Add(ArtNames.BorderTop, LevelArt.BorderLength, LevelArt.BorderThickness, ArtOutline.Cutout, () => LevelArt.Border(upright: false));
        Add(ArtNames.Water, LevelArt.WaterWidth, LevelArt.WaterHeight, ArtOutline.Cutout, () => LevelArt.Water(back: false));
        Add(ArtNames.WaterBack, LevelArt.WaterWidth, LevelArt.WaterHeight, ArtOutline.Cutout, () => LevelArt.Water(back: true));
        Add(ArtNames.WoodenLog, LevelArt.LogWidth, LevelArt.LogHeight, ArtOutline.Cutout, LevelArt.WoodenLog);
        Add(ArtNames.RotatingBar, LevelArt.BarWidth, LevelArt.BarHeight, ArtOutline.Cutout, LevelArt.RotatingBar);
        Add(ArtNames.MovingPlatform, LevelArt.PlatformWidth, LevelArt.PlatformHeight, ArtOutline.Cutout, LevelArt.MovingPlatform);
        Add(ArtNames.Catapult, LevelArt.CatapultWidth, LevelArt.CatapultHeight, ArtOutline.Cutout, LevelArt.Catapult);
        Add(ArtNames.CatapultBand, LevelArt.BandWidth, LevelArt.BandHeight, ArtOutline.Cutout, LevelArt.CatapultBand);
        Add(ArtNames.AimArrow, LevelArt.ArrowWidth, LevelArt.ArrowHeight, ArtOutline.Cutout, LevelArt.AimArrow);

        Add(ArtNames.Coin, UiArt.CoinSize, UiArt.CoinSize, ArtOutline.Round, UiArt.Coin);
        Add(ArtNames.Star, UiArt.StarSize, UiArt.StarSize, ArtOutline.Cutout, () => UiArt.Star(filled: true));
        Add(ArtNames.StarEmpty, UiArt.StarSize, UiArt.StarSize, ArtOutline.Cutout, () => UiArt.Star(filled: false));

        foreach (var bg in new[] { ArtNames.BackgroundDay, ArtNames.BackgroundSunset, ArtNames.BackgroundNight })
            Add(bg, BackgroundArt.Width, BackgroundArt.Height, ArtOutline.Full, () => BackgroundArt.Render(bg));
        // Width and height are swapped on purpose: this picture is 540 wide and 960 high.
        Add(ArtNames.BackgroundPortrait, BackgroundArt.Height, BackgroundArt.Width, ArtOutline.Full, () => BackgroundArt.Render(ArtNames.BackgroundPortrait));

        foreach (var (button, color) in UiArt.ButtonColors)
        {
            // Membership in ArtNames.RoundButtons decides size, outline and recipe flag together.
            // A new round colour must be added to that list as well as to UiArt.ButtonColors, or
            // it is declared and drawn as a wide button.
            var round = ArtNames.RoundButtons.Contains(button);
            var w = round ? UiArt.RoundSize : UiArt.ButtonWidth;
            var h = round ? UiArt.RoundSize : UiArt.ButtonHeight;
            var outline = round ? ArtOutline.Round : ArtOutline.Cutout;
            // Each colour yields three entries of equal size, such as "round_blue",
            // "round_blue_pressed" and "round_blue_disabled", so a state change does not resize
            // the button.
            Add(button, w, h, outline, () => UiArt.Button(color, ButtonState.Normal, round));
            Add(ArtNames.Pressed(button), w, h, outline, () => UiArt.Button(color, ButtonState.Pressed, round));
            Add(ArtNames.Disabled(button), w, h, outline, () => UiArt.Button(color, ButtonState.Disabled, round));
        }
        Add(ArtNames.Panel, UiArt.PanelSize, UiArt.PanelSize, ArtOutline.Cutout, UiArt.Panel);
        Add(ArtNames.PanelDark, UiArt.PanelSize, UiArt.PanelSize, ArtOutline.Cutout, UiArt.PanelDark);
        Add(ArtNames.PanelHeader, UiArt.HeaderWidth, UiArt.HeaderHeight, ArtOutline.Cutout, UiArt.PanelHeader);
        Add(ArtNames.SelectFrame, UiArt.FrameSize, UiArt.FrameSize, ArtOutline.Cutout, UiArt.SelectFrame);
        Add(ArtNames.Slot, UiArt.FrameSize, UiArt.FrameSize, ArtOutline.Cutout, UiArt.Slot);

        // The icon names double as picture names, so an icon added to IconArt.Names enters the
        // table without a change here.
        foreach (var icon in IconArt.Names)
            Add(icon, IconArt.Size, IconArt.Size, ArtOutline.Cutout, () => IconArt.Render(icon));

        Add(ArtNames.Crate, EndlessArt.CrateSize, EndlessArt.CrateSize, ArtOutline.Cutout, () => EndlessArt.Crate(hit: false));
        Add(ArtNames.CrateHit, EndlessArt.CrateSize, EndlessArt.CrateSize, ArtOutline.Cutout, () => EndlessArt.Crate(hit: true));
        Add(ArtNames.Enemy, EndlessArt.EnemySize, EndlessArt.EnemySize, ArtOutline.Round, EndlessArt.Enemy);
        Add(ArtNames.Spring, EndlessArt.SpringWidth, EndlessArt.SpringHeight, ArtOutline.Cutout, EndlessArt.Spring);
        Add(ArtNames.Multiplier, EndlessArt.PickupSize, EndlessArt.PickupSize, ArtOutline.Cutout, EndlessArt.Multiplier);
        Add(ArtNames.BonusCoins, EndlessArt.PickupSize, EndlessArt.PickupSize, ArtOutline.Cutout, EndlessArt.BonusCoins);
        Add(ArtNames.FinishFlag, EndlessArt.FlagWidth, EndlessArt.FlagHeight, ArtOutline.Cutout, EndlessArt.FinishFlag);
        Add(ArtNames.Pillar, EndlessArt.PillarWidth, EndlessArt.PillarHeight, ArtOutline.Cutout, EndlessArt.Pillar);
        Add(ArtNames.PillarCap, EndlessArt.PillarWidth, EndlessArt.CapHeight, ArtOutline.Cutout, EndlessArt.PillarCap);
        // Drawn by EndlessArt but declared with LevelArt's stand size, so it has the same
        // dimensions as the wooden and stone stands.
        Add(ArtNames.StandVanishing, LevelArt.StandWidth, LevelArt.StandHeight, ArtOutline.Cutout, EndlessArt.StandVanishing);
        // The lit pillar and cap take the sizes of the plain ones, so either look can replace the
        // other in place.
        Add(FlappyArt.PillarLit, EndlessArt.PillarWidth, EndlessArt.PillarHeight, ArtOutline.Cutout, FlappyArt.PillarLitBody);
        Add(FlappyArt.PillarCapLit, EndlessArt.PillarWidth, EndlessArt.CapHeight, ArtOutline.Cutout, FlappyArt.PillarCapLitRim);
        Add(FlappyArt.Hills, FlappyArt.HillsWidth, FlappyArt.HillsHeight, ArtOutline.Cutout, FlappyArt.HillStrip);

        Add(LineRunArt.Rocket, LineRunArt.RocketWidth, LineRunArt.RocketHeight, ArtOutline.Cutout, LineRunArt.RocketLook);
        // Both crumbling looks share the ordinary crate's size.
        Add(LineRunArt.CrumbleCrate, EndlessArt.CrateSize, EndlessArt.CrateSize, ArtOutline.Cutout, () => LineRunArt.Crumble(hit: false));
        Add(LineRunArt.CrumbleCrateHit, EndlessArt.CrateSize, EndlessArt.CrateSize, ArtOutline.Cutout, () => LineRunArt.Crumble(hit: true));
        Add(LineRunArt.Track, LineRunArt.TrackWidth, LineRunArt.TrackHeight, ArtOutline.Full, LineRunArt.TrackLook);
        Add(LineRunArt.Skyline, LineRunArt.SkylineWidth, LineRunArt.SkylineHeight, ArtOutline.Cutout, LineRunArt.SkylineLook);
        Add(LineRunArt.WorldCard, LineRunArt.CardWidth, LineRunArt.CardHeight, ArtOutline.Cutout, LineRunArt.WorldCardLook);

        // These entries bring their own sizes, outlines and recipes. Their names still share the
        // one table, so they must not repeat a name added elsewhere in this method.
        foreach (var (name, w, h, outline, recipe) in MoveUpArt.Entries()) Add(name, w, h, outline, recipe);
        foreach (var country in FlagArt.Countries)
            Add(country, FlagArt.Width, FlagArt.Height, ArtOutline.Full, () => FlagArt.Render(country));
        Add(ArtNames.HandPointer, HandArt.Size, HandArt.Size, ArtOutline.Cutout, HandArt.Render);

        // The spark counts as Cutout because it has some solid pixels; the particle and smoke
        // below are Soft and have none.
        Add(ArtNames.Spark, EffectArt.SparkSize, EffectArt.SparkSize, ArtOutline.Cutout, EffectArt.Spark);
        Add(ArtNames.Particle, EffectArt.ParticleSize, EffectArt.ParticleSize, ArtOutline.Soft, EffectArt.Particle);
        Add(ArtNames.Smoke, EffectArt.SmokeSize, EffectArt.SmokeSize, ArtOutline.Soft, EffectArt.Smoke);

        return list.ToArray();
    }
}
