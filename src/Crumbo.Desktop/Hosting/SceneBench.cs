using System.Globalization;

namespace Crumbo.Desktop.Hosting;

/// <summary>
/// The window's benchmark (--bench): first empty frames (the picture cleared and shown, nothing else), then
/// every scene in turn, each loaded once (its first visit: the load and the frame that shows it), warmed up,
/// then measured frame by frame, then followed by empty frames again, so that each scene is set against
/// empty frames measured at the same moment (a shared machine's load comes and goes). Frame times are the times between two presents, so they hold everything a
/// frame costs: the game's update, the drawing, the copy to the window. One line a scene, and a summary
/// against the goals: a scene's frame at most <see cref="GoalRatio"/> times the empty frame, no frame over
/// <see cref="GoalWorstMs"/> ms after the warm-up.
/// </summary>
public sealed class SceneBench
{
    public const int DefaultWarmupFrames = 60;
    public const int DefaultMeasuredFrames = 240;
    public const double GoalRatio = 1.5;
    public const double GoalWorstMs = 8;

    /// <summary>The name the empty frames are reported under.</summary>
    public const string EmptyFrame = "(empty frame)";

    private readonly IReadOnlyList<string> _scenes;
    private readonly int _warmup;
    private readonly int _measured;
    private readonly TextWriter _output;
    private readonly List<double> _frames = new();
    private double _logicMs;
    private double _drawMs;
    private double _pendingLogicMs;
    private double _pendingDrawMs;
    private long _pendingDrawCalls;
    private long _drawCalls;
    private double _pendingScreens;
    private double _screens;
    private double _pendingRedrawn = 1;
    private long _bytesAtStart;
    private int _collectionsAtStart;
    private double _redrawn;
    private int _pendingOutlines;
    private long _outlines;
    private readonly List<SceneFigures> _results = new();
    private int _index = -1; // -1: the empty frames
    private int _framesShown;
    private double _loadMs;
    private double _firstVisitMs;
    private double _firstLogicMs;
    private double _firstDrawMs;
    private bool _loadPending;

    public SceneBench(IReadOnlyList<string> scenes, TextWriter output, int warmupFrames = DefaultWarmupFrames, int measuredFrames = DefaultMeasuredFrames,
        BenchLevelPlay? play = null)
    {
        Play = play;
        if (scenes.Count == 0) throw new ArgumentException("the benchmark needs a scene", nameof(scenes));
        _scenes = scenes;
        _output = output;
        _measured = Math.Max(1, measuredFrames);
        // a short measurement (a quick check) gets as short a warm-up
        _warmup = Math.Clamp(Math.Min(warmupFrames, _measured), 1, Math.Max(1, warmupFrames));
    }

    /// <summary>What one scene (or the empty frame) measured.</summary>
    public sealed record SceneFigures(string Scene, double LoadMs, double FirstVisitMs, double MeanMs, double MedianMs, double WorstMs, string? EndedIn,
        double LogicMs = 0, double DrawMs = 0, double DrawCalls = 0, double FirstLogicMs = 0, double FirstDrawMs = 0, double OutlinesMade = 0,
        double EmptyMeanMs = 0, double ScreensDrawn = 0, double EmptyWorstMs = 0, double Redrawn = 1, double BytesPerFrame = 0, int Collections = 0);

    /// <summary>How the frame about to be shown spent its time on the main thread: the game's logic, and handing the drawing over.</summary>
    /// <param name="screensDrawn">The pixels the frame's pictures cover, in full screens (each layer counted).</param>
    /// <param name="redrawn">The share of the picture drawn again (the rest kept from the frame before).</param>
    public void FrameParts(double logicMs, double drawMs, long drawCalls = 0, int outlinesMade = 0, double screensDrawn = 0, double redrawn = 1)
    {
        _pendingRedrawn = redrawn;
        _pendingScreens = screensDrawn;
        _pendingOutlines = outlinesMade;
        _pendingDrawCalls = drawCalls;
        _pendingLogicMs = logicMs;
        _pendingDrawMs = drawMs;
    }

    public IReadOnlyList<SceneFigures> Results => _results;

    /// <summary>Whether the frames now are the empty ones (the host draws nothing but the cleared picture).</summary>
    public bool Empty => _index < 0 || _emptyLeft > 0;

    /// <summary>Empty frames after each scene's (the first is not counted: it follows the scene's last frame).</summary>
    public int EmptyFramesAfterScene => Math.Clamp(_measured / 2, 4, 120);

    private int _emptyLeft;
    private readonly List<double> _localEmpty = new();
    private SceneFigures? _held;

    public bool Done { get; private set; }

    /// <summary>The level played after the scenes, if any.</summary>
    public BenchLevelPlay? Play { get; }

    /// <summary>Whether the frames now are those of the played level (the host lets it drive the pointer, at 1/60 s a frame).</summary>
    public bool Playing => !Done && Play is not null && _index == _scenes.Count;

