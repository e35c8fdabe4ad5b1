using System.Globalization;
using System.Text;
using Crumbo.Game.Catapult;

namespace Crumbo.Cli.LevelTools;

/// <summary>One idea a level can be built around.</summary>
public enum Idea
{
    Towers, Stacks, Posts, Shelf, Lit, Tnt, Mover, Lift, Spinner, Raft, Pit, Clearing, Paddle, Bomb, Water, Cliff, Gate,
}

/// <summary>
/// Proposes a catapult layout for a level from building blocks: towers of bricks on stands, rows of
/// posts, shelves, gates and cliffs, with the props that make a level different (TNT, moving and
/// spinning props, water with a floating log, a pit, clearing surfaces, a paddle with its boulder, a
/// bonus bomb catapult, flames). Everything is placed to fit the level's record: the counted bricks, the
/// catapult's place (with a stand under it when it stands above the floor), the view of its camera.
/// Set 1 builds each level around one idea, set 2 combines two, set 3 two or three with higher and
/// farther targets. The same level and variant always give the same layout; the solver proves it and
/// the contact sheet shows it before it is committed.
/// </summary>
public sealed class LayoutProposer
{
    private const float Brick = 1.5f;
    /// <summary>No piece comes nearer the catapult's anchor than this (the ball is pulled up to 6 units).</summary>
    private const float ClearOfAnchor = 7.2f;
    /// <summary>Room kept under the top of the view for the level's heads-up display.</summary>
    private const float HudRoom = 3.6f;

    private static readonly string[] Looks = LayoutKinds.BrickLooks;
    /// <summary>The ideas of set 1, one a level, in the order they are taught.</summary>
    private static readonly Idea[] SetOneOrder =
    [
        Idea.Towers, Idea.Stacks, Idea.Posts, Idea.Shelf, Idea.Lit, Idea.Tnt, Idea.Mover, Idea.Cliff, Idea.Lift, Idea.Spinner,
        Idea.Gate, Idea.Raft, Idea.Pit, Idea.Clearing, Idea.Paddle, Idea.Bomb, Idea.Water,
    ];
    private static readonly Idea[] Extras =
        [Idea.Lit, Idea.Tnt, Idea.Mover, Idea.Lift, Idea.Spinner, Idea.Raft, Idea.Pit, Idea.Clearing, Idea.Paddle, Idea.Bomb, Idea.Water, Idea.Cliff, Idea.Gate, Idea.Posts, Idea.Shelf, Idea.Stacks];

    private readonly LevelTuning _r;
    private readonly Random _rng;
    private readonly List<string> _pieces = new();
    private readonly List<(float X0, float X1, float Y0, float Y1)> _taken = new();
    private int _bricks;
    private readonly float _floor, _halfW, _top, _anchorX, _anchorY;
    private readonly int _dir;

    public LayoutProposer(LevelTuning record, int variant)
    {
        _r = record;
        _rng = new Random(record.levelNumber * 7919 + variant * 104729);
        _floor = LevelLoader.BoundaryTable(record.cameraSize).FloorY;
        _halfW = record.cameraSize * 16f / 9f;
        _top = record.cameraSize - HudRoom;
        _anchorX = record.x;
        _anchorY = record.y + 3.1f;
        _dir = record.x < 0 ? 1 : -1;
    }

    /// <summary>The set the level belongs to: 1, 2 or 3.</summary>
    public static int SetOf(int level) => level <= 60 ? 1 : level <= 174 ? 2 : 3;

    /// <summary>The ideas of a level: one in set 1, two in set 2, two or three in set 3.</summary>
    public List<Idea> IdeasFor(int variant)
    {
        var level = _r.levelNumber;
        var set = SetOf(level);
        var ideas = new List<Idea>();
        if (set == 1)
        {
            ideas.Add(SetOneOrder[(level - 13 + variant * 5) % SetOneOrder.Length]);
            return ideas;
        }
        var count = set == 2 ? 2 : 2 + _rng.Next(2);
        while (ideas.Count < count)
        {
            var idea = Extras[_rng.Next(Extras.Length)];
            if (!ideas.Contains(idea)) ideas.Add(idea);
        }
        return ideas;
    }

