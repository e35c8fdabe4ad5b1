using System.Numerics;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// Stacks the challenge pieces: one at the bottom on the first frame, then the next one 30 units higher
/// whenever the camera comes within 20 units of its base. Which piece comes is drawn from the tables by the
/// player's level (read once per scene) and the running piece number.
/// </summary>
public sealed class MoveUpChallengeController : Component
{
    /// <summary>The pieces, addressed by index.</summary>
    public List<Template> challenges = new();
    /// <summary>Number of the next piece above the first.</summary>
    public float timesCameraCrossed_Y = 1f;
    /// <summary>Height of one piece.</summary>
    public float challengeSpawn_Y = MoveUpPieces.Height;
    /// <summary>Number of the next piece of this scene.</summary>
    public int randomHardChallenge = 1;
    public int level;

    /// <summary>A piece is placed when the camera is this far below its base.</summary>
    public const float SpawnAhead = 20f;

    /// <summary>Every piece placed in this scene, bottom first, with the index it was drawn from.</summary>
    public List<(int Index, GameObject Piece)> placed = new();

    protected override void Start()
    {
        GenerateRandomChallenge(Vector2.Zero);
        level = MoveUpBallController.StoredLevel();
    }

    protected override void Update()
    {
        if (GameConstantsController.GAME_OVER) return;
        if (Engine.MainCamera is not { } camera) return;
        var baseY = timesCameraCrossed_Y * challengeSpawn_Y;
        if (camera.Transform.Position.Y > baseY - SpawnAhead)
        {
            GenerateRandomChallenge(new Vector2(0, baseY));
            timesCameraCrossed_Y += 1f;
        }
    }

    public void GenerateRandomChallenge(Vector2 position)
    {
        if (challenges.Count == 0) return;
        var n = randomHardChallenge;
        int index;
        if (n == 1 || MoveUpGameController.RESTARTING_GAME)
        {
            MoveUpGameController.RESTARTING_GAME = false;
            index = Random.Range(0, 5);
        }
        else
        {
            var (from, to) = PickRange(level, n, challenges.Count);
            index = Random.Range(from, to + 1);
        }
        index = Math.Clamp(index, 0, challenges.Count - 1);
        var piece = Instantiate(challenges[index], position, 0f, Transform);
        placed.Add((index, piece));
        randomHardChallenge = n + 1;
    }

    /// <summary>
    /// The index range (both ends included) the table of <paramref name="level"/> gives piece number
    /// <paramref name="n"/> (from 2; piece 1 and the piece after a restart take an opener, 0 to 4), for a list of
    /// <paramref name="count"/> pieces. The first matching row of the level's band wins.
    /// </summary>
    public static (int From, int To) PickRange(int level, int n, int count)
    {
        var last = count - 1;
        if (level <= 24)
        {
            if (n <= 6) return (0, 19);
            if (n % 7 == 0) return (48, 53);
            if (n % 12 == 0) return (39, 47);
            if (n % 16 == 0) return (54, 61);
            if (n % 22 == 0) return (62, last);
            return (8, last);
        }
        if (n % 7 == 0) return (48, 53);
        if (n % 8 == 0) return (39, 47);
        if (n <= 9) return (8, 38);
        if (n % 13 == 0) return (54, 61);
        if (level >= 50 && (n % 20 == 0 || n % 17 == 0 || n % 11 == 0)) return (54, last);
        return (20, last);
    }
}
