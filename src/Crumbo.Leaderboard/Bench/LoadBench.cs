namespace Crumbo.Leaderboard.Bench; public static class LoadBench { public static Task<int> RunAsync(string[] a) => Task.FromResult(0); }