    public string Propose(int variant, out List<Idea> ideas)
    {
        ideas = IdeasFor(variant);
        var set = SetOf(_r.levelNumber);

        CatapultStand();
        var (regionStart, regionEnd) = Region();
        var width = MathF.Abs(regionEnd - regionStart);

        // groups of bricks: as many as the shots allow, fewer when the level has many bricks per shot
        var groups = Math.Clamp(Math.Min(_r.oneStart, _r.boxs), 1, 5);
        if (ideas.Contains(Idea.Bomb)) groups = Math.Min(groups + 1, _r.boxs);
        groups = Math.Min(groups, Math.Max(1, (int)(width / 3.2f)));
        var counts = Split(_r.boxs, groups);

        // props that take room of their own come first, in the slot nearest the catapult or the far wall
        var slots = Slots(regionStart, regionEnd, groups, ideas);
        for (var g = 0; g < groups; g++)
        {
            var (s0, s1) = slots[g];
            var motif = PickMotif(ideas, g, groups, counts[g], set);
            Build(motif, s0, s1, counts[g], set, ideas);
        }
        // the bricks that did not fit go on a last tower wherever there is room
        while (_bricks < _r.boxs)
        {
            var before = _bricks;
            Tower(Lerp(regionStart, regionEnd, (float)_rng.NextDouble()), _r.boxs - _bricks, set, lit: false, tries: 60);
            if (_bricks == before) break;
        }
        Decorate(ideas, regionStart, regionEnd);
        return ToJson(ideas);
    }

    public bool Complete => _bricks == _r.boxs;

    /// <summary>Bricks each shot must bring down on average.</summary>
    private int PerShot => (_r.boxs + _r.oneStart - 1) / _r.oneStart;

    // ---------------------------------------------------------------- the catapult and the room for bricks

    private void CatapultStand()
    {
        var surface = _r.y - 0.55f;
        if (surface - _floor < 0.35f) return;
        var w = R2(3.4f + (float)_rng.NextDouble() * 1.6f);
        var h = surface - _floor;
        Add("stand", _r.x, _floor + h / 2, w, h, look: "stone", reserve: false);
        _taken.Add((_r.x - w / 2, _r.x + w / 2, _floor, surface + 6f));
    }

    /// <summary>Where bricks may go: from clear of the catapult to near the far side of the view.</summary>
    private (float Start, float End) Region()
    {
        var start = _anchorX + _dir * ClearOfAnchor;
        var end = _dir * (_halfW - 1.4f);
        return (start, end);
    }

    private List<(float, float)> Slots(float start, float end, int groups, List<Idea> ideas)
    {
        var list = new List<(float, float)>();
        var span = end - start;
        // uneven slots: some levels crowd the bricks far away, some spread them
        var weights = Enumerable.Range(0, groups).Select(_ => 0.7f + (float)_rng.NextDouble() * 0.6f).ToArray();
        var total = weights.Sum();
        var at = start;
        for (var g = 0; g < groups; g++)
        {
            var next = at + span * weights[g] / total;
            list.Add((at, next));
            at = next;
        }
        return list;
    }

    private static int[] Split(int bricks, int groups)
    {
        var counts = new int[groups];
        for (var i = 0; i < bricks; i++) counts[i % groups]++;
        return counts;
    }

    // ---------------------------------------------------------------- motifs

    private enum Motif { Tower, Posts, Shelf, Gate, Mover, Lift, Raft, Cliff }

    private Motif PickMotif(List<Idea> ideas, int g, int groups, int count, int set)
    {
        // each idea shows in one group; the others are towers, posts and shelves
        var special = new List<Motif>();
        if (ideas.Contains(Idea.Mover)) special.Add(Motif.Mover);
        if (ideas.Contains(Idea.Lift)) special.Add(Motif.Lift);
        if (ideas.Contains(Idea.Raft)) special.Add(Motif.Raft);
        if (ideas.Contains(Idea.Cliff)) special.Add(Motif.Cliff);
        if (ideas.Contains(Idea.Gate)) special.Add(Motif.Gate);
        if (ideas.Contains(Idea.Posts)) special.Add(Motif.Posts);
        if (ideas.Contains(Idea.Shelf)) special.Add(Motif.Shelf);
        var pick = g == groups - 1 - (groups > 1 ? _rng.Next(2) : 0) && special.Count > 0 ? special[_rng.Next(special.Count)] : (Motif?)null;
        if (special.Count > 1 && g == 0) pick = special[0];
        if (pick is Motif m && (m is Motif.Mover or Motif.Lift or Motif.Raft) && count > 3) pick = Motif.Tower;
        if (pick is not null) return pick.Value;
        if (ideas.Contains(Idea.Stacks)) return Motif.Tower;
        return (set, _rng.Next(6)) switch
        {
            (1, < 4) => Motif.Tower,
            (1, _) => count >= 2 ? Motif.Shelf : Motif.Tower,
            (_, 0 or 1) => Motif.Tower,
            (_, 2) => count >= 2 ? Motif.Posts : Motif.Tower,
            (_, 3) => count >= 2 ? Motif.Shelf : Motif.Tower,
            (_, 4) => Motif.Gate,
            _ => Motif.Tower,
        };
    }

