using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

/// <summary>The first start makes the levels file, but never at the cost of progress already on disk.</summary>
[Collection("GameState")]
public class FirstStartTests
{
    [Fact]
    public void Progress_on_disk_survives_a_first_start_with_lost_preferences()
    {
        using var s = new ScreenHost();
        var manager = new LevelsManager();
        manager.ResetLevels();
        manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 2500f);
        Assert.Equal(PrefFlags.No, PlayerPrefs.GetString(PrefKeys.LevelsCreated, PrefKeys.LevelsCreatedDefault));

        s.Load("HomeScene1");

        var level1 = new LevelsManager().LoadCurrentLevel(1)!;
        Assert.Equal((3, "Yes", 2500f), (level1.numbersOfStars, level1.isLevelCompleted, level1.score));
        Assert.Equal(PrefFlags.Yes, PlayerPrefs.GetString(PrefKeys.LevelsCreated, PrefKeys.LevelsCreatedDefault));
    }

    [Fact]
    public void An_unreadable_file_at_first_start_is_moved_aside_whole_and_a_fresh_table_is_made()
    {
        using var s = new ScreenHost();
        var junk = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        File.WriteAllBytes(LevelsManager.FILE_PATH, junk);

        s.Load("HomeScene1");

        Assert.Equal(252, new LevelsManager().LoadAllLevels().Count);
        var aside = Directory.GetFiles(Path.GetDirectoryName(LevelsManager.FILE_PATH)!, "levels.lvl.unreadable-*");
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains("moved to", s.Log.ToString());
    }
}
