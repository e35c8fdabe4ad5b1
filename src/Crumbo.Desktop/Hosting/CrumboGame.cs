using System.Diagnostics;
using Crumbo.Desktop.Audio;
using Crumbo.Desktop.Input;
using Crumbo.Desktop.Rendering;
using Crumbo.Game.Catapult;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Media;
using Crumbo.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using PlatformColor = Crumbo.Platform.Color32;
using GameTime = Microsoft.Xna.Framework.GameTime;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Crumbo.Desktop.Hosting;

/// <summary>What the window host needs that is made before the window opens.</summary>
public sealed record HostSetup(
    Engine Engine,
    DesktopOptions Options,
    string FirstScene,
    byte[] FontFile,
    Task<IReadOnlyDictionary<string, PixelImage>> Art,
    Func<string, PcmSound?> Sounds,
    Func<string, TrailStyle?> TrailStyles,
    TextWriter Log,
    InputScript? Script = null);

/// <summary>
/// The MonoGame window that runs the engine: one engine frame per MonoGame update at the display's rate
/// (the engine makes its own fixed physics steps), drawn at the frame's draw point into a picture of the
/// reference size, which the window shows letterboxed. Frames are paced to the display: by vertical sync,
/// or by the <see cref="FramePacer"/> where vertical sync does not hold them (not under --bench). F11 toggles full screen; the window turns to a
/// portrait shape when the game turns the screen.
/// </summary>
public sealed class CrumboGame : XnaGame
{
    public static readonly Color BarColor = new(14, 14, 20);

    private readonly HostSetup _setup;
    private readonly Engine _engine;
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input;
    private readonly FramePacer _pacer = new(FramePacer.DefaultRefreshHz);
    private bool _eventsWatched;
    private bool _windowChanged = true;
    private bool _pictureChanged;
    private ulong? _lastSignature;
    // an input file played instead of the player's input (null: the player plays)
    private readonly InputScriptPlayer? _script;
    private readonly SteadyClock _steady = new(Platform.GameTime.SteadyFrameTime);
    private ArtTextures? _art;
    private DrawContext? _ctx;
    private TextDrawer? _text;
    private WorldDrawer? _world;
    private UiDrawer? _ui;
    private SpriteBatch? _present;
    private RenderTarget2D? _target;
    private RenderTarget2D? _reference;
    private readonly FrameDamage _damage = new();
    private DesktopScreenCapture? _capture;
    private DesktopAudio? _audio;
    private (int Width, int Height)? _landscapeWindow;
    private (int Width, int Height) _windowedSize;
    private bool _shapePending;
    private bool _applyingSize;
    private long _frames;
    private bool _finishing;
    private bool _firstPresented;
    private double _firstFrameMs;
    private readonly SceneBench? _bench;
    private long _lastPresent;
    private long _drawTicks;
    private double _artReadyMs;
    private readonly HashSet<string> _drawFailures = new(StringComparer.Ordinal);
    private double _texturesReadyMs;

    public CrumboGame(HostSetup setup)
    {
        _setup = setup;
        _engine = setup.Engine;
        _options = setup.Options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _options.WindowWidth,
            PreferredBackBufferHeight = _options.WindowHeight,
            SynchronizeWithVerticalRetrace = !_options.Bench,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        _windowedSize = (_options.WindowWidth, _options.WindowHeight);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Crumbo";
        if (_options.Bench)
        {
            // walking every scene ends with a catapult level played to its end
            var play = _options.Scene is null && LevelSolutions.Get(BenchLevel) is { } solution ? new BenchLevelPlay(_engine, solution) : null;
            _bench = new SceneBench(BenchScenes(), Console.Out, measuredFrames: BenchFrames, play: play);
        }
        _input = new DesktopInput(_engine);
        if (setup.Script is { } script) _script = new InputScriptPlayer(script);
        _input.FullScreenToggled += ToggleFullScreen;
    }