    private void Build(Motif motif, float s0, float s1, int count, int set, List<Idea> ideas)
    {
        var lit = ideas.Contains(Idea.Lit);
        var lo = MathF.Min(s0, s1);
        var hi = MathF.Max(s0, s1);
        var centre = (lo + hi) / 2;
        var room = hi - lo;
        var built = false;
        switch (motif)
        {
            case Motif.Posts when room >= 4: built = Posts(lo, hi, count, set, lit); break;
            case Motif.Shelf: built = Shelf(centre, count, set, lit); break;
            case Motif.Gate when room >= 5: built = Gate(centre, count, set); break;
            case Motif.Mover when room >= 7: built = Mover(lo, hi, count, set); break;
            case Motif.Lift: built = Lift(centre, count, set); break;
            case Motif.Raft when room >= 9: built = Raft(centre, count); break;
            case Motif.Cliff when room >= 5: built = Cliff(centre, count, set); break;
        }
        if (!built) Tower(centre, count, set, lit, tries: 30, spread: room / 2);
    }

    /// <summary>A stand with a stack of bricks on it.</summary>
    private bool Tower(float x, int count, int set, bool lit, int tries = 1, float spread = 0)
    {
        for (var t = 0; t < tries; t++)
        {
            var cx = R2(x + (t == 0 ? 0 : ((float)_rng.NextDouble() * 2 - 1) * MathF.Max(spread, 1.5f)));
            // a level with many bricks a shot gets tall narrow columns that one hit topples whole
            var stack = Math.Min(count, Math.Max(1 + _rng.Next(set == 1 ? 3 : 5), PerShot));
            var size = stack >= 4 || _rng.Next(4) == 0 ? 1.2f : Brick;
            if (_floor + 1f + stack * size > _top) stack = Math.Max(1, (int)((_top - _floor - 1f) / size));
            var w = R2(size + 0.2f + (float)_rng.NextDouble() * 0.8f);
            var maxH = _top - _floor - stack * size - 0.3f;
            var h = R2(MathF.Min(maxH, 1.0f + (float)_rng.NextDouble() * (set == 3 ? 9f : set == 2 ? 7.5f : 6f)));
            if (h < 0.8f) continue;
            if (!Free(cx - w / 2 - 0.4f, cx + w / 2 + 0.4f, _floor, _floor + h + stack * size + 0.2f)) continue;
            Add(lit && _rng.Next(3) > 0 ? "lit-stand" : "stand", cx, _floor + h / 2, w, h, look: _rng.Next(2) == 0 ? "wood" : "stone");
            var y = _floor + h;
            for (var i = 0; i < stack; i++)
            {
                AddBrick(cx, y + size / 2, size);
                y += size;
            }
            if (count > stack) Tower(x, count - stack, set, lit, tries: 40, spread: MathF.Max(spread, 3f));
            return true;
        }
        return false;
    }

    /// <summary>A row of thin posts, one or two bricks on each, that a flat shot can sweep.</summary>
    private bool Posts(float lo, float hi, int count, int set, bool lit)
    {
        var perPost = count >= 6 && _rng.Next(2) == 0 ? 2 : 1;
        var posts = (count + perPost - 1) / perPost;
        var gap = 2.1f + (float)_rng.NextDouble() * 0.6f;
        var need = posts * gap;
        if (need > hi - lo) return false;
        var start = lo + ((hi - lo) - need) / 2 + gap / 2;
        var baseH = 1.5f + (float)_rng.NextDouble() * (set == 1 ? 3f : 5f);
        var stair = _rng.Next(3) - 1; // falling, level or rising row
        var left = count;
        for (var i = 0; i < posts; i++)
        {
            var x = R2(start + i * gap);
            var h = R2(MathF.Max(0.8f, baseH + stair * i * 0.7f));
            var n = Math.Min(perPost, left);
            if (_floor + h + n * Brick > _top) h = R2(_top - _floor - n * Brick);
            if (!Free(x - 0.9f, x + 0.9f, _floor, _floor + h + n * Brick)) return left != count && FinishAsTower(x, left, set, lit);
            Add(lit ? "lit-stand" : "stand", x, _floor + h / 2, 0.7f, h, look: "stone");
            for (var k = 0; k < n; k++) AddBrick(x, _floor + h + Brick * (k + 0.5f), Brick);
            left -= n;
        }
        return true;
    }

