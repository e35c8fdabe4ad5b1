/*
 * Measures the server end to end over HTTP. RunAsync reads the options, then has RunOneAsync run
 * once on a temporary SQLite folder and, given a connection string, once more on a temporary
 * PostgreSQL schema, and cleans up after each. RunOneAsync starts the server, seeds one record per
 * player, opens the streams, runs the player loops through warm-up and measurement, and prints
 * once the tasks have ended. The tasks share one Figures object and a measuring flag that decides
 * whether a latency or event counts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Npgsql;

namespace Crumbo.Leaderboard.Bench;

/// <summary>
/// The load benchmark: a server in this process on a loopback port, and N players who each keep a board
/// stream open and, as fast as answers come, upload their record and query a board. Prints uploads and
/// board queries per second with median and 99th-percentile latency, for SQLite and (given a connection
/// string) PostgreSQL. Players and server share this machine's cores, so the figures are a floor.
/// </summary>
public static class LoadBench
{
    public static async Task<int> RunAsync(string[] args)
    {
        int players = 200, seconds = 10;
        string? postgres = Environment.GetEnvironmentVariable("CRUMBO_LEADERBOARD_POSTGRES");
        var streams = true;
        for (var i = 0; i < args.Length; i++)
        {
            // The guards need a value after the option, so a trailing "--players" falls to the
            // default case and ends with the usage text and exit code 2, just like an unknown
            // option.
            switch (args[i])
            {
                case "--players" when i + 1 < args.Length: players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--postgres" when i + 1 < args.Length: postgres = args[++i]; break;
                case "--no-streams": streams = false; break;
                default:
                    Console.Error.WriteLine("usage: crumbo-leaderboard bench [--players N] [--seconds S] [--postgres CONNECTION] [--no-streams]");
                    return 2;
            }
        }

        Console.WriteLine($"leaderboard load: {players} players, {seconds} s measured after 2 s of warm-up, {(streams ? "each with an open board stream" : "no streams")}, {Environment.ProcessorCount} cores shared by players and server");
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-leaderboard-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Port 0 lets the system pick a free port; RunOneAsync reads the real address from the
            // started server.
            await RunOneAsync(new LeaderboardOptions { Urls = "http://127.0.0.1:0", DataDirectory = dir }, players, seconds, streams);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open, which on Windows would block
            // the delete below.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (postgres is null)
        {
            Console.WriteLine("PostgreSQL: not measured (give --postgres CONNECTION or set CRUMBO_LEADERBOARD_POSTGRES)");
            return 0;
        }
        // A fresh name, "bench_" and 12 hex digits, keeps the run apart from existing tables,
        // which matters because the schema is dropped with CASCADE afterwards, even when the run
        // fails.
        var schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            await RunOneAsync(new LeaderboardOptions { Urls = "http://127.0.0.1:0", PostgresConnectionString = postgres, PostgresSchema = schema }, players, seconds, streams);
        }
        finally
        {
            await using var c = new NpgsqlConnection(postgres);
            await c.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
            await drop.ExecuteNonQueryAsync();
        }
        return 0;
    }

    /// <summary>
    /// The lists are changed under a lock on the instance and the counters with Interlocked;
    /// RunOneAsync reads them after the player and stream tasks have finished.
    /// </summary>
    private sealed class Figures
    {
        public readonly List<double> Uploads = new();
        public readonly List<double> Queries = new();
        /// <summary>
        /// Counts failed rounds from the warm-up on, while the other figures are taken only when
        /// measuring is 1.
        /// </summary>
        public long Errors;
        public long Events;
    }

    private static async Task RunOneAsync(LeaderboardOptions options, int players, int seconds, bool streams)
    {
        var app = LeaderboardServer.Build(options, TextWriter.Null);
        await app.StartAsync();
        var address = app.Urls.Single();
        var store = app.Services.GetRequiredService<Storage.ILeaderboardStore>();
        // A player has at most one stream and one request open at a time, so three connections per
        // player keep requests from queuing in the client.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players * 3, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var figures = new Figures();
        using var stop = new CancellationTokenSource();
        var measuring = 0;

        var keys = Enumerable.Range(0, players).Select(i => "bench" + i.ToString("D5", CultureInfo.InvariantCulture)).ToArray();
        // 16 bytes give 32 hex digits, with the "x" 33 characters, inside the server's range of 22
        // to 128.
        var secrets = keys.Select(k => Convert.ToHexString(Guid.NewGuid().ToByteArray()) + "x").ToArray();
        // Seeding runs one upload at a time before the load starts: it fills the boards and ties
        // each key to the secret its later uploads must repeat. A failure here ends the run.
        for (var i = 0; i < players; i++) await PutAsync(http, address, keys[i], secrets[i], 1 + i);

        var streamTasks = streams ? keys.Select(_ => StreamAsync(http, address, figures, () => Volatile.Read(ref measuring) == 1, stop.Token)).ToArray() : [];
        var random = new Random(7);
        var playerTasks = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            var r = new Random(random.Next());
            var boards = new[] { "e", "m", "h" };
            var watch = new Stopwatch();
            while (!stop.IsCancellationRequested)
            {
                // An exception in either half of a round adds one error and no latencies, so both
                // lists keep the same length.
                try
                {
                    watch.Restart();
                    await PutAsync(http, address, keys[i], secrets[i], r.Next(1, 100_000));
                    var up = watch.Elapsed.TotalMilliseconds;
                    watch.Restart();
                    // %22 is an encoded quotation mark, needed because the server reads orderBy as
                    // a JSON string.
                    using var answer = await http.GetAsync($"{address}/users.json?orderBy=%22{boards[r.Next(3)]}%22&limitToFirst=200", stop.Token);
                    answer.EnsureSuccessStatusCode();
                    await answer.Content.ReadAsStringAsync(stop.Token);
                    var q = watch.Elapsed.TotalMilliseconds;
                    // The flag is read at the end of the round, so a round begun in the warm-up
                    // counts if it finishes inside the window.
                    if (Volatile.Read(ref measuring) == 1)
                        lock (figures) { figures.Uploads.Add(up); figures.Queries.Add(q); }
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
                catch (Exception) { Interlocked.Increment(ref figures.Errors); }
            }
        })).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(2));
        Volatile.Write(ref measuring, 1);
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measuring, 0);
        stop.Cancel();
        await Task.WhenAll(playerTasks);
        try { await Task.WhenAll(streamTasks); } catch (Exception) { }
        await app.StopAsync();
        var described = store.Describe();
        await app.DisposeAsync();

        Console.WriteLine(described.StartsWith("SQLite", StringComparison.Ordinal) ? "SQLite (one file)" : "PostgreSQL (JSONB, an index per board, LISTEN/NOTIFY)");
        Print("  uploads        ", figures.Uploads, seconds);
        Print("  board queries  ", figures.Queries, seconds);
        if (streams) Console.WriteLine($"  stream events   {figures.Events / (double)seconds,8:F0}/s delivered to {players} open streams");
        Console.WriteLine($"  errors          {figures.Errors}");
    }

    private static void Print(string label, List<double> latencies, int seconds)
    {
        latencies.Sort();
        // Picks by position in the sorted list: with 4 latencies the median is index (int)(0.5 *
        // 4) = 2, the third smallest, and p99 is index 3. An empty list gives NaN instead of an
        // index error.
        double At(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        Console.WriteLine($"{label}{latencies.Count / (double)seconds,8:F0}/s   median {At(0.5),7:F2} ms   p99 {At(0.99),7:F2} ms");
    }

    private static async Task PutAsync(HttpClient http, string address, string key, string secret, int score)
    {
        // Scores are negated so that ascending order puts the best first; score 10 gives e -10, m
        // -5 and h -3 by integer division.
        var body = $"{{\"n\":\"Bench {key}\",\"b\":1,\"e\":{-score},\"m\":{-(score / 2)},\"h\":{-(score / 3)},\"i\":\"{key}\",\"c\":\"Nowhere\"}}";
        using var request = new HttpRequestMessage(HttpMethod.Put, $"{address}/users/{key}.json") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add(LeaderboardServer.SecretHeader, secret);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    private static async Task StreamAsync(HttpClient http, string address, Figures figures, Func<bool> measuring, CancellationToken stop)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{address}/users.json?orderBy=%22e%22&limitToFirst=200");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        try
        {
            // Returns once the headers are in; the default would wait for the end of the body,
            // which an open stream does not reach.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop);
            await using var body = await response.Content.ReadAsStreamAsync(stop);
            using var reader = new StreamReader(body);
            // Matching just the event line counts a put once, though it spans several lines, and
            // passes over keep-alives.
            while (await reader.ReadLineAsync(stop) is { } line)
                if (line == "event: put" && measuring()) Interlocked.Increment(ref figures.Events);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (HttpRequestException) { }
    }
}
