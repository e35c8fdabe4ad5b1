using Crumbo.Leaderboard;
using Crumbo.Leaderboard.Bench;

// dotnet run --project src/Crumbo.Leaderboard [-- --urls URL --data-dir DIR --postgres CONNECTION --schema NAME]
// dotnet run -c Release --project src/Crumbo.Leaderboard -- bench [--players N] [--seconds S] [--postgres CONNECTION]
if (args.Length > 0 && args[0] == "bench") return await LoadBench.RunAsync(args[1..]);
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("crumbo-leaderboard [--urls URL] [--data-dir DIR] [--postgres CONNECTION] [--schema NAME]");
    Console.WriteLine($"  serves the leaderboard on {LeaderboardOptions.DefaultUrl} with a SQLite file in its data folder, or in PostgreSQL when a connection string is given");
    Console.WriteLine("crumbo-leaderboard bench [--players N] [--seconds S] [--postgres CONNECTION]");
    return 0;
}
try
{
    var app = LeaderboardServer.Build(LeaderboardOptions.FromArguments(args));
    await app.RunAsync();
    return 0;
}
catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"crumbo-leaderboard: cannot start: {ex.Message}");
    return 1;
}