    /// <summary>The played level's figures: its frame of the pass, and its worst frame after the warm-up.</summary>
    public sealed record PlayFigures(int Level, int Frames, int? PassedAtFrame, double PassFrameMs, double WorstMs, int WorstFrame, double MeanMs,
        double PassLogicMs = 0, double PassDrawMs = 0, double WorstLogicMs = 0, double WorstDrawMs = 0, double Redrawn = 1);

    public PlayFigures? Played { get; private set; }

    private double _passFrameMs, _passLogicMs, _passDrawMs, _worstLogicMs, _worstDrawMs;
    private double _playWorstMs;
    private int _playWorstFrame;

    /// <summary>The scene the host loads before this frame's update, or null to go on with the one open.</summary>
    public string? SceneToLoad()
    {
        if (Done || !_loadPending) return null;
        _loadPending = false;
        return _index < _scenes.Count ? _scenes[_index] : Play!.Prepare();
    }

    /// <summary>The host loaded the scene asked for; <paramref name="loadMs"/> is how long the load took.</summary>
    public void Loaded(double loadMs) => _loadMs = loadMs;

    /// <summary>
    /// A frame was shown, <paramref name="frameMs"/> after the one before; <paramref name="activeScene"/> is
    /// the scene open now (a scene may move on to another by itself).
    /// </summary>
    public void FramePresented(double frameMs, string? activeScene)
    {
        if (Done) return;
        if (Playing)
        {
            PlayFramePresented(frameMs);
            return;
        }
        if (_emptyLeft > 0)
        {
            if (_emptyLeft < EmptyFramesAfterScene) _localEmpty.Add(frameMs);
            if (--_emptyLeft == 0) SceneDone();
            return;
        }
        _framesShown++;
        if (_framesShown == 1)
        {
            _firstVisitMs = frameMs;
            _firstLogicMs = _pendingLogicMs;
            _firstDrawMs = _pendingDrawMs;
        }
        if (_framesShown == _warmup)
        {
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtStart = GC.CollectionCount(0);
        }
        if (_framesShown > _warmup)
        {
            _frames.Add(frameMs);
            _logicMs += _pendingLogicMs;
            _drawMs += _pendingDrawMs;
            _drawCalls += _pendingDrawCalls;
            _screens += _pendingScreens;
            _redrawn += _pendingRedrawn;
            _outlines += _pendingOutlines;
        }
        _pendingLogicMs = _pendingDrawMs = 0;
        if (_framesShown < _warmup + _measured) return;

        var name = Empty ? EmptyFrame : _scenes[_index];
        var endedIn = Empty || activeScene == name ? null : activeScene;
        var sorted = _frames.Order().ToArray();
        var figures = new SceneFigures(name, Empty ? 0 : _loadMs, Empty ? 0 : _firstVisitMs, _frames.Average(), sorted[sorted.Length / 2], sorted[^1], endedIn,
            _logicMs / _frames.Count, _drawMs / _frames.Count, _drawCalls / (double)_frames.Count,
            _firstLogicMs, _firstDrawMs, _outlines / (double)_frames.Count, ScreensDrawn: _screens / _frames.Count, Redrawn: _redrawn / _frames.Count,
            BytesPerFrame: (GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart) / (double)_frames.Count, Collections: GC.CollectionCount(0) - _collectionsAtStart);
        _outlines = 0;
        _screens = 0;
        _redrawn = 0;
        _logicMs = _drawMs = 0;
        _drawCalls = 0;
        _frames.Clear();
        _framesShown = 0;
        if (name == EmptyFrame)
        {
            _results.Add(figures with { EmptyMeanMs = figures.MeanMs });
            _output.WriteLine(Line(_results[^1]));
            NextScene();
            return;
        }
        _held = figures;
        _emptyLeft = EmptyFramesAfterScene;
    }

    private void SceneDone()
    {
        var figures = _held! with
        {
            EmptyMeanMs = _localEmpty.Count > 0 ? _localEmpty.Average() : _results[0].MeanMs,
            EmptyWorstMs = _localEmpty.Count > 0 ? _localEmpty.Max() : _results[0].WorstMs,
        };
        _held = null;
        _localEmpty.Clear();
        _results.Add(figures);
        _output.WriteLine(Line(figures));
        NextScene();
    }

    private void NextScene()
    {
        _index++;
        if (_index >= _scenes.Count && Play is null)
        {
            Done = true;
            _output.WriteLine(Summary());
            return;
        }
        _loadPending = true;
    }

