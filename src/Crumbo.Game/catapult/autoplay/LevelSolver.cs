using System.Diagnostics;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform.Hosting;

namespace Crumbo.Game.Catapult;

/// <summary>How one try of a shot sequence ended.</summary>
public readonly record struct TryOutcome(bool Passed, bool Failed, int BricksLeft, float Disturbance, float Score)
{
    /// <summary>Better tries first: passed, then fewer bricks left, then the standing bricks moved furthest.</summary>
    public static int Compare(TryOutcome a, TryOutcome b)
    {
        if (a.Failed != b.Failed) return a.Failed ? 1 : -1;
        if (a.Passed != b.Passed) return a.Passed ? -1 : 1;
        if (a.BricksLeft != b.BricksLeft) return a.BricksLeft.CompareTo(b.BricksLeft);
        return b.Disturbance.CompareTo(a.Disturbance);
    }
}

/// <summary>What the solver found for a level.</summary>
public sealed record SolveResult(int Level, int Balls, int OneStart, bool Solved, IReadOnlyList<CatapultShot> Shots, int BricksLeft, int Tries, TimeSpan Time)
{
    /// <summary>Why the level was not searched at all (its layout does not fit or does not stand still), else null.</summary>
    public string? Problem { get; init; }

    public LevelSolution ToSolution() => new()
    {
        Level = Level,
        Shots = Shots.Select(s => new SolutionShot { X = s.X, Y = s.Y, Bomb = s.Bomb }).ToList(),
    };
}

/// <summary>
/// Searches a level for shots that pass it with three stars, playing every try through the real level
/// scene with pointer input (<see cref="LevelRun"/>): shot after shot it tries a coarse fan of pulls
/// (launch angles towards the bricks, pull lengths up to the full stretch), refines the best of them on
/// a finer grid, and keeps the few best sequences for the next shot. At most <c>oneStart</c> balls are
/// used; the bonus bomb catapult's shot is free and is tried as well. Pulls are kept to two decimals, so a
/// recorded solution replays exactly.
/// </summary>
public sealed class LevelSolver(int level)
{
    /// <summary>Sequences kept from one shot to the next.</summary>
    public int BeamWidth { get; init; } = 2;
    /// <summary>Coarse pulls refined on the finer grid, per sequence.</summary>
    public int Refined { get; init; } = 4;
    /// <summary>Gives up after this long and reports the best found.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromMinutes(6);

    private int _tries;

    public SolveResult Solve()
    {
        var clock = Stopwatch.StartNew();
        var record = LevelTable.Default.FirstOrDefault(r => r.levelNumber == level);
        if (record.levelNumber != level) throw new ArgumentOutOfRangeException(nameof(level), level, "no such level");
        using var run = new LevelRun();
        if (Unfit(run, record) is { } problem)
            return new SolveResult(level, record.balls, record.oneStart, false, [], record.boxs, 0, clock.Elapsed) { Problem = problem };
        var (mainSides, bombSides, hasBomb) = Sides(run);

        var beam = new List<(List<CatapultShot> Shots, TryOutcome Outcome)> { (new(), new TryOutcome(false, false, record.boxs, 0, 0)) };
        (List<CatapultShot> Shots, TryOutcome Outcome) best = beam[0];
        var maxShots = record.oneStart + (hasBomb ? 1 : 0);
        for (var depth = 1; depth <= maxShots && clock.Elapsed < TimeLimit; depth++)
        {
            var next = new List<(List<CatapultShot>, TryOutcome)>();
            foreach (var (prefix, _) in beam)
            {
                var ballsUsed = prefix.Count(s => !s.Bomb);
                var bombUsed = prefix.Any(s => s.Bomb);
                var kinds = new List<bool>();
                if (ballsUsed < record.oneStart) kinds.Add(false);
                if (hasBomb && !bombUsed) kinds.Add(true);
                foreach (var bomb in kinds)
                {
                    var sides = bomb ? bombSides : mainSides;
                    var coarse = new List<(CatapultShot Shot, TryOutcome Outcome)>();
                    foreach (var shot in Fan(sides, bomb, coarse: true, around: null))
                    {
                        var o = Try(run, prefix, shot);
                        if (o.Passed) return Done(record, prefix, shot, o, clock);
                        coarse.Add((shot, o));
                    }
                    coarse.Sort((a, b) => TryOutcome.Compare(a.Outcome, b.Outcome));
                    var found = new List<(CatapultShot Shot, TryOutcome Outcome)>(coarse);
                    foreach (var (centre, _) in coarse.Where(c => !c.Outcome.Failed).Take(Refined))
                    {
                        if (clock.Elapsed >= TimeLimit) break;
                        foreach (var shot in Fan(sides, bomb, coarse: false, around: centre))
                        {
                            var o = Try(run, prefix, shot);
                            if (o.Passed) return Done(record, prefix, shot, o, clock);
                            found.Add((shot, o));
                        }
                    }
                    found.Sort((a, b) => TryOutcome.Compare(a.Outcome, b.Outcome));
                    foreach (var (shot, o) in found.Where(f => !f.Outcome.Failed).Take(BeamWidth))
                        next.Add(([.. prefix, shot], o));
                }
            }
            if (next.Count == 0) break;
            next.Sort((a, b) => TryOutcome.Compare(a.Item2, b.Item2));
            beam = next.Take(BeamWidth).ToList();
            if (TryOutcome.Compare(beam[0].Outcome, best.Outcome) < 0) best = beam[0];
        }
        return new SolveResult(level, record.balls, record.oneStart, false, best.Shots, best.Outcome.BricksLeft, _tries, clock.Elapsed);
    }

