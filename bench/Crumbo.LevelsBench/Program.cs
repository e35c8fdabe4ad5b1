/*
 * Builds one played table, encodes it with the game's writer, and hands the resulting bytes to
 * each decoder, so every decode figure is for the same input. Main first checks that the codecs
 * agree, then runs rounds of five batches through Time, which stores each batch in a Samples
 * object that Row and MedianRatio read afterwards. LevelEnd follows with a separate measurement
 * through LevelsManager on a file in a temporary folder. The exit code reports only agreement
 * between the codecs; the speed figures are printed and do not affect it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using Crumbo.Game.Catapult;
using GameLevel = Crumbo.Game.Catapult.Level;
using GameLevelsList = Crumbo.Game.Catapult.LevelsList;

namespace Crumbo.LevelsBench;

/// <summary>
/// Times the levels codec against the runtime's legacy binary serializer on the same data: a 252-level
/// table with the first 120 levels played. Decode: the game's reader (fast path), the NRBF decoder path
/// alone, and the serializer's deserialize of the same bytes. Encode: the game's writer and the serializer's
/// serialize of an equal graph, whose bytes must be the writer's bytes exactly. Then the cost of recording a
/// pass through the levels manager on a file it holds. Medians of interleaved batches after a warm-up; the
/// ratios are medians of the ratio within each round, whose batches run side by side in time, so that a
/// machine busy with other work slows both sides of a ratio alike.
/// </summary>
public static class Program
{
    /// <summary>
    /// These rounds are numbered from -30 to -1 and their samples are dropped. --quick does not
    /// shorten them: it still runs 30 warm-up rounds before its 5 measured ones.
    /// </summary>
    private const int WarmUpRounds = 30;
    private const int Rounds = 200;
    /// <summary>
    /// Operations per timed sample. Time divides by this, so the printed figures are per operation,
    /// not per batch.
    /// </summary>
    private const int Batch = 20;

    public static int Main(string[] args)
    {
        var quick = args.Contains("--quick");
        var rounds = quick ? 5 : Rounds;
        var output = Console.Out;

        // The same list object is encoded, copied to the baseline and compared with every decoded
        // result, so nothing may change it before the timing ends.
        var levels = PlayedTable();
        var bytes = LevelsFileWriter.Encode(new GameLevelsList(levels));
        var baseline = new LevelsList { levels = ToBaseline(levels) };
        // The bytes name the game library as the home of the classes, so reading needs the binder
        // to reach the local copies. Writing needs none, because TypeForwardedFrom supplies that
        // name.
        var reader = new BinaryFormatter { Binder = new BaselineTypes() };
        var writer = new BinaryFormatter();

        // The two codecs must agree before their speed means anything.
        var serialized = Serialize(writer, baseline);
        // A mismatch does not stop the run: the timings are still printed, and the result shows up
        // in the last summary line and the exit code.
        var identical = serialized.AsSpan().SequenceEqual(bytes);
        var fromBaseline = (LevelsList)reader.Deserialize(new MemoryStream(bytes, writable: false));
        // The comparison with the legacy result checks the fields only; the two game readers must
        // also restore the list's capacity. TryDecode must accept these bytes, so that the fast
        // path is known to handle this table.
        var agrees = Same(levels, fromBaseline.levels) && Same(levels, LevelsFileReader.Decode(bytes, "bench").levels)
                     && Same(levels, LevelsFileReader.DecodeWithDecoder(bytes, "bench").levels)
                     && LevelsFileFastReader.TryDecode(bytes) is not null;

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levels codec: {levels.Count} records, {bytes.Length} bytes; {Environment.ProcessorCount} cores, load {LoadAverage()}; {rounds} rounds of {Batch}"));

        var decodeOurs = new Samples();
        var decodeDecoder = new Samples();
        var decodeBaseline = new Samples();
        var encodeOurs = new Samples();
        var encodeBaseline = new Samples();
        // Every round runs the five batches once and in the same order, so the sample at a given
        // index in each Samples comes from the same round. MedianRatio pairs by index and depends
        // on this.
        for (var round = -WarmUpRounds; round < rounds; round++)
        {
            var keep = round >= 0;
            Time(decodeOurs, keep, () => LevelsFileReader.Decode(bytes, "bench"));
            Time(decodeDecoder, keep, () => LevelsFileReader.DecodeWithDecoder(bytes, "bench"));
            Time(decodeBaseline, keep, () => reader.Deserialize(new MemoryStream(bytes, writable: false)));
            // Built outside the timed delegate, so wrapping the list is not charged to the writer.
            var graph = new GameLevelsList(levels);
            Time(encodeOurs, keep, () => LevelsFileWriter.Encode(graph));
            Time(encodeBaseline, keep, () => Serialize(writer, baseline));
        }

        output.WriteLine("                      median us   allocated bytes");
        Row(output, "decode, game reader", decodeOurs);
        Row(output, "decode, decoder path", decodeDecoder);
        Row(output, "decode, legacy", decodeBaseline);
        Row(output, "encode, game writer", encodeOurs);
        Row(output, "encode, legacy", encodeBaseline);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio to legacy: decode {Samples.MedianRatio(decodeOurs, decodeBaseline):F3} (at most 0.9), encode {Samples.MedianRatio(encodeOurs, encodeBaseline):F3} (at most 0.1); decoder path alone {Samples.MedianRatio(decodeDecoder, decodeBaseline):F3}"));
        output.WriteLine($"writer's bytes identical to the legacy serializer's: {(identical ? "yes" : "NO")}; all readers give the same records: {(agrees ? "yes" : "NO")}");

        LevelEnd(output, levels, Math.Min(rounds, 40));
        // Zero needs both checks to hold; the limits printed beside the ratios play no part.
        return identical && agrees ? 0 : 1;
    }

    /// <summary>Recording a pass on a file the levels manager holds: one encode and one atomic write, no decode.</summary>
    private static void LevelEnd(TextWriter output, List<GameLevel> levels, int rounds)
    {
        // The random name keeps runs at the same time out of each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "crumbo-levels-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // FILE_PATH is static state shared with the rest of the process, so the old value is kept
        // here and put back in the finally block.
        var saved = LevelsManager.FILE_PATH;
        try
        {
            LevelsManager.FILE_PATH = Path.Combine(folder, LevelsFileFormat.FileName);
            var manager = new LevelsManager();
            manager.UpdateAllLevel(levels);
            // The level scene reads its record when it starts; the pass is recorded some seconds later.
            manager.LoadCurrentLevel(121);
            Thread.Sleep(300);
            manager.LoadCurrentLevel(121);
            // Read after the loads above, so the difference printed at the end covers only decodes
            // made inside the loop.
            var decodesBefore = LevelsFileHold.Decodes;
            var samples = new Samples();
            // Five warm-up passes, then the measured ones. The last argument differs on every
            // pass, from 1995 up to 2039 in a full run of 40, so no pass repeats the values of the
            // one before.
            for (var round = -5; round < rounds; round++)
            {
                var start = Stopwatch.GetTimestamp();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 121, 3, 122, 1, 2000f + round);
                // Counts this thread only; anything allocated on another thread would not appear.
                var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (round >= 0) samples.Add(us, bytes);
                // The next level starts and ends a while later.
                Thread.Sleep(120);
                // Comes after the figures are taken, so neither the pause nor this load is part of
                // the sample, though a decode it caused would be counted in the total below.
                manager.LoadCurrentLevel(122);
            }
            Row(output, "record a pass (file)", samples);
            output.WriteLine($"decodes while recording {rounds + 5} passes: {LevelsFileHold.Decodes - decodesBefore}");
        }
        finally
        {
            // Restored before the delete, so the path is back even if the delete throws something
            // the catch does not take. An IOException only leaves the temporary folder behind.
            LevelsManager.FILE_PATH = saved;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Levels up to 120 get varied but repeatable values: level 1 has 2 stars, level 2 has 3, level
    /// 3 has 1, and level 120 scores 12000.5.
    /// </summary>
    private static List<GameLevel> PlayedTable()
    {
        var levels = LevelTable.CreateDefaultLevels();
        foreach (var level in levels.Where(l => l.levelNumber <= 120))
        {
            level.numbersOfStars = 1 + level.levelNumber % 3;
            level.score = 100f * level.levelNumber + 0.5f;
            level.isLevelCompleted = "Yes";
            level.isLevelButtonEnabled = "Yes";
        }
        // Level 121 is open but not completed, which is the state LevelEnd starts from when it
        // records a pass on it. First throws if the table has no such level.
        levels.First(l => l.levelNumber == 121).isLevelButtonEnabled = "Yes";
        return levels;
    }

    /// <summary>
    /// Copies field by field, so a field added to the classes must be added here and in both Same
    /// methods; otherwise the copy keeps its default and the comparisons miss it.
    /// </summary>
    private static List<Level> ToBaseline(List<GameLevel> levels)
    {
        // Built by adding, as the game builds its table: the same capacity and change counter.
        var list = new List<Level>();
        // Growing by doubling from empty, 252 adds end at a capacity of 256. The legacy serializer
        // writes the list's backing array, so the four spare slots affect the bytes.
        foreach (var l in levels)
        {
            list.Add(new Level
            {
                levelNumber = l.levelNumber, numbersOfStars = l.numbersOfStars, isLevelCompleted = l.isLevelCompleted,
                isLevelButtonEnabled = l.isLevelButtonEnabled, backgroundColor = l.backgroundColor, cameraSize = l.cameraSize,
                balls = l.balls, boxs = l.boxs, x = l.x, y = l.y, z = l.z, oneStart = l.oneStart, twoStar = l.twoStar,
                threeStar = l.threeStar, hideBorder = l.hideBorder, score = l.score,
            });
        }
        return list;
    }

    /// <summary>
    /// The count is tested first because Zip stops at the shorter list and would hide missing
    /// records. Floats are compared with ==, so 0 equals -0 and NaN equals nothing.
    /// </summary>
    private static bool Same(List<GameLevel> a, List<Level> b) =>
        a.Count == b.Count && a.Zip(b).All(p =>
            (p.First.levelNumber, p.First.numbersOfStars, p.First.isLevelCompleted, p.First.isLevelButtonEnabled, p.First.backgroundColor,
             p.First.cameraSize, p.First.balls, p.First.boxs, p.First.x, p.First.y, p.First.z, p.First.oneStart, p.First.twoStar,
             p.First.threeStar, p.First.hideBorder, p.First.score) ==
            (p.Second.levelNumber, p.Second.numbersOfStars, p.Second.isLevelCompleted, p.Second.isLevelButtonEnabled, p.Second.backgroundColor,
             p.Second.cameraSize, p.Second.balls, p.Second.boxs, p.Second.x, p.Second.y, p.Second.z, p.Second.oneStart, p.Second.twoStar,
             p.Second.threeStar, p.Second.hideBorder, p.Second.score));

    /// <summary>
    /// Capacity is compared as well as content, since two lists with equal records but different
    /// capacities serialize to different bytes.
    /// </summary>
    private static bool Same(List<GameLevel> a, List<GameLevel> b) =>
        a.Count == b.Count && a.Capacity == b.Capacity && a.Zip(b).All(p =>
            (p.First.levelNumber, p.First.numbersOfStars, p.First.isLevelCompleted, p.First.isLevelButtonEnabled, p.First.backgroundColor,
             p.First.cameraSize, p.First.balls, p.First.boxs, p.First.x, p.First.y, p.First.z, p.First.oneStart, p.First.twoStar,
             p.First.threeStar, p.First.hideBorder, p.First.score) ==
            (p.Second.levelNumber, p.Second.numbersOfStars, p.Second.isLevelCompleted, p.Second.isLevelButtonEnabled, p.Second.backgroundColor,
             p.Second.cameraSize, p.Second.balls, p.Second.boxs, p.Second.x, p.Second.y, p.Second.z, p.Second.oneStart, p.Second.twoStar,
             p.Second.threeStar, p.Second.hideBorder, p.Second.score));

    /// <summary>
    /// Creating the stream and copying it out with ToArray are inside the timed work, as the result
    /// has to be a finished array like the one Encode returns.
    /// </summary>
    private static byte[] Serialize(BinaryFormatter formatter, LevelsList graph)
    {
        var stream = new MemoryStream(32 * 1024);
        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// The clock starts last and is read first, so the allocation queries stay outside the time. A
    /// batch of 20 taking 4000 us is stored as 200 us; the bytes use whole-number division and drop
    /// any remainder.
    /// </summary>
    private static void Time(Samples samples, bool keep, Action operation)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Batch; i++) operation();
        var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Batch;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Batch;
        if (keep) samples.Add(us, bytes);
    }

    private static void Row(TextWriter output, string name, Samples samples) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-22} {samples.Median,9:F1}   {samples.Bytes,15}"));

    /// <summary>
    /// Takes the first three fields of the Linux load file. Where it does not exist, the read
    /// throws an IOException subclass and the text is "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(" ", parts.Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private sealed class Samples
    {
        private readonly List<double> _us = [];

        /// <summary>
        /// Holds the figure of the latest kept sample only, unlike the times, which are all kept
        /// for the median.
        /// </summary>
        public long Bytes { get; private set; }

        public void Add(double us, long bytes)
        {
            _us.Add(us);
            Bytes = bytes;
        }

        public double Median => MedianOf(_us);

        /// <summary>The median over rounds of <paramref name="a"/>'s time over <paramref name="b"/>'s in the same round.</summary>
        public static double MedianRatio(Samples a, Samples b) => MedianOf(a._us.Zip(b._us, (x, y) => x / y).ToList());

        /// <summary>
        /// Sorts a copy, so the round order in the source list survives for MedianRatio. Values 4,
        /// 1, 3, 2 give 2.5, the mean of the middle two; an empty list gives NaN.
        /// </summary>
        private static double MedianOf(List<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1
                ? sorted[sorted.Length / 2]
                : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
    }
}