    private void PlayFramePresented(double frameMs)
    {
        var play = Play!;
        _framesShown++;
        if (_framesShown > _warmup)
        {
            _frames.Add(frameMs);
            _redrawn += _pendingRedrawn;
            if (frameMs > _playWorstMs) (_playWorstMs, _playWorstFrame, _worstLogicMs, _worstDrawMs) = (frameMs, play.Frames, _pendingLogicMs, _pendingDrawMs);
        }
        if (play.PassedAtFrame == play.Frames) (_passFrameMs, _passLogicMs, _passDrawMs) = (frameMs, _pendingLogicMs, _pendingDrawMs);
        _pendingLogicMs = _pendingDrawMs = 0;
        if (!play.Done) return;

        Played = new PlayFigures(play.Level, play.Frames, play.PassedAtFrame, _passFrameMs, _playWorstMs, _playWorstFrame,
            _frames.Count > 0 ? _frames.Average() : 0, _passLogicMs, _passDrawMs, _worstLogicMs, _worstDrawMs,
            _frames.Count > 0 ? _redrawn / _frames.Count : 1);
        _output.WriteLine(PlayLine(Played));
        Done = true;
        _output.WriteLine(Summary());
    }

    public static string PlayLine(PlayFigures p)
    {
        var pass = p.PassedAtFrame is { } at
            ? $"passed at frame {at}, that frame {Ms(p.PassFrameMs)} ms (logic {Ms(p.PassLogicMs)}, drawing handed over {Ms(p.PassDrawMs)})"
            : $"NOT passed in {p.Frames} frames";
        return $"bench: {"level " + p.Level + " played",-26} {pass}; worst frame after the warm-up {Ms(p.WorstMs)} ms " +
               $"(frame {p.WorstFrame}: logic {Ms(p.WorstLogicMs)}, drawing handed over {Ms(p.WorstDrawMs)}), mean {Ms(p.MeanMs)} ms, {Percent(p.Redrawn)} of the picture drawn again a frame";
    }

    private static string Ms(double ms) => ms.ToString("F2", CultureInfo.InvariantCulture);
    private static string Percent(double share) => (share * 100).ToString("F0", CultureInfo.InvariantCulture) + " %";

    public static string Line(SceneFigures f)
    {
        var emptyMeanMs = f.EmptyMeanMs;
        if (f.Scene == EmptyFrame)
            return $"bench: {EmptyFrame,-26} frame {Ms(f.MeanMs)} ms mean, {Ms(f.MedianMs)} median, {Ms(f.WorstMs)} worst";
        var ratio = f.MeanMs / Math.Max(emptyMeanMs, 1e-6);
        var moved = f.EndedIn is null ? "" : $" (moved on to {f.EndedIn})";
        return $"bench: {f.Scene,-26} first visit {Ms(f.FirstVisitMs),7} ms (load {Ms(f.LoadMs)}, first logic {Ms(f.FirstLogicMs)}, first drawing {Ms(f.FirstDrawMs)}), frame {Ms(f.MeanMs)} ms mean, " +
               $"{Ms(f.MedianMs)} median, {Ms(f.WorstMs)} worst, {ratio.ToString("F2", CultureInfo.InvariantCulture)}x the empty frame ({Ms(emptyMeanMs)} ms just after), whose worst {Ms(f.EmptyWorstMs)} " +
            $"(logic {Ms(f.LogicMs)}, drawing handed over {Ms(f.DrawMs)}, {f.DrawCalls:F0} draw calls, {f.ScreensDrawn.ToString("F1", CultureInfo.InvariantCulture)} screens of pixels drawn, {Percent(f.Redrawn)} of the picture drawn again, {f.OutlinesMade:F1} outlines made, {f.BytesPerFrame:F0} B allocated a frame, {f.Collections} collections){moved}";
    }

    public string Summary()
    {
        var scenes = _results.Skip(1).ToList();
        static double Ratio(SceneFigures f) => f.MeanMs / Math.Max(f.EmptyMeanMs, 1e-6);
        var slowest = scenes.MaxBy(Ratio)!;
        var worst = scenes.MaxBy(f => f.WorstMs)!;
        var firstVisit = scenes.MaxBy(f => f.FirstVisitMs)!;
        var overRatio = scenes.Count(f => Ratio(f) > GoalRatio);
        var overWorst = scenes.Count(f => f.WorstMs > GoalWorstMs);
        var ratio = Ratio(slowest).ToString("F2", CultureInfo.InvariantCulture);
        var played = Played is { } p ? $"; level {p.Level} played: its pass frame {Ms(p.PassFrameMs)} ms, its worst {Ms(p.WorstMs)} ms" : "";
        // frames that draw nothing are as slow at their worst on a busy machine: the floor under the 8 ms goal
        var emptyWorst = Math.Max(_results[0].WorstMs, scenes.Count > 0 ? scenes.Max(f => f.EmptyWorstMs) : 0);
        return $"bench: {scenes.Count} scenes; slowest frame {slowest.Scene} at {ratio}x the empty frame " +
               $"({overRatio} over {GoalRatio.ToString(CultureInfo.InvariantCulture)}x); worst frame {Ms(worst.WorstMs)} ms in {worst.Scene} " +
               $"({overWorst} over {GoalWorstMs.ToString(CultureInfo.InvariantCulture)} ms); slowest first visit {Ms(firstVisit.FirstVisitMs)} ms in {firstVisit.Scene}; the empty frames' own worst {Ms(emptyWorst)} ms{played}";
    }
}