    /// <summary>What keeps the level from being searched: a layout that misses or does not fit its record, or bricks that fall by themselves.</summary>
    private string? Unfit(LevelRun run, LevelTuning record)
    {
        if (LevelLayouts.Get(level) is not { } layout) return "no layout";
        var faults = LevelLayouts.Check(layout, LevelTable.CreateDefaultLevels()[level - 1]);
        if (faults.Count > 0) return faults[0];
        var host = run.Open(level, frames: 1);
        host.RunSeconds(5);
        if (GameConstants.NO_OF_BOXS != record.boxs) return $"{record.boxs - GameConstants.NO_OF_BOXS} bricks fell by themselves";
        foreach (var brick in host.Engine.FindObjectsOfType<BoxController>())
            if (MathF.Abs(MathF.IEEERemainder(brick.Transform.Rotation, 360f)) > 1f) return $"the brick at {brick.Transform.Position} tipped over by itself";
        return null;
    }

    private SolveResult Done(LevelTuning record, List<CatapultShot> prefix, CatapultShot last, TryOutcome o, Stopwatch clock) =>
        new(level, record.balls, record.oneStart, true, [.. prefix, last], o.BricksLeft, _tries, clock.Elapsed);

    /// <summary>Which way each catapult should throw: towards the bricks on either side of it.</summary>
    private (int[] Main, int[] Bomb, bool HasBomb) Sides(LevelRun run)
    {
        var host = run.Open(level);
        var bricks = host.Engine.FindObjectsOfType<BoxController>().Select(b => b.Transform.Position.X).ToList();
        int[] SidesFrom(BallController? ball)
        {
            if (ball?.catapult is not { } anchor || bricks.Count == 0) return [1, -1];
            var sides = new List<int>();
            if (bricks.Any(x => x > anchor.Position.X)) sides.Add(1);
            if (bricks.Any(x => x < anchor.Position.X)) sides.Add(-1);
            return sides.ToArray();
        }
        var bomb = LevelRun.WaitingBall(host, bomb: true);
        return (SidesFrom(LevelRun.WaitingBall(host, bomb: false)), SidesFrom(bomb), bomb is not null);
    }

