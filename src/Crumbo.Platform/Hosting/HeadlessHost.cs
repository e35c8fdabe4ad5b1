using System.Globalization;
using System.Numerics;
using Crumbo.Platform.Storage;

namespace Crumbo.Platform.Hosting;

/// <summary>
/// Runs the engine with no window: a fixed frame time, scripted input, and everything open to
/// inspection. Tests and the command-line <c>run</c> use it; the same seed and input replay exactly.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Action<Engine>? register = null, int seed = 0, TextWriter? log = null, bool throwOnComponentError = true)
    {
        Engine = new Engine(seed, log) { ThrowOnComponentError = throwOnComponentError };
        register?.Invoke(Engine);
        // Every session starts from the state of a fresh process, whatever ran before it in this one.
        Engine.Records.ResetAll();
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; } = DefaultFrameTime;
    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    public bool LoadScene(string name) => Engine.Scenes.LoadSceneNow(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
            Frames++;
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- scripted input, in reference-screen pixels (origin top left) ----

    public void PointerDown(Vector2 screen) => Engine.Input.SetPointer(true, screen);
    public void PointerMove(Vector2 screen) => Engine.Input.SetPointerPosition(screen);
    public void PointerUp(Vector2 screen) => Engine.Input.SetPointer(false, screen);

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over <paramref name="frames"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>The screen point of a world point, through the main camera.</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        Engine.MainCamera?.WorldToScreenPoint(world) ?? throw new InvalidOperationException("the scene has no camera");

    public void KeyDown(string key) => Engine.Input.SetKey(key, true);
    public void KeyUp(string key) => Engine.Input.SetKey(key, false);

    /// <summary>A key held for one frame.</summary>
    public void TapKey(string key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Type(string text) => Engine.Input.AddTypedText(text);

    /// <summary>
    /// Clicks the UI button on the object with that name, as a press and release at its centre would: a
    /// button that is covered, hidden, disabled or off the screen is not pressed, and why is written to the
    /// engine's log.
    /// </summary>
    public bool Click(string objectName)
    {
        if (TryClick(objectName, out var refusal)) return true;
        Engine.Log.WriteLine($"crumbo: frame {Frames}: {refusal}; the click does nothing");
        return false;
    }

    /// <summary>As <see cref="Click"/>, but hands the reason for a refused click to the caller instead of the log.</summary>
    public bool TryClick(string objectName, out string refusal) => Engine.Ui.ClickButton(objectName, out refusal);

    /// <summary>Runs a scripted session: <paramref name="frames"/> frames with the script's events applied before their frame.</summary>
    public void Run(InputScript script, int frames)
    {
        var player = new InputScriptPlayer(script);
        for (var frame = 0; frame < frames; frame++)
        {
            player.ApplyDue(Engine, frame);
            Step();
        }
    }
}

/// <summary>
/// Feeds an input file's events to an engine as its frames come: the events of frame n (counted from 0
/// when the playing begins) are applied just before the engine runs that frame. The headless host's
/// scripted runs and the window's <c>--input</c> go through here, so a file plays alike in both.
/// </summary>
public sealed class InputScriptPlayer(InputScript script)
{
    private int _next;

    /// <summary>Every event has been applied.</summary>
    public bool Done => _next >= script.Events.Count;

    /// <summary>Applies the events due by <paramref name="frame"/> that have not been applied yet.</summary>
    public void ApplyDue(Engine engine, long frame)
    {
        var events = script.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            Apply(engine, events[_next]);
            _next++;
        }
    }

    private static void Apply(Engine engine, InputEvent e)
    {
        var input = engine.Input;
        switch (e.Kind)
        {
            case InputEventKind.Down: input.SetPointer(true, e.Position); break;
            case InputEventKind.Move: input.SetPointerPosition(e.Position); break;
            case InputEventKind.Up: input.SetPointer(false, e.Position); break;
            case InputEventKind.Key:
                input.SetKey(e.Argument, true);
                input.SetKey(e.Argument, false);
                break;
            case InputEventKind.Click:
                if (!engine.Ui.ClickButton(e.Argument, out var refusal)) engine.Log.WriteLine($"crumbo: frame {e.Frame}: {refusal}; the click does nothing");
                break;
        }
    }
}

public enum InputEventKind { Down, Move, Up, Key, Click }

public readonly record struct InputEvent(int Frame, InputEventKind Kind, Vector2 Position, string Argument);

/// <summary>
/// An input file: one event per line, <c>FRAME down X Y</c>, <c>FRAME move X Y</c>, <c>FRAME up X Y</c>
/// (reference-screen pixels, origin top left), <c>FRAME key NAME</c>, <c>FRAME click OBJECTNAME</c>.
/// Frames count from 0; blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<InputEvent> events) => Events = events;

    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>Largest input file read: about 400 000 events, far beyond any script a session plays.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Reads and parses the input file at <paramref name="path"/>. Only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read: a named pipe or a link to a device is refused before anything is
    /// read from it, so a run never hangs on its input.
    /// </summary>
    /// <exception cref="IOException">The file is missing, is not a regular file, is too large or cannot be read; the message names it.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="FormatException">A line is not an event; the message names the file and the line.</exception>
    public static InputScript Load(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.TryReadAllBytes(path, MaxFileBytes);
        }
        catch (UnusableFileException ex)
        {
            throw new IOException($"{path} cannot be read: {ex.Reason}", ex);
        }
        if (bytes is null) throw new FileNotFoundException($"{path} does not exist", path);
        return Parse(new System.Text.UTF8Encoding(false).GetString(bytes), path);
    }

    public static InputScript Parse(string text, string source = "input")
    {
        var list = new List<InputEvent>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Fail(string why) => throw new FormatException($"{source}:{lineNo}: {why}: \"{line}\"");
            if (parts.Length < 3) Fail("expected FRAME KIND ARGUMENTS");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0) Fail("the frame is not a whole number of 0 or more");
            var kind = parts[1].ToLowerInvariant();
            switch (kind)
            {
                case "down" or "move" or "up":
                    if (parts.Length != 4) Fail($"'{kind}' takes X and Y");
                    if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                        !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
                        !float.IsFinite(x) || !float.IsFinite(y)) Fail("X and Y must be numbers");
                    var k = kind == "down" ? InputEventKind.Down : kind == "move" ? InputEventKind.Move : InputEventKind.Up;
                    list.Add(new InputEvent(frame, k, new Vector2(x, y), ""));
                    break;
                case "key":
                    list.Add(new InputEvent(frame, InputEventKind.Key, default, parts[2]));
                    break;
                case "click":
                    list.Add(new InputEvent(frame, InputEventKind.Click, default, string.Join(' ', parts.Skip(2))));
                    break;
                default:
                    Fail($"unknown event '{parts[1]}' (down, move, up, key, click)");
                    break;
            }
        }
        // stable: events of one frame keep their file order
        return new InputScript(list.Select((e, i) => (e, i)).OrderBy(t => t.e.Frame).ThenBy(t => t.i).Select(t => t.e).ToList());
    }
}
