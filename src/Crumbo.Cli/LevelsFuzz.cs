using System.Globalization;
using Crumbo.Game.Catapult;

namespace Crumbo.Cli;

/// <summary>
/// <c>levels fuzz [N] [--seed S]</c>: damages good levels files in N ways and reads each one, checking that
/// reading ends in records or in the reader's own error and never in another exception, and that whatever
/// the fast reader takes the NRBF decoder reads to the same records. Each case is made from the seed and its
/// number alone, so a fault can be replayed.
/// </summary>
public static class LevelsFuzz
{
    public const int DefaultCases = 100_000;
    public const int DefaultSeed = 1;

    /// <summary>What a run found.</summary>
    public sealed class Report
    {
        public int Cases { get; set; }
        /// <summary>Read by the fast reader (and checked against the decoder).</summary>
        public int Fast { get; set; }
        /// <summary>Not in the usual layout but read by the decoder.</summary>
        public int Decoded { get; set; }
        /// <summary>Refused with the reader's own error.</summary>
        public int Refused { get; set; }
        public List<string> Faults { get; } = [];
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var cases = DefaultCases;
        var seed = DefaultSeed;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
            {
                i++;
            }
            else if (i == 0 && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out cases) && cases >= 0)
            {
            }
            else
            {
                stderr.WriteLine("usage: levels fuzz [N] [--seed S]");
                return LevelsCommand.WrongUsage;
            }
        }

        var start = DateTime.UtcNow;
        var report = Fuzz(cases, seed);
        var seconds = (DateTime.UtcNow - start).TotalSeconds;
        foreach (var fault in report.Faults.Take(20)) stdout.WriteLine("fault: " + fault);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels fuzz: {report.Cases} damaged files (seed {seed}) in {seconds:F1} s: {report.Fast} read by the fast reader, {report.Decoded} by the decoder, {report.Refused} refused with the reader's error, {report.Faults.Count} faults"));
        return report.Faults.Count == 0 ? LevelsCommand.Done : LevelsCommand.Refused;
    }

    /// <summary>Runs <paramref name="cases"/> damaged files made from <paramref name="seed"/>.</summary>
    public static Report Fuzz(int cases, int seed)
    {
        var seeds = SeedFiles();
        var report = new Report();
        for (var n = 0; n < cases; n++)
        {
            var random = new Random(CaseSeed(seed, n));
            var bytes = Damage(seeds, random);
            Check(bytes, $"case {n} (seed {seed})", report);
        }
        return report;
    }

    /// <summary>The random seed of case <paramref name="n"/>: the same in every process (unlike HashCode, which is salted per run).</summary>
    public static int CaseSeed(int seed, int n)
    {
        var x = ((ulong)(uint)seed << 32) | (uint)n;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (int)(x ^ (x >> 31));
    }

    /// <summary>Reads one file both ways and records what happened.</summary>
    public static void Check(byte[] bytes, string name, Report report)
    {
        report.Cases++;
        LevelsList? fast;
        try
        {
            fast = LevelsFileFastReader.TryDecode(bytes);
        }
        catch (Exception e)
        {
            report.Faults.Add($"{name}: the fast reader threw {e.GetType().Name}: {e.Message}");
            return;
        }

        LevelsList? decoded = null;
        LevelsFileException? refused = null;
        try
        {
            decoded = LevelsFileReader.DecodeWithDecoder(bytes, "fuzz");
        }
        catch (LevelsFileException e)
        {
            refused = e;
        }
        catch (Exception e)
        {
            report.Faults.Add($"{name}: the decoder path threw {e.GetType().Name}: {e.Message}");
            return;
        }

        if (refused is not null && (refused.Message.Contains('\n') || refused.Message.Contains('\u001B') || refused.Message.Length > 1000))
        {
            report.Faults.Add($"{name}: the error is not one short line ({refused.Message.Length} characters)");
            return;
        }
        if (fast is null)
        {
            if (decoded is null) report.Refused++;
            else report.Decoded++;
            return;
        }
        if (decoded is null)
        {
            report.Faults.Add($"{name}: the fast reader took a file the decoder refuses: {refused!.Problem}");
            return;
        }
        if (Difference(fast.levels, decoded.levels) is { } difference)
        {
            report.Faults.Add($"{name}: the fast reader and the decoder disagree: {difference}");
            return;
        }
        report.Fast++;
    }

    /// <summary>Where two readings differ, or null when they are the same list.</summary>
    public static string? Difference(List<Level> a, List<Level> b)
    {
        if (a.Count != b.Count) return $"{a.Count} records against {b.Count}";
        if (a.Capacity != b.Capacity) return $"capacity {a.Capacity} against {b.Capacity}";
        if (ListInternals.GetVersion(a) != ListInternals.GetVersion(b)) return "the change counter";
        for (var i = 0; i < a.Count; i++)
        {
            if (Fields(a[i]) != Fields(b[i])) return $"record {i + 1}";
        }
        return null;
    }

    /// <summary>Every field of a record, floats by their bits.</summary>
    private static (int, int, string?, string?, string?, int, int, int, int, int, int, int, int, int, bool, int) Fields(Level l) =>
        (l.levelNumber, l.numbersOfStars, l.isLevelCompleted, l.isLevelButtonEnabled, l.backgroundColor, l.cameraSize, l.balls, l.boxs,
         Bits(l.x), Bits(l.y), Bits(l.z), l.oneStart, l.twoStar, l.threeStar, l.hideBorder, Bits(l.score));

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>Good files of the shapes the writer makes: the tables the game writes and a few odd lists.</summary>
    private static byte[][] SeedFiles()
    {
        var fresh = LevelTable.CreateDefaultLevels();
        var played = LevelTable.CreateDefaultLevels();
        foreach (var level in played.Take(90))
        {
            level.numbersOfStars = 1 + level.levelNumber % 3;
            level.score = 37.5f * level.levelNumber;
            level.isLevelCompleted = "Yes";
            level.isLevelButtonEnabled = "Yes";
        }
        var small = new List<Level>(4)
        {
            new(1, 0, "No", "Yes", 14, 3, 1, -9.15f, -4.46f, 0f, 1, 2, 3, true, 0f),
            new(2, 2, "Yes", "Yes", 13, 5, 4, 10.81f, -4.31f, 0f, 2, 3, 5, false, 1234.5f) { backgroundColor = "blue" },
            new(3, 0, null, "", 16, 2, 1, 18f, -4.33f, 0f, 1, 2, 2, false, float.NaN),
        };
        var manyWords = new List<Level>(300);
        for (var i = 1; i <= 20; i++) manyWords.Add(new Level(i, i % 4, "word" + i, i % 2 == 0 ? "Yes" : "Nö", 14, 3, 1, i, -i, 0f, 1, 2, 3, true, i));
        var repeated = new List<Level> { small[0], small[1], small[0] };
        return
        [
            LevelsFileWriter.Encode(new LevelsList(fresh)),
            LevelsFileWriter.Encode(new LevelsList(played)),
            LevelsFileWriter.Encode(new LevelsList(small)),
            LevelsFileWriter.Encode(new LevelsList(manyWords)),
            LevelsFileWriter.Encode(new LevelsList([])),
            LevelsFileWriter.Encode(new LevelsList(repeated)),
            LevelsFileWriter.Encode(new LevelsList(small), "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"),
        ];
    }

    private static readonly int[] InterestingInts =
        [0, 1, -1, 2, 4, 5, 255, 256, 257, 251, 252, 253, 65536, LevelsFileFormat.MaxItems, LevelsFileFormat.MaxItems + 1, int.MaxValue, int.MinValue, 0x7F, 0x80];

    private static readonly float[] InterestingFloats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -0f, float.Epsilon];

    /// <summary>One to four damages to one of the seed files.</summary>
    private static byte[] Damage(byte[][] seeds, Random random)
    {
        var bytes = new List<byte>(seeds[random.Next(seeds.Length)]);
        var count = 1 + random.Next(4);
        for (var d = 0; d < count && bytes.Count > 0; d++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(10))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // A record type or a small count where a byte stood.
                    bytes[at] = (byte)random.Next(18);
                    break;
                case 3:
                    Put(bytes, at, BitConverter.GetBytes(InterestingInts[random.Next(InterestingInts.Length)]));
                    break;
                case 4:
                    Put(bytes, at, BitConverter.GetBytes(InterestingFloats[random.Next(InterestingFloats.Length)]));
                    break;
                case 5:
                    bytes.RemoveRange(at, 1 + random.Next(Math.Min(64, bytes.Count - at)));
                    break;
                case 6:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 7:
                {
                    var length = 1 + random.Next(Math.Min(64, bytes.Count - at));
                    var chunk = bytes.GetRange(at, length);
                    bytes.InsertRange(random.Next(bytes.Count + 1), chunk);
                    break;
                }
                case 8:
                {
                    var junk = new byte[1 + random.Next(16)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    break;
                }
                default:
                {
                    // A stretch of another good file put in place.
                    var other = seeds[random.Next(seeds.Length)];
                    var from = random.Next(other.Length);
                    var length = 1 + random.Next(Math.Min(128, other.Length - from));
                    Put(bytes, at, other.AsSpan(from, length).ToArray());
                    break;
                }
            }
        }
        return bytes.ToArray();
    }

    private static void Put(List<byte> bytes, int at, byte[] value)
    {
        for (var i = 0; i < value.Length && at + i < bytes.Count; i++) bytes[at + i] = value[i];
    }
}