    /// <summary>
    /// Pulls to try: the coarse fan spans launch angles from 20° below to 80° above the horizontal and
    /// pulls from a tenth of the stretch to the whole of it; the fine grid lies close around one pull.
    /// </summary>
    private static IEnumerable<CatapultShot> Fan(int[] sides, bool bomb, bool coarse, CatapultShot? around)
    {
        var max = CatapultTemplates.MaxStretch;
        if (coarse)
        {
            foreach (var side in sides)
                for (var angle = -20f; angle <= 80f + 1e-3f; angle += 6f)
                    for (var f = 0.1f; f <= 1.0001f; f += 0.075f)
                        yield return Shot(side, angle, f * max, bomb);
            yield break;
        }
        var c = around!.Value;
        var length = MathF.Sqrt(c.X * c.X + c.Y * c.Y);
        var launch = new Vector2(-c.X, -c.Y);
        var sideOf = launch.X >= 0 ? 1 : -1;
        var angleOf = MathF.Atan2(launch.Y, MathF.Abs(launch.X)) * 180f / MathF.PI;
        for (var da = -2.4f; da <= 2.41f; da += 1.2f)
            for (var dl = -0.1f; dl <= 0.101f; dl += 0.05f)
            {
                if (da == 0 && dl == 0) continue;
                var l = Math.Clamp(length + dl * max / 3f, 0.05f * max, max);
                yield return Shot(sideOf, angleOf + da, l, bomb);
            }
    }

    private static CatapultShot Shot(int side, float angleDegrees, float length, bool bomb)
    {
        var a = angleDegrees * MathF.PI / 180f;
        // the ball flies away from the pull: pulling down and back throws it up and forward
        var x = -side * MathF.Cos(a) * length;
        var y = -MathF.Sin(a) * length;
        return new CatapultShot(MathF.Round(x, 2), MathF.Round(y, 2), bomb);
    }

    private TryOutcome Try(LevelRun run, List<CatapultShot> prefix, CatapultShot shot)
    {
        _tries++;
        return Play(run, level, [.. prefix, shot]);
    }

    /// <summary>Plays a sequence of shots from the level's start and tells how it ended.</summary>
    public static TryOutcome Play(LevelRun run, int level, IReadOnlyList<CatapultShot> shots)
    {
        var host = run.Open(level);
        var start = host.Engine.FindObjectsOfType<BoxController>().ToDictionary(b => b, b => b.Transform.Position);
        foreach (var shot in shots)
        {
            if (!LevelRun.Fire(host, shot)) return new TryOutcome(false, true, GameConstants.NO_OF_BOXS, 0, GameConstants.SCORE);
            if (GameConstants.NO_OF_BOXS >= 100) return new TryOutcome(false, true, GameConstants.NO_OF_BOXS, 0, GameConstants.SCORE);
            if (GameConstants.NO_OF_BOXS <= 0) break;
        }
        var left = GameConstants.NO_OF_BOXS;
        var moved = 0f;
        foreach (var (brick, at) in start)
            if (!brick.IsDestroyed) moved += Vector2.Distance(at, brick.Transform.Position) + 2f * MathF.Max(0, at.Y - brick.Transform.Position.Y);
        var passed = left <= 0 && shots.Count(s => !s.Bomb) <= (LevelTable.Default.First(r => r.levelNumber == level).oneStart);
        return new TryOutcome(passed, false, left, moved, GameConstants.SCORE);
    }

    /// <summary>
    /// Replays a recorded solution through the level scene and reports whether it passed with three stars
    /// (the success panel shown, three stars won); the host is left at the end for inspection.
    /// </summary>
    public static bool Replay(LevelRun run, LevelSolution solution, out HeadlessHost host, out string why)
    {
        host = run.Open(solution.Level);
        foreach (var (shot, i) in solution.Shots.Select((s, i) => (s, i)))
        {
            if (GameConstants.NO_OF_BOXS <= 0) { why = $"passed before shot {i + 1}"; return false; }
            if (!LevelRun.Fire(host, shot.ToShot())) { why = $"no ball to fire for shot {i + 1}"; return false; }
            if (GameConstants.NO_OF_BOXS >= 100) { why = $"shot {i + 1} failed the level (TNT or water)"; return false; }
        }
        var panel = host.Engine.FindIncludingInactive("LevelSuccessPanel");
        var shown = panel is not null && host.RunUntil(() => panel.ActiveInHierarchy, 1200);
        var loader = host.Engine.FindObjectOfType<LevelLoader>();
        if (!shown || loader is null) { why = $"the success panel never showed ({GameConstants.NO_OF_BOXS} bricks left)"; return false; }
        if (loader.stars_i_won != 3) { why = $"{loader.stars_i_won} stars with {GameConstants.BALLS_USED} balls used"; return false; }
        why = "";
        return true;
    }
}
