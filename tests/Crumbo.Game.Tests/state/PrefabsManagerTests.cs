/*
 * Checks the defaults the game reads from an empty preferences store, and that the manager holds
 * no state but works as a typed view over the static PlayerPrefs.Store. Both classes replace that
 * static with a store in a temporary directory while they are constructed and put the previous one
 * back in Dispose. xUnit builds a new instance for each test, so a test begins with an empty
 * directory. The shared "GameState" collection keeps the two classes from running in parallel,
 * where they would overwrite each other's static store.
 */
using System.Reflection;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.State;

[Collection("GameState")]
public sealed class PrefabsManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the store that was
    /// active before the constructor replaces it.
    /// </summary>
    private readonly IPreferences _previous = PlayerPrefs.Store;
    private readonly TempDir _dir = new();
    /// <summary>
    /// Kept beside the static so that a test can look at the raw entries through Snapshot, past the
    /// manager.
    /// </summary>
    private readonly PreferencesStore _store;

    public PrefabsManagerTests()
    {
        _store = new PreferencesStore(_dir.Path, new StringWriter());
        PlayerPrefs.Store = _store;
    }

    public void Dispose()
    {
        // The static is put back before the directory goes, so that it does not point at a store
        // whose files are deleted.
        PlayerPrefs.Store = _previous;
        _dir.Dispose();
    }

    [Fact]
    public void It_offers_the_fourteen_operations_in_order_and_is_made_with_no_arguments()
    {
        // Reflection promises no order, so the methods are sorted by metadata token, which in
        // practice follows their order of declaration. Moving a method in the source therefore
        // fails this test, and so does adding a public one.
        var names = typeof(PrefabsManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name);

        Assert.Equal(new[]
        {
            "SetLevel", "GetLevel", "SetEffect", "GetEffect", "SetStars", "GetStars", "SetDiamonds", "GetDiamonds",
            "SetBall", "GetBall", "SetBombBall", "GetBombBall", "SetTrail", "GetTrail",
        }, names);
        Assert.NotNull(typeof(PrefabsManager).GetConstructor(Type.EmptyTypes));
        // With no field of any kind, private and static ones included, the manager has nowhere to
        // cache a value. Code may thus write to PlayerPrefs directly and the manager still sees
        // it.
        Assert.Empty(typeof(PrefabsManager).GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic));
    }

    [Fact]
    public void On_a_fresh_store_every_operation_reads_its_default()
    {
        var m = new PrefabsManager();

        Assert.Equal(1, m.GetLevel());
        Assert.Equal("no", m.GetEffect());
        Assert.Equal(1, m.GetStars());
        Assert.Equal(0, m.GetDiamonds());
        Assert.Equal("ball2", m.GetBall());
        Assert.Equal(5, m.GetBombBall());
        Assert.Equal(1, m.GetTrail());
        // Seven reads have happened by now; a read that falls back to its default must not store
        // that default.
        Assert.Empty(_store.Snapshot());
    }

    [Fact]
    public void Each_operation_writes_its_own_key_with_its_type_and_reads_it_back_from_any_instance()
    {
        new PrefabsManager().SetLevel(17);
        new PrefabsManager().SetEffect("yes");
        new PrefabsManager().SetStars(3);
        new PrefabsManager().SetDiamonds(40);
        new PrefabsManager().SetBall("ball6");
        new PrefabsManager().SetBombBall(2);
        new PrefabsManager().SetTrail(8);

        // The expected pairs are sorted by ordinal key because they are compared in sequence with
        // the snapshot. Stars are kept under "start_prefab"; the key is part of the saved format,
        // so changing it would cut players off from their saved value.
        Assert.Equal(new Dictionary<string, PreferenceEntry>
        {
            ["level_prefab"] = PreferenceEntry.OfInt(17),
            ["effect_prefab"] = PreferenceEntry.OfString("yes"),
            ["start_prefab"] = PreferenceEntry.OfInt(3),
            ["diamonds_prefab"] = PreferenceEntry.OfInt(40),
            ["ball_prefab"] = PreferenceEntry.OfString("ball6"),
            ["bomb_ball_prefab"] = PreferenceEntry.OfInt(2),
            ["trail_prefab"] = PreferenceEntry.OfInt(8),
        }.OrderBy(p => p.Key, StringComparer.Ordinal), _store.Snapshot());

        // A second store over the same directory has to find the values on disk, which shows that
        // the setters persist without a separate save call.
        PlayerPrefs.Store = new PreferencesStore(_dir.Path, new StringWriter());
        var m = new PrefabsManager();
        Assert.Equal(17, m.GetLevel());
        Assert.Equal("yes", m.GetEffect());
        Assert.Equal(3, m.GetStars());
        Assert.Equal(40, m.GetDiamonds());
        Assert.Equal("ball6", m.GetBall());
        Assert.Equal(2, m.GetBombBall());
        Assert.Equal(8, m.GetTrail());
    }

    [Fact]
    public void The_ball_and_trail_written_directly_by_the_shops_are_what_the_manager_reads()
    {
        // These writes bypass the manager, so the reads below succeed only while the PrefKeys
        // constants and the manager name the same keys.
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball4");
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 3);

        Assert.Equal("ball4", new PrefabsManager().GetBall());
        Assert.Equal(3, new PrefabsManager().GetTrail());
    }
}

