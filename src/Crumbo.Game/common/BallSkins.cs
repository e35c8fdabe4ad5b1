using Crumbo.Platform;

namespace Crumbo.Game.Common;

/// <summary>One ball skin of the shop: its display texts, price and the colour its button takes when shown.</summary>
public sealed record BallSkin(string Name, string Title, string Speed, string Weight, string Multiplier, int Price, Color32 SelectionColor)
{
    public int Number => int.Parse(Name.AsSpan(4), provider: System.Globalization.CultureInfo.InvariantCulture);
    public bool IsFree => Price == 0;
}

/// <summary>The skins the ball shop sells ("ball2" … "ball8") and every game dresses its ball in; "ball1" is not a shop item.</summary>
public static class BallSkins
{
    public const int Price = 1000;
    public const string PriceText = "1000";
    public const string FreeBall = "ball2";

    public static readonly IReadOnlyList<BallSkin> All =
    [
        new("ball2", "Tennis Ball", "20", "15", "X = 1", 0, new Color32(252, 254, 109, 255)),
        new("ball3", "Bowling Ball", "15", "1000", "X = 7", Price, new Color32(219, 129, 253, 255)),
        new("ball4", "Cricket Ball", "21", "20", "X = 2", Price, new Color32(207, 91, 91, 255)),
        new("ball5", "Volleyball", "25", "30", "X = 3", Price, new Color32(255, 255, 102, 255)),
        new("ball6", "Football", "30", "35", "X = 4", Price, new Color32(255, 255, 255, 255)),
        new("ball7", "Basketball", "35", "40", "X = 6", Price, new Color32(255, 152, 3, 255)),
        new("ball8", "Neon Ball", "50", "50", "X = 5", Price, new Color32(182, 255, 0, 255)),
    ];

    /// <summary>The shop skin of that name, or null for any other name ("ball1" among them).</summary>
    public static BallSkin? Find(string? name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>The skins that are bought ("ball3" … "ball8").</summary>
    public static bool IsPaid(string? name) => Find(name) is { IsFree: false };
}
