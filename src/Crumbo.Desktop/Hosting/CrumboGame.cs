using System.Diagnostics;
using Crumbo.Desktop.Audio;
using Crumbo.Desktop.Input;
using Crumbo.Desktop.Rendering;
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
/// reference size, which the window shows letterboxed. F11 toggles full screen; the window turns to a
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
    // an input file played instead of the player's input (null: the player plays)
    private readonly InputScriptPlayer? _script;
    private readonly SteadyClock _steady = new(Platform.GameTime.SteadyFrameTime);
    private readonly Stopwatch _benchClock = new();
    private ArtTextures? _art;
    private DrawContext? _ctx;
    private TextDrawer? _text;
    private WorldDrawer? _world;
    private UiDrawer? _ui;
    private SpriteBatch? _present;
    private RenderTarget2D? _target;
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
    private double _worstFrameMs;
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
        _input = new DesktopInput(_engine);
        if (setup.Script is { } script) _script = new InputScriptPlayer(script);
        _input.FullScreenToggled += ToggleFullScreen;
    }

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
        base.Initialize();
    }

    protected override void LoadContent()
    {
        var log = _setup.Log;
        var images = _setup.Art.GetAwaiter().GetResult();
        _artReadyMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _art = new ArtTextures(GraphicsDevice, images, log);
        _texturesReadyMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _text = new TextDrawer(_setup.FontFile);
        _ctx = new DrawContext(GraphicsDevice, _art);
        _world = new WorldDrawer(_setup.TrailStyles);
        _ui = new UiDrawer(_text);
        _present = new SpriteBatch(GraphicsDevice);

        var audio = DesktopAudio.Create(_setup.Sounds, log);
        _audio = audio as DesktopAudio;
        _engine.Audio = audio;
        _capture = new DesktopScreenCapture(() => _target, log);
        _engine.SetService<IScreenCapture>(_capture);
        _engine.DrawHook = DrawFrame;
        _engine.Screen.OrientationChanged += _ => _shapePending = true;

        UpdateTouchArea();
        if (_options.Portrait) _engine.Screen.SetOrientation(ScreenOrientation.Portrait);
        if (!_engine.Scenes.LoadSceneNow(_setup.FirstScene))
            throw new InvalidOperationException($"the scene \"{_setup.FirstScene}\" could not be loaded");
        _shapePending = _engine.Screen.Orientation == ScreenOrientation.Portrait;
        ApplyWindowShape();
        Started = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (_finishing) return;
        var frameStart = Stopwatch.GetTimestamp();
        if (_script is null) _input.Poll(WindowLetterbox(), IsActive);
        else _script.ApplyDue(_engine, _frames);
        var elapsed = gameTime.ElapsedGameTime.TotalSeconds;
        if (_script is not null)
        {
            // an input file plays as `run` plays it: one steady frame per update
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
        _audio?.Update();
        _frames++;
        ApplyWindowShape();

        if (_options.Bench && _frames > 1)
            _worstFrameMs = Math.Max(_worstFrameMs, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        if (_options.FrameLimit is { } limit && _frames >= limit) Finish();
        if (_engine.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private void RunFrame(float seconds)
    {
        _capture!.BeginFrame();
        _engine.Frame(seconds);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        device.Clear(BarColor);
        if (_target is { IsDisposed: false } target)
        {
            var pp = device.PresentationParameters;
            var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, target.Width, target.Height).ViewRect;
            _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            _present.Draw(target, new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
            _present.End();
        }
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
        if (_firstPresented) return;
        _firstPresented = true;
        _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _benchClock.Restart();
    }

    // ---------------------------------------------------------------- the frame's picture

    /// <summary>The engine's draw point: the world through the main camera, then the UI, into the reference-size picture.</summary>
    private void DrawFrame()
    {
        var device = GraphicsDevice;
        var screen = _engine.Screen;
        EnsureTarget(screen.Width, screen.Height);
        device.SetRenderTarget(_target);
        try
        {
            var camera = _engine.MainCamera;
            var background = camera?.BackgroundColor ?? new PlatformColor(BarColor.R, BarColor.G, BarColor.B);
            device.Clear(new Color(background.R, background.G, background.B, (byte)255));
            _ctx!.Begin(screen.Width, screen.Height);
            if (camera is not null) _world!.Draw(_engine, camera, _ctx);
            _ui!.Pointer = _engine.Input.PointerPosition;
            _ui.Clock = _engine.Time.UnscaledTime;
            _ui.Draw(_engine, _ctx);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException or KeyNotFoundException)
        {
            // a frame that cannot be drawn is reported once (not every frame) and the game goes on
            if (_drawFailures.Add(ex.GetType().Name + ex.Message)) _setup.Log.WriteLine($"crumbo: a frame could not be drawn: {ex}");
        }
        finally
        {
            _ctx!.End();
            device.SetRenderTarget(null);
        }
        _capture!.FrameComplete();
    }

    /// <summary>
    /// The picture the frame is drawn into, at the reference size. When the window shows it at well under
    /// its size, it gets mipmaps so that the scaling does not shimmer; at larger scales plain filtering is as
    /// good and costs nothing.
    /// </summary>
    private void EnsureTarget(int width, int height)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var mipmaps = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, width, height).Scale < MipmapBelowScale;
        if (_target is { IsDisposed: false } t && t.Width == width && t.Height == height && t.LevelCount > 1 == mipmaps) return;
        _target?.Dispose();
        _target = new RenderTarget2D(GraphicsDevice, width, height, mipmaps, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
    }

    /// <summary>Below this many window pixels per picture pixel the picture is mipmapped.</summary>
    public const float MipmapBelowScale = 0.6f;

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
        UpdateTouchArea();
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
        if (_options.Bench)
        {
            var seconds = _benchClock.Elapsed.TotalSeconds;
            var measured = Math.Max(1, _frames - 1);
            var pp = GraphicsDevice.PresentationParameters;
            Console.WriteLine(
                $"bench: scene {_engine.Scenes.ActiveSceneName}, {_frames} frames in a {pp.BackBufferWidth}x{pp.BackBufferHeight} window " +
                $"(picture {_engine.Screen.Width}x{_engine.Screen.Height}, {_world!.Drawn} world things and {_ui!.Drawn} UI elements a frame): " +
                $"{measured / Math.Max(seconds, 1e-9):F0} frames per second, {seconds * 1000 / measured:F2} ms a frame, worst update {_worstFrameMs:F1} ms; " +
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
        _ctx?.Dispose();
        _text?.Dispose();
        _art?.Dispose();
        _present?.Dispose();
        base.UnloadContent();
    }
}