    private bool FinishAsTower(float x, int left, int set, bool lit)
    {
        Tower(x, left, set, lit, tries: 40, spread: 4);
        return true;
    }

    /// <summary>A wide stand with a row of bricks and, when there are enough, a smaller row on top.</summary>
    private bool Shelf(float x, int count, int set, bool lit)
    {
        var size = count >= 6 ? 1.2f : Brick;
        var row = Math.Min(count, count >= 3 ? (count + 1) / 2 + (count >= 7 ? 1 : 0) : count);
        row = Math.Min(row, 5);
        var w = R2(row * (size + 0.05f) + 0.3f);
        var upper = Math.Min(count - row, Math.Max(0, row - 1));
        var third = Math.Min(count - row - upper, Math.Max(0, upper - 1));
        var h = R2(1.2f + (float)_rng.NextDouble() * (set == 1 ? 4f : 6.5f));
        var height = (1 + (upper > 0 ? 1 : 0) + (third > 0 ? 1 : 0)) * size;
        if (_floor + h + height > _top) h = R2(_top - _floor - height - 0.1f);
        if (h < 0.8f) return false;
        x = R2(x);
        if (!Free(x - w / 2 - 0.4f, x + w / 2 + 0.4f, _floor, _floor + h + height)) return false;
        Add(lit ? "lit-stand" : "stand", x, _floor + h / 2, w, h, look: _rng.Next(2) == 0 ? "wood" : "stone");
        var y = _floor + h;
        foreach (var n in new[] { row, upper, third })
        {
            if (n <= 0) break;
            var first = x - (n - 1) * (size + 0.05f) / 2;
            for (var i = 0; i < n; i++) AddBrick(R2(first + i * (size + 0.05f)), y + size / 2, size);
            y += size;
        }
        var rest = count - row - upper - third;
        if (rest > 0) Tower(x, rest, set, lit, tries: 40, spread: 4);
        return true;
    }

    /// <summary>Two posts with a beam across them, bricks on the beam.</summary>
    private bool Gate(float x, int count, int set)
    {
        var span = 3.5f + (float)_rng.NextDouble() * 1.5f;
        var h = R2(2.2f + (float)_rng.NextDouble() * (set == 1 ? 3f : 5f));
        var n = Math.Min(count, 3);
        var stack = count > 3 ? Math.Min(count - 3, 2) : 0;
        if (_floor + h + 0.4f + (1 + (stack > 0 ? 1 : 0)) * Brick > _top) return false;
        x = R2(x);
        if (!Free(x - span / 2 - 0.6f, x + span / 2 + 0.6f, _floor, _floor + h + 0.4f + 3 * Brick)) return false;
        var look = _rng.Next(2) == 0 ? "wood" : "stone";
        foreach (var px in new[] { x - span / 2 + 0.3f, x + span / 2 - 0.3f })
            Add("stand", R2(px), _floor + h / 2, 0.6f, h, look: look);
        Add("stand", x, _floor + h + 0.2f, R2(span + 0.4f), 0.4f, look: "wood");
        var y = _floor + h + 0.4f;
        var first = x - (n - 1) * (Brick + 0.1f) / 2;
        for (var i = 0; i < n; i++) AddBrick(R2(first + i * (Brick + 0.1f)), y + Brick / 2, Brick);
        for (var i = 0; i < stack; i++) AddBrick(R2(first + i * (Brick + 0.1f) + (Brick + 0.1f) / 2), y + Brick * 1.5f, Brick);
        var rest = count - n - stack;
        if (rest > 0) Tower(x, rest, set, false, tries: 40, spread: 4);
        return true;
    }

