using System.Globalization;
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Desktop.Tests;

/// <summary>
/// Catapult level 1 as the window's input files see it: where a point of its world lies on the
/// 1920×1080 reference screen, where its ball rests, and a data folder that opens the level at once.
/// </summary>
internal static class LevelOneInWindow
{
    public const float CameraSize = 14;

    public static LevelTuning Record => LevelTable.Default.First(r => r.levelNumber == 1);

    public static Vector2 Screen(Vector2 world)
    {
        var pixelsPerUnit = 1080 / (2 * CameraSize);
        return new Vector2(960 + world.X * pixelsPerUnit, 540 - world.Y * pixelsPerUnit);
    }

    /// <summary>Where the ball rests on the catapult, in world units (the level's camera size checked first).</summary>
    public static Vector2 BallAnchor()
    {
        var record = Record;
        Assert.Equal(CameraSize, record.cameraSize);
        return new Vector2(record.x, record.y) + CatapultTemplates.AnchorOffset;
    }

    public static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A data folder with the levels file made and the instructions read, so the level scene opens on the level.</summary>
    public static void PrepareData(string data)
    {
        Directory.CreateDirectory(data);
        LevelsFileWriter.Write(Path.Combine(data, "levels.lvl"), new LevelsList(LevelTable.CreateDefaultLevels()));
        new PreferencesStore(data).SetString(PrefKeys.ReadInst, PrefFlags.Y);
    }
}
