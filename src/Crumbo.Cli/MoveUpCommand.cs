using Crumbo.Game.MoveUp;
using Crumbo.Platform.Media;

namespace Crumbo.Cli;

/// <summary>
/// moveup sheet FILE.png [DIR]   every Move Up piece drawn side by side, numbered (the shipped pieces, or a folder's)
/// moveup check [DIR]            reads every piece file of a folder (default: the shipped pieces) and names any fault
/// moveup bench                  the autopilot climbs 300 stands headless; prints the frame cost and what is left in the scene
/// </summary>
public static class MoveUpCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 1 && args[0] == "bench") return Bench(stdout, stderr);
        if (args.Length == 0 || args[0] is not ("sheet" or "check"))
        {
            stderr.WriteLine("usage: moveup sheet FILE.png [DIR] | moveup check [DIR] | moveup bench");
            return 2;
        }
        var folder = args[0] == "sheet" ? (args.Length > 2 ? args[2] : null) : (args.Length > 1 ? args[1] : null);
        IReadOnlyList<MoveUpPiece> pieces;
        try
        {
            pieces = folder is null ? MoveUpPieces.Shipped : MoveUpPieces.LoadFolder(folder);
        }
        catch (Exception ex) when (ex is PieceFileException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("error: " + ex.Message);
            return 1;
        }
        if (args[0] == "check")
        {
            stdout.WriteLine($"{pieces.Count} pieces, no fault");
            return 0;
        }
        if (args.Length < 2)
        {
            stderr.WriteLine("usage: moveup sheet FILE.png [DIR]");
            return 2;
        }
        var file = args[1];
        try
        {
            File.WriteAllBytes(file, PngEncoder.Encode(ContactSheet(pieces)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: {file}: {ex.Message}");
            return 1;
        }
        stdout.WriteLine($"{pieces.Count} pieces drawn to {Path.GetFullPath(file)}");
        return 0;
    }

    /// <summary>
    /// A whole climb to stand 300 through the real play scene (level 1, seed 2026, the autopilot on the keys):
    /// the median and 99th-percentile microseconds of a frame, the bytes allocated per frame, and the objects
    /// and physics bodies alive at the end (the pieces below stay until the destroyer or their own rules take them).
    /// </summary>
    public static int Bench(TextWriter stdout, TextWriter stderr)
    {
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-moveup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new Crumbo.Platform.Hosting.HeadlessHost(seed: 2026, log: stderr, throwOnComponentError: false);
            Crumbo.Game.GameHosting.Prepare(host.Engine, dir, interactive: false, stderr);
            host.Engine.SetService<Crumbo.Platform.Services.IConnectivityProbe>(new Crumbo.Platform.Hosting.HeadlessConnectivityProbe(host.Engine, false));
            host.LoadScene(Crumbo.Game.Common.SceneNames.MoveUpMainScene);
            host.Step(2);
            var pilot = new MoveUpAutopilot(host.Engine);
            var ball = host.Engine.FindObjectOfType<MoveUpBallController>()!;
            var times = new List<double>();
            long allocated = 0;
            var frames = 0;
            while (MoveUpGameController.STANDS_COUNT < 300 && !ball.isDead && frames < 60 * 60 * 12)
            {
                pilot.Steer(); // the pilot's own work is not counted
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Step();
                times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                frames++;
            }
            times.Sort();
            var objects = host.Engine.EnumerateObjects().Count();
            stdout.WriteLine($"moveup: {MoveUpGameController.STANDS_COUNT} stands in {frames} frames ({frames / 60.0:F0} s of play), " +
                $"{(ball.isDead ? "the ball died" : "no death")}; frame median {times[times.Count / 2]:F1} µs, 99th percentile {times[(int)(times.Count * 0.99)]:F1} µs, " +
                $"{allocated / Math.Max(1, frames)} bytes allocated a frame; at the end {objects} objects and {host.Engine.Physics.BodyCount} physics bodies");
            return ball.isDead ? 1 : 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private const float Unit = 10f;          // pixels per world unit
    private const int Columns = 11;
    private const float HalfWidth = 9f;      // the screen shows 18 units across
    private static readonly int CellWidth = (int)(HalfWidth * 2 * Unit) + 12;
    private static readonly int CellHeight = (int)(MoveUpPieces.Height * Unit) + 30;

    /// <summary>
    /// The pieces in a grid, each as the screen would show its 30 units: stands in their looks (plain, spring,
    /// vanishing, shrinking), the coin drawn on a stand (solid when always shown, a ring when drawn at random),
    /// free coins, enemies with their patrols; entry and exit heights marked.
    /// </summary>
    public static PixelImage ContactSheet(IReadOnlyList<MoveUpPiece> pieces)
    {
        var rows = Math.Max(1, (pieces.Count + Columns - 1) / Columns);
        var canvas = new PixelCanvas(Columns * CellWidth, rows * CellHeight);
        canvas.FillAll(new ColorF(0.92f, 0.92f, 0.95f));
        for (var i = 0; i < pieces.Count; i++)
            DrawPiece(canvas, pieces[i], i % Columns * CellWidth, i / Columns * CellHeight);
        return canvas.ToImage();
    }

    private static void DrawPiece(PixelCanvas c, MoveUpPiece p, float ox, float oy)
    {
        var top = oy + 22;
        var left = ox + 6;
        var w = HalfWidth * 2 * Unit;
        var h = MoveUpPieces.Height * Unit;
        c.Fill(new RoundedRect(left, top, w, h, 4), new LinearGradient(0, top, 0, top + h, new ColorF(0.08f, 0.09f, 0.25f), new ColorF(0.45f, 0.28f, 0.55f)));
        ArtCommand.TinyFont.Draw(c, p.Index.ToString("000", System.Globalization.CultureInfo.InvariantCulture), left, oy + 5, new ColorF(0.1f, 0.1f, 0.2f));
        float X(float x) => left + (x + HalfWidth) * Unit;
        float Y(float y) => top + h - y * Unit;
        // the entry and exit bands every piece keeps free for the next
        c.Fill(new RoundedRect(X(-MoveUpPieces.MiddleReach), Y(MoveUpPieces.EntryTop), MoveUpPieces.MiddleReach * 2 * Unit, MoveUpPieces.EntryTop * Unit), new ColorF(1, 1, 1, 0.08f));
        c.Fill(new RoundedRect(X(-MoveUpPieces.MiddleReach), Y(MoveUpPieces.Height), MoveUpPieces.MiddleReach * 2 * Unit, (MoveUpPieces.Height - MoveUpPieces.ExitBottom) * Unit), new ColorF(1, 1, 1, 0.08f));

        foreach (var e in p.Enemies)
        {
            ColorF red = new(0.95f, 0.25f, 0.3f);
            if (e.Moves)
            {
                if (e.Axis == "x") c.Line(X(e.From), Y(e.Y), X(e.To), Y(e.Y), 2, red.WithAlpha(0.6f));
                else c.Line(X(e.X), Y(e.From), X(e.X), Y(e.To), 2, red.WithAlpha(0.6f));
            }
            c.Fill(new Circle(X(e.X), Y(e.Y), MoveUpLayout.EnemyRadius * Unit), red);
        }
        foreach (var s in p.Stands)
        {
            ColorF face = s.Vanish ? new ColorF(0.45f, 0.75f, 1f, 0.8f)
                : s.Shrink ? new ColorF(1f, 0.65f, 0.24f)
                : s.Kind == StandKinds.Spring ? new ColorF(1f, 0.36f, 0.67f)
                : new ColorF(0.36f, 0.84f, 0.77f);
            c.Fill(new RoundedRect(X(s.X - s.W / 2), Y(s.Y + MoveUpLayout.StandThickness / 2), s.W * Unit, MoveUpLayout.StandThickness * Unit, 2), face);
            if (s.Coin == StandCoins.None) continue;
            var coin = new Circle(X(s.X), Y(s.Y + MoveUpLayout.StandCoinHeight), MoveUpLayout.CoinRadius * Unit);
            if (s.Coin == StandCoins.Always) c.Fill(coin, new ColorF(1f, 0.8f, 0.2f));
            else c.Stroke(coin, 1.5f, new ColorF(1f, 0.8f, 0.2f));
        }
        foreach (var coin in p.Coins)
            c.Fill(new Circle(X(coin.X), Y(coin.Y), MoveUpLayout.CoinRadius * Unit), new ColorF(1f, 0.8f, 0.2f));
    }
}
