using System.Numerics;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.LineRun;

/// <summary>
/// The track's challenges: one piece is copied at the spawn point about every four seconds (the spawn
/// counter runs down at <see cref="frequency"/> per second), every live piece scrolls left at
/// <see cref="scrollSpeed"/>, and a piece that has gone past x = −60 is deleted. Which piece comes depends
/// on the world and on the run's challenge number, which brings certain pieces at fixed numbers. While the
/// run is over (GAME_OVER) nothing moves, spawns or goes.
/// </summary>
public sealed class LineRunChallengeController : Component
{
    public const float DeleteAtX = -60f;

    public float scrollSpeed = 15f;
    public List<Template> challenges = [];
    public float frequency = 0.25f;
    public float counter;
    public Vector2 challengesSpawnPoint;
    public string game = "";

    /// <summary>The index of the piece each spawn chose, in order (for the tests and the contact sheet).</summary>
    public List<int> Spawned { get; } = [];

    protected override void Start()
    {
        game = LineRunWorlds.StoredMode;
        Generate();
    }

    protected override void Update()
    {
        if (GameConstantsController.GAME_OVER)
        {
            // a frozen track: the pieces stop where they are
            foreach (var child in Transform.Children) SetSpeed(child.GameObject, Vector2.Zero);
            return;
        }
        if (counter < 0) Generate();
        else counter -= Time.DeltaTime * frequency;

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) ScrollChallenge(children[i].GameObject);
    }

    /// <summary>
    /// Moves one piece: its body is given the track's speed, so the physics carries it (and pushes the
    /// runner as a solid thing would) at the same rate at any frame rate; a piece without a body is moved
    /// by hand. One that has gone past x = −60 is deleted.
    /// </summary>
    public void ScrollChallenge(GameObject currentChallenge)
    {
        if (!SetSpeed(currentChallenge, new Vector2(-scrollSpeed, 0)))
            currentChallenge.Transform.Position -= Transform.Right * (scrollSpeed * Time.DeltaTime);
        if (currentChallenge.Transform.Position.X <= DeleteAtX) Destroy(currentChallenge);
    }

    /// <summary>Gives every body of a piece the speed (a moving thing on it has a body of its own); false when it has none.</summary>
    private static bool SetSpeed(GameObject piece, Vector2 velocity)
    {
        if (piece.GetComponent<PieceBodies>() is not { } bodies) return false;
        bodies.SetVelocity(velocity);
        return true;
    }

    private void Generate()
    {
        switch (game)
        {
            case LineRunWorlds.Easy: GenerateRandomChallengeEasy(); break;
            case LineRunWorlds.Medium: GenerateRandomChallengeMedium(); break;
            case LineRunWorlds.Hard: GenerateRandomChallengeHard(); break;
        }
    }

    public void GenerateRandomChallengeEasy() => SpawnFrom(LineRunWorlds.Easy);

    public void GenerateRandomChallengeMedium() => SpawnFrom(LineRunWorlds.Medium);

    public void GenerateRandomChallengeHard() => SpawnFrom(LineRunWorlds.Hard);

    private void SpawnFrom(string world)
    {
        if (challenges.Count == 0) return;
        var n = LineRunGameController.RANDOM_HARD_CHALLENGE;
        SpawnChallenge(ChallengeTable.Choose(world, n, challenges.Count, Random));
        LineRunGameController.RANDOM_HARD_CHALLENGE = n + 1;
        counter = 1f;
    }

    /// <summary>Copies piece <paramref name="index"/> at the spawn point as a child of the controller.</summary>
    public GameObject SpawnChallenge(int index)
    {
        Spawned.Add(index);
        var piece = Instantiate(challenges[index], challengesSpawnPoint, 0f, Transform);
        SetSpeed(piece, new Vector2(-scrollSpeed, 0));
        return piece;
    }
}

/// <summary>
/// Which piece the generators choose: by world and challenge number n, over a list of L pieces. The
/// opening numbers (n ≤ 5) take the first fourteen; some numbers bring the pieces 42 … 44 (and in the hard
/// world 45 onwards or the last three); the rest are drawn by chance from the world's pools.
/// </summary>
public static class ChallengeTable
{
    /// <summary>The range (both ends included) a world's row at number <paramref name="n"/> draws from, and the row's name.</summary>
    public static (int From, int To) RangeFor(string world, int n, int count, int draw) => world switch
    {
        LineRunWorlds.Easy => n <= 5 ? (0, 13)
            : n % 8 == 0 || n % 12 == 0 ? (42, 44)
            : draw == 0 ? (61, count - 4) : (0, 13),
        LineRunWorlds.Medium => n <= 5 ? (0, 13)
            : n % 8 == 0 || n % 12 == 0 || n % 13 == 0 ? (42, 44)
            : draw switch { 0 => (61, count - 4), 1 => (15, 40), _ => (0, 13) },
        LineRunWorlds.Hard => n <= 5 ? (0, 13)
            : n % 88 == 0 ? (45, count - 4)
            : n % 13 == 0 ? (42, 44)
            : n % 15 == 0 ? (count - 3, count - 1)
            : (0, count - 4),
        _ => throw new ArgumentException($"no challenges for the world \"{world}\"", nameof(world)),
    };

    /// <summary>Whether a row of this world at this number draws a coin toss first (easy: 0 or 1, medium: 0, 1 or 2).</summary>
    private static int DrawsFor(string world, int n) => world switch
    {
        LineRunWorlds.Easy when n > 5 && n % 8 != 0 && n % 12 != 0 => 2,
        LineRunWorlds.Medium when n > 5 && n % 8 != 0 && n % 12 != 0 && n % 13 != 0 => 3,
        _ => 0,
    };

    /// <summary>Whether the world's generator can ever choose piece <paramref name="index"/> of a list of <paramref name="count"/>.</summary>
    public static bool Draws(string world, int index, int count) => world switch
    {
        LineRunWorlds.Easy => index <= 13 || index is >= 42 and <= 44 || (index >= 61 && index <= count - 4),
        LineRunWorlds.Medium => index <= 13 || index is >= 15 and <= 40 or >= 42 and <= 44 || (index >= 61 && index <= count - 4),
        LineRunWorlds.Hard => index >= 0 && index < count,
        _ => false,
    };

    public static int Choose(string world, int n, int count, GameRandom random)
    {
        var options = DrawsFor(world, n);
        var draw = options > 0 ? random.Range(0, options) : 0;
        var (from, to) = RangeFor(world, n, count, draw);
        return random.Range(from, to + 1);
    }
}

/// <summary>
/// The bodies of a piece: its root's and those of the things on it that move by themselves (each carries
/// its own body, which the physics does not carry along with the root), so the track moves them as one.
/// </summary>
public sealed class PieceBodies : Component
{
    private Rigidbody[] _bodies = [];

    protected override void Awake() => _bodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();

    public void SetVelocity(Vector2 velocity)
    {
        foreach (var body in _bodies)
            if (!body.IsDestroyed) body.Velocity = velocity;
    }
}