    /// <summary>A platform sliding left and right with one or two bricks riding on it.</summary>
    private bool Mover(float lo, float hi, int count, int set)
    {
        var n = Math.Min(count, 2);
        var w = n == 1 ? 3f : 4.4f;
        var travel = MathF.Min(hi - lo - w - 1f, 8f);
        if (travel < 2.5f) return false;
        var y = R2(_floor + 2.5f + (float)_rng.NextDouble() * MathF.Min(7f, _top - _floor - 6f));
        var from = R2(lo + w / 2 + 0.5f);
        var to = R2(from + travel);
        if (!Free(from - w / 2, to + w / 2, y - 1.5f, y + 0.3f + Brick * 1.2f)) return false;
        var start = R2(Lerp(from, to, 0.25f + (float)_rng.NextDouble() * 0.5f));
        var speed = R2(1.2f + (float)_rng.NextDouble() * (set == 1 ? 0.8f : 1.4f));
        _pieces.Add(Piece("slide-sideways", start, y, w, 0.6f, $"\"speed\": {F(speed)}, \"from\": {F(from)}, \"to\": {F(to)}"));
        _taken.Add((from - w / 2, to + w / 2, y - 1.5f, y + 0.3f + Brick * 1.2f));
        for (var i = 0; i < n; i++) AddBrick(R2(start + (n == 1 ? 0 : (i - 0.5f) * 2f)), y + 0.3f + Brick / 2, Brick);
        if (count > n) Tower((lo + hi) / 2, count - n, set, false, tries: 40, spread: 5);
        return true;
    }

    /// <summary>A platform moving up and down between two posts, bricks riding on it.</summary>
    private bool Lift(float x, int count, int set)
    {
        var n = Math.Min(count, 2);
        var stack = n;
        var w = 3.4f;
        var low = R2(_floor + 1.2f + (float)_rng.NextDouble() * 1.5f);
        var high = R2(MathF.Min(_top - stack * Brick - 0.8f, low + 3.5f + (float)_rng.NextDouble() * 4f));
        if (high - low < 2.5f) return false;
        x = R2(x);
        if (!Free(x - w / 2 - 1.2f, x + w / 2 + 1.2f, _floor, high + stack * Brick + 0.4f)) return false;
        var start = R2(Lerp(low, high, 0.3f + (float)_rng.NextDouble() * 0.4f));
        var speed = R2(1f + (float)_rng.NextDouble() * (set == 1 ? 0.6f : 1.2f));
        _pieces.Add(Piece("slide-up-down", x, start, w, 0.6f, $"\"speed\": {F(speed)}, \"from\": {F(low)}, \"to\": {F(high)}"));
        _taken.Add((x - w / 2 - 1.2f, x + w / 2 + 1.2f, _floor, high + stack * Brick + 0.4f));
        // two thin stone posts mark the lift's shaft
        var postH = R2(high - _floor - 0.5f);
        foreach (var px in new[] { x - w / 2 - 0.75f, x + w / 2 + 0.75f })
            Add("platform", R2(px), _floor + postH / 2, 0.6f, postH, reserve: false);
        for (var i = 0; i < stack; i++) AddBrick(x, start + 0.3f + Brick * (i + 0.5f), Brick);
        if (count > n) Tower(x + _dir * 5, count - n, set, false, tries: 40, spread: 4);
        return true;
    }

    /// <summary>A pool with stone banks and a log floating across it, bricks on the log.</summary>
    private bool Raft(float x, int count)
    {
        var pool = R2(5.5f + (float)_rng.NextDouble() * 1.5f);
        var depth = 1.6f;
        var bank = 2.5f;
        x = R2(x);
        if (!Free(x - pool / 2 - bank, x + pool / 2 + bank, _floor, _floor + depth + 0.7f + 4 * Brick)) return false;
        Add("water", x, _floor + depth / 2, pool, depth, reserve: false);
        Add("platform", R2(x - pool / 2 - bank / 2), _floor + (depth + 0.05f) / 2, bank, depth + 0.05f, reserve: false);
        Add("platform", R2(x + pool / 2 + bank / 2), _floor + (depth + 0.05f) / 2, bank, depth + 0.05f, reserve: false);
        var logY = _floor + depth + 0.05f + 0.35f;
        Add("log", x, logY, R2(pool + 1.2f), 0.7f, reserve: false);
        var n = Math.Min(count, 3);
        for (var i = 0; i < n; i++) AddBrick(x, logY + 0.35f + 1.4f * (i + 0.5f), 1.4f);
        _taken.Add((x - pool / 2 - bank, x + pool / 2 + bank, _floor, _floor + depth + 0.7f + 4 * Brick));
        if (count > n) Tower(x + _dir * 6, count - n, 2, false, tries: 40, spread: 4);
        return true;
    }

