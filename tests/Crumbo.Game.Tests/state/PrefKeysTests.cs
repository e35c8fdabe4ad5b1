/*
 * Pins the names, types and defaults of the stored preferences, because saved data is found by
 * these exact strings and a changed key would lose what a player has stored. The Keys table is
 * written out by hand and compared with the PrefKeys catalogue in both directions, while
 * reflection over the constants of PrefKeys ties each constant to a key and each default constant
 * to its catalogue entry. The remaining tests check flag words, second defaults and the numbered
 * owned keys. A new preference therefore needs a row here, a constant and a catalogue entry
 * together.
 */
using System.Reflection;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.State;

public sealed class PrefKeysTests
{
    // The stored keys as the game's saved data spells them, with their types and the default most reads use
    // (null: written but never read).
    public static TheoryData<string, PreferenceType, object?> Keys => new()
    {
        { "coins", PreferenceType.Int, 0 },
        { "audio_setting", PreferenceType.String, "on" },
        { "music_setting", PreferenceType.String, "on" },
        { "rate_us", PreferenceType.String, "n" },
        { "read_inst", PreferenceType.String, "n" },
        { "totalAttempts", PreferenceType.Int, null },
        { "whatsapp_share", PreferenceType.Int, 1 },
        { "isScreenShot", PreferenceType.String, "no" },
        { "current_date1", PreferenceType.String, "" },
        { "levels_created", PreferenceType.String, "no" },
        { "level_prefab", PreferenceType.Int, 1 },
        { "czm_score", PreferenceType.Float, null },
        { "ball_prefab", PreferenceType.String, "ball2" },
        { "trail_prefab", PreferenceType.Int, 1 },
        { "buyPlayer-prefs", PreferenceType.String, "ball2" },
        { "buyTrail-prefs", PreferenceType.String, "trail1" },
        { "ball2-owned-prefs", PreferenceType.String, "no" },
        { "ball3-owned-prefs", PreferenceType.String, "no" },
        { "ball4-owned-prefs", PreferenceType.String, "no" },
        { "ball5-owned-prefs", PreferenceType.String, "no" },
        { "ball6-owned-prefs", PreferenceType.String, "no" },
        { "ball7-owned-prefs", PreferenceType.String, "no" },
        { "ball8-owned-prefs", PreferenceType.String, "no" },
        { "trail2-owned-prefs", PreferenceType.String, "no" },
        { "trail3-owned-prefs", PreferenceType.String, "no" },
        { "trail4-owned-prefs", PreferenceType.String, "no" },
        { "trail5-owned-prefs", PreferenceType.String, "no" },
        { "trail6-owned-prefs", PreferenceType.String, "no" },
        { "trail7-owned-prefs", PreferenceType.String, "no" },
        { "trail8-owned-prefs", PreferenceType.String, "no" },
        { "medium-world-owned-prefs", PreferenceType.String, "no" },
        { "hard-world-owned-prefs", PreferenceType.String, "no" },
        { "bomb_ball_prefab", PreferenceType.Int, 5 },
        { "effect_prefab", PreferenceType.String, "no" },
        { "start_prefab", PreferenceType.Int, 1 },
        { "diamonds_prefab", PreferenceType.Int, 0 },
        { "game", PreferenceType.String, "easy" },
        { "lr_level", PreferenceType.Int, 1 },
        { "lr_level2", PreferenceType.Int, 1 },
        { "lr_level3", PreferenceType.Int, 1 },
        { "lr_score", PreferenceType.Float, 0f },
        { "lr_score2", PreferenceType.Float, 0f },
        { "lr_score3", PreferenceType.Float, 0f },
        { "is_game_over", PreferenceType.String, null },
        { "score_mul_timer", PreferenceType.Int, 5 },
        { "bb_level", PreferenceType.Int, 1 },
        { "moveup_highscore", PreferenceType.Float, 0f },
        { "fb_level", PreferenceType.Int, 1 },
        { "fb_score", PreferenceType.Float, 0f },
        { "firebase_user_id", PreferenceType.String, "" },
        { "firebase_user_name", PreferenceType.String, "" },
        { "firebase_country_name", PreferenceType.String, "" },
        { "firebase_age", PreferenceType.String, null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_catalogue_holds_each_key_with_its_type_and_default(string key, PreferenceType type, object? defaultValue)
    {
        Assert.True(PrefKeys.TryGet(key, out var definition), key);
        Assert.Equal(key, definition.Key);
        Assert.Equal(type, definition.Type);
        Assert.Equal(defaultValue, definition.Default);
        // Checks the boxed type against the declared one, so that a Float key cannot carry the int
        // 0 in place of 0f. A null default has no type and is left out.
        if (defaultValue is not null)
            Assert.Equal(type switch { PreferenceType.Int => typeof(int), PreferenceType.Float => typeof(float), _ => typeof(string) }, defaultValue.GetType());
    }

    [Fact]
    public void The_catalogue_holds_no_other_key_and_every_key_has_a_constant()
    {
        // Each row comes as an object array, hence the cast of its first cell to get the key.
        var expected = Keys.Select(row => (string)row[0]).ToHashSet();
        // IsLiteral keeps const fields and drops static readonly ones such as objects. String
        // constants whose name ends in "Default" are values, not keys; any other public string
        // constant added to PrefKeys is taken for a key here.
        var constants = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Default", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        // Compares sorted lists and not sets, so a key entered twice in the catalogue makes the
        // list longer and fails. The next line does the same for two constants with one key.
        Assert.Equal(expected.Order(StringComparer.Ordinal), PrefKeys.All.Select(d => d.Key).Order(StringComparer.Ordinal));
        Assert.Equal(expected.Order(StringComparer.Ordinal), constants.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_read_key_has_a_default_constant_that_agrees_with_the_catalogue()
    {
        var fields = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToDictionary(f => f.Name);
        // Collects the keys whose default constant was checked; the final comparison uses it to
        // find those that were missed.
        var covered = new HashSet<string>();
        foreach (var (name, field) in fields.Where(p => p.Key.EndsWith("Default", StringComparison.Ordinal)))
        {
            // Cuts the suffix to find the key constant, so "CoinsDefault" leads to "Coins". Where
            // no constant has the shortened name, as with a default shared by a pattern, the entry
            // is skipped here and its keys are handled below.
            if (!fields.TryGetValue(name[..^"Default".Length], out var keyField)) continue;
            var key = (string)keyField.GetRawConstantValue()!;
            Assert.Equal(PrefKeys.Catalogue[key].Default, field.GetRawConstantValue());
            covered.Add(key);
        }
        // Keys of one pattern share the pattern's default constant.
        foreach (var d in PrefKeys.All.Where(d => d.Key.EndsWith("-owned-prefs", StringComparison.Ordinal)))
        {
            Assert.Equal(PrefKeys.OwnedDefault, d.Default);
            covered.Add(d.Key);
        }
        // The second and third line run levels have no default constant under their own names;
        // they must agree with that of the first. The scores below work the same way.
        foreach (var key in new[] { PrefKeys.LrLevel2, PrefKeys.LrLevel3 })
        {
            Assert.Equal(PrefKeys.LrLevelDefault, PrefKeys.Catalogue[key].Default);
            covered.Add(key);
        }
        foreach (var key in new[] { PrefKeys.LrScore2, PrefKeys.LrScore3 })
        {
            Assert.Equal(PrefKeys.LrScoreDefault, PrefKeys.Catalogue[key].Default);
            covered.Add(key);
        }

        // Works both ways: a key with a default but no checked constant is missing on the right,
        // and a key whose catalogue default is null, yet has a default constant, fails earlier or
        // appears as a surplus.
        Assert.Equal(
            PrefKeys.All.Where(d => d.Default is not null).Select(d => d.Key).Order(StringComparer.Ordinal),
            covered.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Keys_read_with_two_defaults_keep_both()
    {
        // The same score key is read with 0 in one place and 1 in another, and "game" with "easy"
        // or "line_run". Merging the two constants would change what a reader gets when nothing is
        // stored.
        Assert.Equal(0f, PrefKeys.LrScoreDefault);
        Assert.Equal(1f, PrefKeys.LrScoreGameOverDefault);
        Assert.Equal("easy", PrefKeys.GameDefault);
        Assert.Equal("line_run", PrefKeys.GameLeaderboardListDefault);
        Assert.NotNull(PrefKeys.Catalogue["lr_score3"].OtherDefaults);
        Assert.Contains("line_run", PrefKeys.Catalogue["game"].OtherDefaults);
    }

    [Fact]
    public void Flag_words_are_the_stored_ones_and_each_flag_key_names_its_pair()
    {
        // These words are compared with stored text, so both spelling and pairing matter: "yes"
        // and "y" belong to different keys.
        Assert.Equal(new[] { "yes", "no", "y", "n", "on", "off" },
            new[] { PrefFlags.Yes, PrefFlags.No, PrefFlags.Y, PrefFlags.N, PrefFlags.On, PrefFlags.Off });
        Assert.Equal(new[] { "on", "off" }, PrefKeys.Catalogue["audio_setting"].Words);
        Assert.Equal(new[] { "n", "y" }, PrefKeys.Catalogue["rate_us"].Words);
        Assert.Equal(new[] { "no", "yes" }, PrefKeys.Catalogue["hard-world-owned-prefs"].Words);
        Assert.All(PrefKeys.All.Where(d => d.Words is not null), d =>
        {
            Assert.Equal(PreferenceType.String, d.Type);
            // The first word of a pair is the default, which is why "on" leads for audio but "n"
            // for rate_us. A null default does not match the pattern and is passed over.
            if (d.Default is string s) Assert.Equal(d.Words![0], s);
        });
    }

    [Theory]
    [InlineData(2, "ball2-owned-prefs", "trail2-owned-prefs")]
    [InlineData(5, "ball5-owned-prefs", "trail5-owned-prefs")]
    [InlineData(8, "ball8-owned-prefs", "trail8-owned-prefs")]
    public void Owned_flags_are_found_by_number(int n, string ballKey, string trailKey)
    {
        Assert.Equal(ballKey, PrefKeys.BallOwnedKey(n));
        Assert.Equal(trailKey, PrefKeys.TrailOwnedKey(n));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void Items_without_an_owned_flag_are_refused(int n)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.BallOwnedKey(n));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.TrailOwnedKey(n));
    }
}