    /// <summary>The scenes --bench walks: the one asked for, else every registered scene, the first scene first.</summary>
    private IReadOnlyList<string> BenchScenes()
    {
        if (_options.Scene is not null) return [_setup.FirstScene];
        var all = _engine.Scenes.Registered.Select(s => s.Name).Where(n => n != _setup.FirstScene);
        return [_setup.FirstScene, .. all];
    }

    /// <summary>The catapult level the benchmark plays.</summary>
    public const int BenchLevel = 1;

    /// <summary>Frames measured a scene: as asked, else more for one scene than for the walk of all.</summary>
    private int BenchFrames => _options.Scene is null ? _options.Frames ?? SceneBench.DefaultMeasuredFrames : _options.FrameLimit ?? SceneBench.DefaultMeasuredFrames;

    /// <summary>0 when the run ended as asked; 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Whether the window, the drawing and the first scene are up (failures before this are display failures).</summary>
    public bool Started { get; private set; }

    protected override void Initialize()
    {
        Window.TextInput += (_, e) => { if (_script is null) _input.TextTyped(e.Character); };
        Window.KeyDown += (_, e) => { if (_script is null) _input.KeyDown(e.Key); };
        Window.KeyUp += (_, e) => { if (_script is null) _input.KeyUp(e.Key); };
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Deactivated += (_, _) => { if (_script is null) _input.ReleaseAll(); };
        _eventsWatched = SdlNative.Watch((pressed, x, y) =>
        {
            if (_script is null) _input.LeftButton(pressed, new System.Numerics.Vector2(x, y));
        }, () => _windowChanged = true);
        _input.ButtonEdgesWatched = _eventsWatched;
        _pacer.RefreshHz = SdlNative.RefreshRate(Window.Handle);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        var log = _setup.Log;
        // While the pictures are still being made, the drawing is warmed up with the font alone.
        _text = new TextDrawer(_setup.FontFile);
        using (var bare = new ArtTextures(GraphicsDevice, new Dictionary<string, PixelImage>(), log))
        using (var warmUp = new DrawContext(GraphicsDevice, bare))
            WarmUpDrawing(warmUp, bare);
        var images = _setup.Art.GetAwaiter().GetResult();
        _artReadyMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _art = new ArtTextures(GraphicsDevice, images, log);
        _texturesReadyMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _ctx = new DrawContext(GraphicsDevice, _art) { BlendEverything = _options.PlainDrawing };
        _world = new WorldDrawer(_setup.TrailStyles);
        _ui = new UiDrawer(_text);
        _present = new SpriteBatch(GraphicsDevice);

        var audio = DesktopAudio.Create(_setup.Sounds, log);
        _audio = audio as DesktopAudio;
        _engine.Audio = audio;
        _capture = new DesktopScreenCapture(CapturePicture, log);
        _engine.SetService<IScreenCapture>(_capture);
        _engine.DrawHook = DrawFrame;
        _engine.Screen.OrientationChanged += _ => _shapePending = true;

        UpdateTouchArea();
        if (_options.Portrait) _engine.Screen.SetOrientation(ScreenOrientation.Portrait);
        // the benchmark starts with empty frames and loads its scenes itself
        if (_bench is null && !_engine.Scenes.LoadSceneNow(_setup.FirstScene))
            throw new InvalidOperationException($"the scene \"{_setup.FirstScene}\" could not be loaded");
        _shapePending = _engine.Screen.Orientation == ScreenOrientation.Portrait;
        ApplyWindowShape();
        Started = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_finishing) return;
        if (_bench is not null && BenchUpdate()) return;
        var playing = _bench is { Playing: true };
        _pictureChanged = false;
        _drawTicks = 0;
        var frameStart = Stopwatch.GetTimestamp();
        var outlinesBefore = _text!.OutlinesMade;
        if (playing) _bench!.Play!.BeforeFrame();
        else if (_script is null) _input.Poll(WindowLetterbox(), IsActive);
        else _script.ApplyDue(_engine, _frames);
        var elapsed = gameTime.ElapsedGameTime.TotalSeconds;
        if (playing || _script is not null)
        {
            // an input file, and the benchmark's played level, play as `run` plays them: one steady frame per update
            RunFrame(Platform.GameTime.SteadyFrameTime);
        }
        else if (_engine.Time.SteadyFrames)
        {
            // a recorded play (a demonstration) unfolds in the frames it was recorded in; an update that
            // owes none leaves the last picture as it is
            for (var due = _steady.FramesDue(elapsed); due > 0 && !_finishing; due--) RunFrame(_steady.FrameTime);
        }
        else
        {
            _steady.Reset();
            RunFrame((float)elapsed);
        }
        if (playing) _bench!.Play!.AfterFrame();
        if (_bench is not null)
        {
            var drawMs = _drawTicks * 1000.0 / Stopwatch.Frequency;
            var screen = _engine.Screen;
            _bench.FrameParts(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - drawMs, drawMs, GraphicsDevice.Metrics.DrawCount, _text.OutlinesMade - outlinesBefore,
                _ctx!.AreaDrawn / Math.Max(1.0, (double)screen.Width * screen.Height), RedrawnShare);
        }
        _audio?.Update();
        _frames++;
        ApplyWindowShape();
        // A frame whose picture is the one on screen is not shown again, unless the window system asks
        // (the window was uncovered or changed) or the window's own events cannot be watched.
        if (!_pictureChanged && !_windowChanged && _eventsWatched && !_finishing && !_options.Bench)
        {
            SuppressDraw();
            _pacer.FrameSkipped();
        }
        _windowChanged = false;
        if (_bench is null && _options.FrameLimit is { } limit && _frames >= limit) Finish();
        if (_engine.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private void RunFrame(float seconds)
    {
        _capture!.BeginFrame();
        _engine.Frame(seconds);
    }

    /// <summary>The benchmark's part of a frame: its next scene loaded and timed; true when the frame is an empty one.</summary>
    private bool BenchUpdate()
    {
        if (_bench!.SceneToLoad() is { } next)
        {
            var start = Stopwatch.GetTimestamp();
            if (!_engine.Scenes.LoadSceneNow(next)) throw new InvalidOperationException($"the scene \"{next}\" could not be loaded");
            _bench.Loaded(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        if (!_bench.Empty) return false;
        // an empty frame: the picture cleared, then shown as any frame is
        var device = GraphicsDevice;
        EnsureTarget(_engine.Screen.Width, _engine.Screen.Height);
        device.SetRenderTarget(_target);
        device.Clear(BarColor);
        device.SetRenderTarget(null);
        _damage.Forget();
        _frames++;
        return true;
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        if (_target is { IsDisposed: false } target)
        {
            var pp = device.PresentationParameters;
            var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, target.Width, target.Height).ViewRect;
            // bars only where the picture does not reach; a picture shown at its own size is copied pixel for pixel
            if (box.X > 0 || box.Y > 0 || box.Width < pp.BackBufferWidth || box.Height < pp.BackBufferHeight) device.Clear(BarColor);
            var sampler = box.Width == target.Width && box.Height == target.Height ? SamplerState.PointClamp : SamplerState.LinearClamp;
            _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, sampler, DepthStencilState.None, RasterizerState.CullNone);
            _present.Draw(target, new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
            _present.End();
        }
        else device.Clear(BarColor);
        if (_finishing)
        {
            if (_options.WindowCapture is { } path && !CaptureWindow(path)) ExitCode = 1;
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>The window's picture as shown, letterbox bars included.</summary>
    private bool CaptureWindow(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            var pixels = new byte[pp.BackBufferWidth * pp.BackBufferHeight * 4];
            GraphicsDevice.GetBackBufferData(pixels);
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            Crumbo.Platform.Storage.AtomicFile.WriteAllBytes(path, PngEncoder.Encode(pp.BackBufferWidth, pp.BackBufferHeight, pixels));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            _setup.Log.WriteLine($"crumbo: the window could not be captured to {path}: {ex.Message}");
            return false;
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_bench is not null) BenchPresented();
        else _pacer.FramePresented();
        if (_firstPresented) return;
        _firstPresented = true;
        _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    private void BenchPresented()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastPresent != 0 && !_finishing)
        {
            _bench!.FramePresented(Stopwatch.GetElapsedTime(_lastPresent, now).TotalMilliseconds, _engine.Scenes.ActiveSceneName);
            if (_bench.Done) Finish();
        }
        _lastPresent = now;
    }

    /// <summary>
    /// Draws once, off screen, what every screen draws (pictures, a nine-slice panel, text with an outline),
    /// so that the first scene's first frame does not also pay for the first use of the drawing
    /// code and of the graphics driver's shaders.
    /// </summary>
    private void WarmUpDrawing(DrawContext ctx, ArtTextures art)
    {
        var device = GraphicsDevice;
        using var scratch = new RenderTarget2D(device, 64, 64, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(scratch);
        try
        {
            device.Clear(Color.Transparent);
            // the whole picture, then a part of it drawn again under a scissor; opaque pictures (written
            // without blending) and see-through ones, on pages with mipmaps and without
            ctx.Begin(64, 64);
            WarmUpPictures(ctx, art);
            ctx.End();
            ctx.BeginPart(64, 64, new SpriteQueue.Box(8, 8, 40, 40), Color.Black);
            WarmUpPictures(ctx, art);
        }
        finally
        {
            ctx.End();
            device.SetRenderTarget(null);
        }
    }

    private void WarmUpPictures(DrawContext ctx, ArtTextures art)
    {
        ctx.Rect(0, 0, 64, 64, Color.White);
        ctx.Picture(art.Missing, new Vector2(32), new Vector2(0.5f), new Vector2(40), 0.3f, Color.White);
        _text!.Draw(ctx, "0", 20, 0, 0, 64, 64, Crumbo.Platform.UI.TextAlignment.Center, Color.White, Color.Black, bold: true);
        ctx.Line(new Vector2(2, 2), new Vector2(60, 50), 4, Color.White, Color.Black);
        ctx.Rect(4, 4, 20, 20, Color.White * 0.5f);
    }

    // ---------------------------------------------------------------- the frame's picture

    /// <summary>The engine's draw point: the world through the main camera, then the UI, into the reference-size picture.</summary>
    private void DrawFrame()
    {
        var drawStart = Stopwatch.GetTimestamp();
        try { DrawPicture(); }
        finally { _drawTicks += Stopwatch.GetTimestamp() - drawStart; }
    }

    private void DrawPicture()
    {
        var device = GraphicsDevice;
        var screen = _engine.Screen;
        var newTarget = EnsureTarget(screen.Width, screen.Height);
        var camera = _engine.MainCamera;
        var background = camera?.BackgroundColor ?? new PlatformColor(BarColor.R, BarColor.G, BarColor.B);
        var clear = new Color(background.R, background.G, background.B, (byte)255);
        _ui!.Pointer = _engine.Input.PointerPosition;
        _ui.Clock = _engine.Time.UnscaledTime;
        _text!.BeginFrame();

        // The frame is walked once without drawing (outlines not yet made are made then); a picture the
        // same as the last one is kept as it is, except under --bench, which measures the drawing.
        ulong? signature = null;
        {
            try
            {
                _ctx!.BeginSignature(screen.Width, screen.Height);
                _ctx.Sign(clear);
                WalkFrame(camera);
                signature = _ctx.Signature;
            }
            catch (Exception ex) when (IsDrawFault(ex)) { ReportDrawFault(ex); }
            finally { _ctx!.EndSignature(); }
            _text.MakeWaitingOutlines(_ctx);
        }
        if (!newTarget && !_options.Bench && signature is { } same && same == _lastSignature)
        {
            _capture!.FrameComplete();
            return;
        }

        // Only the part of the picture that changed since the last frame drawn is drawn again (the picture keeps
        // its pixels from frame to frame); a frame that changed much is drawn whole.
        // (a frame whose unseen walk failed is not known thing by thing: it is drawn whole)
        if (newTarget || signature is null) _damage.Forget();
        var plan = _options.PlainDrawing || signature is null
            ? FrameDamage.Plan.Whole
            : _damage.Next(clear.PackedValue, screen.Width, screen.Height, _ctx!.ThingSignatures, _ctx.ThingBoxes);
        RedrawnShare = 0;
        device.SetRenderTarget(_target);
        try
        {
            switch (plan.Kind)
            {
                case FrameDamage.Kind.Whole:
                    device.Clear(clear);
                    _ctx!.Begin(screen.Width, screen.Height);
                    WalkFrame(camera);
                    RedrawnShare = 1;
                    break;
                case FrameDamage.Kind.Part:
                    var part = _ctx!.BeginPart(screen.Width, screen.Height, plan.Box, clear);
                    WalkFrame(camera);
                    RedrawnShare = (part.Right - part.Left) * (double)(part.Bottom - part.Top) / ((double)screen.Width * screen.Height);
                    break;
                case FrameDamage.Kind.None:
                    _ctx!.BeginNothing();
                    break;
            }
            _lastSignature = signature;
        }
        catch (Exception ex) when (IsDrawFault(ex))
        {
            _lastSignature = null;
            _damage.Forget();
            ReportDrawFault(ex);
        }
        finally
        {
            _ctx!.End();
            device.SetRenderTarget(null);
        }
        _pictureChanged = true;
        _capture!.FrameComplete();
    }

    private void WalkFrame(Crumbo.Platform.Rendering.Camera? camera)
    {
        if (camera is not null) _world!.Draw(_engine, camera, _ctx!);
        _ui!.Draw(_engine, _ctx!);
    }

    private static bool IsDrawFault(Exception ex) =>
        ex is InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException or KeyNotFoundException;

    /// <summary>A frame that cannot be drawn is reported once (not every frame) and the game goes on.</summary>
    private void ReportDrawFault(Exception ex)
    {
        if (_drawFailures.Add(ex.GetType().Name + ex.Message)) _setup.Log.WriteLine($"crumbo: a frame could not be drawn: {ex}");
    }

    /// <summary>
    /// The picture the frame is drawn into. A window that shows it smaller than the reference size gets it
    /// drawn at the size shown (everything scaled as it is drawn), so no pixel is drawn that the window
    /// does not show, and the picture is shown pixel for pixel; the art's textures carry their own mipmaps,
    /// so a much smaller window does not shimmer either. (A portrait window on a 1080-line display shows
    /// about half the reference size: drawing the full 1080×1920 there and shrinking it cost four times the
    /// pixels and a mipmap chain every frame.) A window at or above the reference size gets the reference size.
    /// </summary>
    /// <returns>Whether the picture is a new one (with nothing drawn in it yet).</returns>
    private bool EnsureTarget(int width, int height)
    {
        var (w, h) = PictureSize(width, height);
        if (_target is { IsDisposed: false } t && t.Width == w && t.Height == h) return false;
        _target?.Dispose();
        _target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        return true;
    }

    /// <summary>The share of the picture the last frame drew again (1: whole; 0: none; for the benchmark).</summary>
    public double RedrawnShare { get; private set; }

    private (int Width, int Height) PictureSize(int width, int height)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, width, height);
        if (box.Scale >= 1f) return (width, height);
        var view = box.ViewRect;
        return (Math.Clamp(view.Width, 1, width), Math.Clamp(view.Height, 1, height));
    }

    /// <summary>
    /// The frame at the reference size, for captures: the picture drawn when it has that size, else the
    /// frame drawn once more into a reference-size picture.
    /// </summary>
    private RenderTarget2D? CapturePicture()
    {
        if (_target is not { IsDisposed: false } target) return null;
        var screen = _engine.Screen;
        if (target.Width == screen.Width && target.Height == screen.Height) return target;
        if (_reference is not { IsDisposed: false } r || r.Width != screen.Width || r.Height != screen.Height)
        {
            _reference?.Dispose();
            _reference = new RenderTarget2D(GraphicsDevice, screen.Width, screen.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
        }
        var device = GraphicsDevice;
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(_reference);
        try
        {
            var camera = _engine.MainCamera;
            var background = camera?.BackgroundColor ?? new PlatformColor(BarColor.R, BarColor.G, BarColor.B);
            device.Clear(new Color(background.R, background.G, background.B, (byte)255));
            _ctx!.Begin(screen.Width, screen.Height);
            WalkFrame(camera);
        }
        catch (Exception ex) when (IsDrawFault(ex)) { ReportDrawFault(ex); }
        finally
        {
            _ctx!.End();
            device.SetRenderTargets(previous);
        }
        return _reference;
    }

    // ---------------------------------------------------------------- window

    private Letterbox WindowLetterbox()
    {
        var bounds = Window.ClientBounds;
        var screen = _engine.Screen;
        return new Letterbox(bounds.Width, bounds.Height, screen.Width, screen.Height);
    }

    private void OnClientSizeChanged()
    {
        if (_applyingSize || _graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        SetBackBuffer(bounds.Width, bounds.Height);
    }

    private void SetBackBuffer(int width, int height)
    {
        _applyingSize = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
            // The window system may not give the size asked for (full screen with no window manager, a
            // display smaller than the window): draw at the size the window really has.
            var bounds = Window.ClientBounds;
            if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != width || bounds.Height != height))
            {
                _graphics.PreferredBackBufferWidth = bounds.Width;
                _graphics.PreferredBackBufferHeight = bounds.Height;
                _graphics.ApplyChanges();
            }
        }
        finally { _applyingSize = false; }
        _windowChanged = true;
        UpdateTouchArea();
        // the window may now be on another display, and the resize took its time
        _pacer.RefreshHz = SdlNative.RefreshRate(Window.Handle);
        _pacer.Restart();
    }