    /// <summary>A broad stone cliff with bricks at its edge.</summary>
    private bool Cliff(float x, int count, int set)
    {
        var w = R2(4f + (float)_rng.NextDouble() * 3f);
        var h = R2(MathF.Min(_top - _floor - 2 * Brick - 0.5f, 4f + (float)_rng.NextDouble() * (set == 1 ? 4f : 7f)));
        if (h < 2.5f) return false;
        x = R2(x);
        if (!Free(x - w / 2 - 0.3f, x + w / 2 + 0.3f, _floor, _floor + h + 2 * Brick)) return false;
        Add("stand", x, _floor + h / 2, w, h, look: "stone");
        var n = Math.Min(count, 3);
        // the bricks stand at the cliff's near edge, one stacked on another when three
        var edge = x - _dir * (w / 2 - Brick / 2 - 0.1f);
        for (var i = 0; i < Math.Min(n, 2); i++) AddBrick(R2(edge + _dir * i * (Brick + 0.15f)), _floor + h + Brick / 2, Brick);
        if (n == 3) AddBrick(R2(edge), _floor + h + Brick * 1.5f, Brick);
        if (count > n) Tower(x + _dir * 5, count - n, set, false, tries: 40, spread: 5);
        return true;
    }

    // ---------------------------------------------------------------- props around the bricks

    private void Decorate(List<Idea> ideas, float start, float end)
    {
        var lo = MathF.Min(start, end);
        var hi = MathF.Max(start, end);
        foreach (var idea in ideas)
        {
            switch (idea)
            {
                case Idea.Tnt: Tnt(); break;
                case Idea.Spinner: Spinner(lo, hi); break;
                case Idea.Pit: FloorSurface("hidden-border", lo, hi, 0.4f); break;
                case Idea.Clearing: FloorSurface("clearing", lo, hi, 0.5f); break;
                case Idea.Water: Pool(lo, hi); break;
                case Idea.Paddle: Paddle(); break;
                case Idea.Bomb: BombCatapult(); break;
            }
        }
        // flames on short posts at the edges of the field in some levels
        if (_rng.Next(5) == 0) Flames(_dir > 0 ? hi : lo);
    }

    /// <summary>TNT on a tower's top, or on a low stand of its own in front of the bricks.</summary>
    private void Tnt()
    {
        var tops = TowerTops().ToList();
        var count = 1 + (SetOf(_r.levelNumber) == 3 ? _rng.Next(2) : 0);
        for (var i = 0; i < count; i++)
        {
            if (tops.Count > 0 && _rng.Next(2) == 0)
            {
                var (x, y, size) = tops[_rng.Next(tops.Count)];
                tops.RemoveAll(t => t.X == x);
                if (y + size > _top) continue;
                Add("tnt", x, y + size / 2, size, size, reserve: false);
                continue;
            }
            // in the way: between the catapult and the nearest bricks, low
            var nearest = _pieces.Count == 0 ? 0 : NearestBrickX();
            var tx = R2(Lerp(_anchorX + _dir * ClearOfAnchor, nearest, 0.5f));
            var h = R2(1f + (float)_rng.NextDouble() * 3f);
            if (!Free(tx - 1.2f, tx + 1.2f, _floor, _floor + h + Brick)) continue;
            Add("stand", tx, _floor + h / 2, 1.8f, h, look: "stone");
            Add("tnt", tx, _floor + h + Brick / 2, Brick, Brick, reserve: false);
        }
    }

