namespace Crumbo.Game.Flappy;

/// <summary>
/// How Flappy feels, by level task. The flyer's kick is one physics step of <see cref="UpForce"/> on
/// <see cref="FlyerMass"/> (the engine steps physics at a fixed rate, so a tap gives the same climb at any
/// frame rate): 200 × 0.02 / 0.7 ≈ 5.7 units per second up, against a pull of about 21.6 units per second
/// squared, a hop of about 0.75 units. Later tasks scroll faster and close the gap a little, down to a
/// floor that still leaves the flyer (0.84 across) a clear unit and more above and below a hop.
/// Columns keep the same spacing at every speed, so there is always as much room to climb or drop
/// between two of them.
/// </summary>
public sealed record FlappyTuning(float ScrollSpeed, float SpawnRate, float Gap)
{
    public const float UpForce = 200f;
    public const float FlyerMass = 0.7f;
    public const float GravityScale = 2.2f;
    public const float FlyerRadius = 0.42f;
    /// <summary>Distance from one column to the next.</summary>
    public const float ColumnSpacing = 6f;

    public const float FirstSpeed = 3f, SpeedStep = 0.15f, TopSpeed = 4.5f;
    public const float FirstGap = 3.6f, GapStep = 0.06f, SmallestGap = 3.0f;

    public static FlappyTuning ForLevel(int level)
    {
        var steps = Math.Max(0, level - 1);
        var speed = MathF.Min(FirstSpeed + SpeedStep * steps, TopSpeed);
        var gap = MathF.Max(FirstGap - GapStep * steps, SmallestGap);
        return new FlappyTuning(-speed, ColumnSpacing / speed, gap);
    }
}