    private void UpdateTouchArea()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        TouchPanel.DisplayWidth = bounds.Width;
        TouchPanel.DisplayHeight = bounds.Height;
    }

    /// <summary>Turns the window to the screen's orientation (a full-screen window keeps its size and letterboxes).</summary>
    private void ApplyWindowShape()
    {
        if (!_shapePending) return;
        _shapePending = false;
        if (_graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        var (w, h) = (bounds.Width > 0 ? bounds.Width : _graphics.PreferredBackBufferWidth, bounds.Height > 0 ? bounds.Height : _graphics.PreferredBackBufferHeight);
        var portrait = _engine.Screen.Orientation == ScreenOrientation.Portrait;
        if (portrait == h > w) return;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (int Width, int Height) size;
        if (portrait)
        {
            _landscapeWindow = (w, h);
            size = WindowShapes.Portrait(w, h, display.Width, display.Height);
        }
        else size = WindowShapes.Landscape(_landscapeWindow, w, h, display.Width, display.Height);
        _windowedSize = size;
        SetBackBuffer(size.Width, size.Height);
    }

    private void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            SetBackBuffer(_windowedSize.Width, _windowedSize.Height);
        }
        else
        {
            var bounds = Window.ClientBounds;
            _windowedSize = (bounds.Width, bounds.Height);
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.HardwareModeSwitch = false;
            _graphics.IsFullScreen = true;
            SetBackBuffer(display.Width, display.Height);
        }
    }

    // ---------------------------------------------------------------- the end of a counted run

    private void Finish()
    {
        _finishing = true;
        if (_options.Screenshot is { } path)
        {
            _capture!.CaptureToFile(path, ok =>
            {
                if (!ok) ExitCode = 1;
            });
        }
        if (_bench is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            Console.WriteLine(
                $"bench: {pp.BackBufferWidth}x{pp.BackBufferHeight} window (reference {_engine.Screen.Width}x{_engine.Screen.Height}, drawn at {_target?.Width}x{_target?.Height}); " +
                $"first frame on screen {_firstFrameMs:F0} ms after process start ({_art!.Count} pictures drawn by {_artReadyMs:F0} ms, textures made by {_texturesReadyMs:F0} ms)");
        }
        // the window is drawn once more, captured when asked, and closed (in Draw)
    }

    /// <summary>The window closes (its close button, the game's quit, or the frame limit): the game stores what is owed first.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _engine.Quit();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _target?.Dispose();
        _reference?.Dispose();
        _ctx?.Dispose();
        _text?.Dispose();
        _art?.Dispose();
        _present?.Dispose();
        base.UnloadContent();
    }
}