    private void Spinner(float lo, float hi)
    {
        for (var t = 0; t < 30; t++)
        {
            var len = R2(4f + (float)_rng.NextDouble() * 3f);
            var x = R2(Lerp(lo, hi, (float)_rng.NextDouble()));
            var y = R2(_floor + 4f + (float)_rng.NextDouble() * MathF.Max(1f, _top - _floor - 6f - len / 2));
            if (y + len / 2 > _top + HudRoom - 0.5f) continue;
            if (!Free(x - len / 2 - 0.3f, x + len / 2 + 0.3f, y - len / 2 - 0.3f, y + len / 2 + 0.3f)) continue;
            // a thin post holds the spinner's hub
            var postH = R2(y - _floor - 0.3f);
            Add("stand", x, _floor + postH / 2, 0.5f, postH, look: "stone", reserve: false);
            var speed = R2((_rng.Next(2) == 0 ? -1 : 1) * (1f + (float)_rng.NextDouble() * 2f));
            _pieces.Add(Piece("spinner", x, y, len, 0.5f, $"\"speed\": {F(speed)}"));
            _taken.Add((x - len / 2 - 0.3f, x + len / 2 + 0.3f, y - len / 2 - 0.3f, y + len / 2 + 0.3f));
            return;
        }
    }

    /// <summary>A low surface lying on the floor behind or between the bricks.</summary>
    private void FloorSurface(string kind, float lo, float hi, float h)
    {
        for (var t = 0; t < 30; t++)
        {
            var w = R2(3f + (float)_rng.NextDouble() * 4f);
            var x = R2(Lerp(lo + w / 2, hi - w / 2, (float)_rng.NextDouble()));
            if (!Free(x - w / 2, x + w / 2, _floor, _floor + h + 0.05f)) continue;
            Add(kind, x, _floor + h / 2, w, h);
            return;
        }
    }

    /// <summary>Water on the floor where a brick must not fall.</summary>
    private void Pool(float lo, float hi)
    {
        for (var t = 0; t < 30; t++)
        {
            var w = R2(2.5f + (float)_rng.NextDouble() * 3f);
            var x = R2(Lerp(lo + w / 2, hi - w / 2, (float)_rng.NextDouble()));
            if (!Free(x - w / 2 - 0.8f, x + w / 2 + 0.8f, _floor, _floor + 1.4f)) continue;
            Add("water", x, _floor + 0.6f, w, 1.2f);
            return;
        }
    }

    /// <summary>A paddle pinned above a tower, and a boulder on a post beside it that the ball can tip onto it.</summary>
    private void Paddle()
    {
        foreach (var (x, y, size) in TowerTops().OrderBy(_ => _rng.Next()))
        {
            var len = R2(5f + (float)_rng.NextDouble() * 2f);
            var py = R2(y + size + 1.6f);
            if (py > _top) continue;
            if (!Free(x - len / 2 - 0.2f, x + len / 2 + 0.2f, py - 0.6f, py + 0.6f)) continue;
            var speed = R2((_dir > 0 ? -1 : 1) * (60f + (float)_rng.NextDouble() * 60f));
            _pieces.Add(Piece("paddle", x, py, len, 0.4f, $"\"speed\": {F(speed)}"));
            // the boulder waits on a post just beyond the paddle's reach, level with it: knocked off, it
            // drops on the paddle's end and sets it turning
            var bx = R2(x - _dir * (len / 2 + 0.9f));
            var postTop = R2(py + 0.2f);
            if (postTop + 1.4f < _top + 1f && Free(bx - 0.75f, bx + 0.75f, _floor, postTop + 1.4f))
            {
                Add("stand", bx, _floor + (postTop - _floor) / 2, 0.9f, postTop - _floor, look: "stone", reserve: false);
                Add("boulder", bx, postTop + 0.7f, 1.4f, 1.4f, reserve: false);
                _taken.Add((bx - 0.75f, bx + 0.75f, _floor, postTop + 1.4f));
            }
            _taken.Add((x - len / 2 - 0.2f, x + len / 2 + 0.2f, py - len / 2, py + len / 2));
            return;
        }
    }

    /// <summary>A second catapult with a bomb ball on a high stand at the far side: a free shot from another angle.</summary>
    private void BombCatapult()
    {
        var x = R2(_dir * (_halfW - 3.2f));
        var footY = R2(MathF.Min(_top - 3.5f, _floor + 5f + (float)_rng.NextDouble() * 5f));
        var h = R2(footY - 0.55f - _floor);
        if (!Free(x - 1.7f, x + 1.7f, _floor, footY + 4f))
        {
            // no room at the wall: stand it on the floor behind the catapult instead
            x = R2(_anchorX - _dir * 9f);
            if (MathF.Abs(x) > _halfW - 2f || !Free(x - 1.7f, x + 1.7f, _floor, _floor + 4f)) return;
            _pieces.Add(Piece("bomb-catapult", x, R2(_floor + 0.53f), 1, 1));
            return;
        }
        Add("stand", x, _floor + h / 2, 3.4f, h, look: "stone", reserve: false);
        _pieces.Add(Piece("bomb-catapult", x, footY, 1, 1));
        _taken.Add((x - 1.7f, x + 1.7f, _floor, footY + 4f));
    }