[Collection("GameState")]
public sealed class FreshInstallTests : IDisposable
{
    private readonly IPreferences _previous = PlayerPrefs.Store;
    private readonly TempDir _dir = new();

    public FreshInstallTests() => PlayerPrefs.Store = new PreferencesStore(_dir.Path, new StringWriter());

    public void Dispose()
    {
        PlayerPrefs.Store = _previous;
        _dir.Dispose();
    }

    [Fact]
    public void On_a_fresh_install_every_read_returns_its_default()
    {
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault));
        Assert.Equal("on", PlayerPrefs.GetString(PrefKeys.AudioSetting, PrefKeys.AudioSettingDefault));
        Assert.Equal("ball2", new PrefabsManager().GetBall());
        Assert.Equal(1, new PrefabsManager().GetTrail());
        Assert.Equal(1, new PrefabsManager().GetLevel());
        // A catalogue default that is not an int turns into -1, which the read of the unwritten
        // key hands back, so the comparison with 1 fails.
        foreach (var level in new[] { PrefKeys.LrLevel, PrefKeys.LrLevel2, PrefKeys.LrLevel3, PrefKeys.BbLevel, PrefKeys.FbLevel })
            Assert.Equal(1, PlayerPrefs.GetInt(level, PrefKeys.Catalogue[level].Default is int d ? d : -1));
        // Ownership keys are picked by suffix, so a newly catalogued one is covered without a
        // change here.
        foreach (var owned in PrefKeys.All.Where(d => d.Key.EndsWith("-owned-prefs", StringComparison.Ordinal)))
            Assert.Equal("no", PlayerPrefs.GetString(owned.Key, PrefKeys.OwnedDefault));
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.ProfileUserId, PrefKeys.ProfileUserIdDefault));
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.ProfileUserName, PrefKeys.ProfileUserNameDefault));
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.ProfileCountryName, PrefKeys.ProfileCountryNameDefault));
    }

    [Fact]
    public void The_two_readers_of_the_best_easy_score_see_different_defaults_until_it_is_written()
    {
        // The default belongs to the caller and not to the store: the same missing key reads as 1
        // for the game-over comparison and as 0 elsewhere.
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.LrScore, PrefKeys.LrScoreGameOverDefault));
        Assert.Equal(0f, PlayerPrefs.GetFloat(PrefKeys.LrScore, PrefKeys.LrScoreDefault));

        // 37.5 differs from both defaults and is exact in binary, so plain equality shows that
        // neither default is used any more.
        PlayerPrefs.SetFloat(PrefKeys.LrScore, 37.5f);

        Assert.Equal(37.5f, PlayerPrefs.GetFloat(PrefKeys.LrScore, PrefKeys.LrScoreGameOverDefault));
        Assert.Equal(37.5f, PlayerPrefs.GetFloat(PrefKeys.LrScore, PrefKeys.LrScoreDefault));
    }
}
