namespace Crumbo.Game.Shop;

/// <summary>One trail of the trail shop.</summary>
public sealed record TrailItem(int Number, string Title, int Price, string MultiplierNote)
{
    /// <summary>"trail2" … "trail8", as parked in "buyTrail-prefs".</summary>
    public string Name => "trail" + Number;
    public string PriceText => Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public bool IsFree => Price == 0;
}

/// <summary>The eight trails: trail 1 is free, trail 8 doubles the catapult score multiplier.</summary>
public static class TrailTable
{
    public static readonly IReadOnlyList<TrailItem> All =
    [
        new(1, "Trail 1", 0, ""),
        new(2, "Trail 2", 50, ""),
        new(3, "Trail 3", 50, ""),
        new(4, "Trail 4", 50, ""),
        new(5, "Trail 5", 50, ""),
        new(6, "Trail 6", 50, ""),
        new(7, "Trail 7", 100, ""),
        new(8, "Trail 8", 200, "X = 2 * X"),
    ];

    public static TrailItem? Find(int number) => number is >= 1 and <= 8 ? All[number - 1] : null;

    /// <summary>The paid trail named "trail2" … "trail8", or null.</summary>
    public static TrailItem? FindPaid(string? name) => All.FirstOrDefault(t => !t.IsFree && t.Name == name);

    /// <summary>
    /// The level select page the trail shop's play button opens for level <paramref name="level"/>: the page
    /// that shows it (the level set pages end early, so a flat 24 to a page would open the wrong one for 61
    /// and beyond); null for a number beyond the last level.
    /// </summary>
    public static string? LevelsPageFor(int level) => Common.SceneNames.LevelsPageHolding(level);
}