    /// <summary>Flames on a short post at the far end of the field, by the wall.</summary>
    private void Flames(float farEnd)
    {
        var x = R2(farEnd);
        if (MathF.Abs(x) > _halfW - 0.6f || !Free(x - 0.5f, x + 0.5f, _floor, _floor + 2.6f)) return;
        Add("stand", x, _floor + 0.7f, 0.8f, 1.4f, look: "stone");
        _pieces.Add(Piece("flames", x, R2(_floor + 1.9f), 1.1f, 1.1f));
    }

    // ---------------------------------------------------------------- bookkeeping

    private IEnumerable<(float X, float Y, float Size)> TowerTops()
    {
        // the top brick of each column: a brick with no other brick right above it
        var bricks = _brickSpots;
        foreach (var b in bricks)
            if (!bricks.Any(o => MathF.Abs(o.X - b.X) < 0.3f && MathF.Abs(o.Y - (b.Y + b.Size)) < 0.05f) && !_moving.Contains(b))
                yield return (b.X, b.Y + b.Size / 2, b.Size);
    }

    private float NearestBrickX() => _brickSpots.OrderBy(b => MathF.Abs(b.X - _anchorX)).Select(b => b.X).DefaultIfEmpty(_anchorX + _dir * 12).First();

    private readonly List<(float X, float Y, float Size)> _brickSpots = new();
    private readonly HashSet<(float X, float Y, float Size)> _moving = new();

    private void AddBrick(float x, float y, float size)
    {
        if (_bricks >= _r.boxs) return;
        _pieces.Add(Piece("brick", x, y, size, size, $"\"look\": \"{Looks[_rng.Next(Looks.Length)]}\""));
        _brickSpots.Add((x, y, size));
        _taken.Add((x - size / 2, x + size / 2, y - size / 2, y + size / 2));
        _bricks++;
    }

    private void Add(string kind, float x, float y, float w, float h, string? look = null, bool reserve = true)
    {
        _pieces.Add(Piece(kind, x, y, w, h, look is null ? "" : $"\"look\": \"{look}\""));
        if (reserve) _taken.Add((x - w / 2, x + w / 2, y - h / 2, y + h / 2));
    }

    /// <summary>Room for a box: inside the view, clear of the catapult's pull and of everything placed.</summary>
    private bool Free(float x0, float x1, float y0, float y1)
    {
        if (x0 < -_halfW + 0.3f || x1 > _halfW - 0.3f || y1 > _top + 0.01f) return false;
        // nearest point of the box to the anchor
        var nx = Math.Clamp(_anchorX, x0, x1);
        var ny = Math.Clamp(_anchorY, y0, y1);
        if ((nx - _anchorX) * (nx - _anchorX) + (ny - _anchorY) * (ny - _anchorY) < ClearOfAnchor * ClearOfAnchor) return false;
        foreach (var t in _taken)
            if (x0 < t.X1 && x1 > t.X0 && y0 < t.Y1 && y1 > t.Y0) return false;
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float R2(float v) => MathF.Round(v, 2);
    private static string F(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    private static string Piece(string kind, float x, float y, float w, float h, string extra = "") =>
        $"{{\"kind\": \"{kind}\", \"x\": {F(x)}, \"y\": {F(y)}, \"w\": {F(w)}, \"h\": {F(h)}{(extra.Length > 0 ? ", " + extra : "")}}}";

    private string ToJson(List<Idea> ideas)
    {
        var level = _r.levelNumber;
        // the sky changes every four levels, as in the first twelve
        var background = ((level - 1) / 4 % 3) switch { 0 => "bg_day", 1 => "bg_sunset", _ => "bg_night" };
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\n  \"level\": {level},\n  \"background\": \"{background}\",\n  \"pieces\": [\n");
        for (var i = 0; i < _pieces.Count; i++) text.Append("    ").Append(_pieces[i]).Append(i + 1 < _pieces.Count ? ",\n" : "\n");
        text.Append("  ]\n}\n");
        return text.ToString();
    }
}
