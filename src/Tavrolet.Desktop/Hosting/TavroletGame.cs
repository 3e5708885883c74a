using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Desktop.Input;
using Tavrolet.Desktop.Platform;
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;
using Tavrolet.Game;
using Color = Microsoft.Xna.Framework.Color;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// The game window: fills the frame's input, steps the scene and draws it straight into the window, the
/// 720 × 1280 canvas scaled to fit with letterbox bars. Steps are paced by the scene's target frame rate
/// with vsync off (a fixed-step run: one step of real time each, unless it runs as fast as it can); the
/// window presents at most once per display refresh and only when the picture changed, so steps between
/// presents cost no drawing (<see cref="PresentPacer"/>). Closing the window is the application quit: the scene hears it and keeps running,
/// unseen, for a short bounded grace period so a quit save can finish. Automated runs (scripts,
/// screenshots, reports) are the <see cref="AutomationDriver"/>'s.
/// </summary>
public sealed class TavroletGame : Microsoft.Xna.Framework.Game
{
    public static readonly TimeSpan QuitGracePeriod = TimeSpan.FromSeconds(3);
    static readonly Color LetterboxColor = Color.Black;

    readonly GraphicsDeviceManager _graphics;
    readonly HostOptions _options;
    readonly GameSettings _settings;
    readonly HostLog _log;
    readonly IServerConnection _server;
    readonly Action<Scene> _builder;
    readonly FrameLimiter _limiter = new();
    readonly PresentPacer _pacer;
    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly InputState _input = new();
    ManualTimeSource? _manualTime;
    Scene _scene = null!;
    JsonFileSettingsStore _store = null!;
    IDisposable? _ownedServices;
    MonoGameAudio _audio = null!;
    DesktopInput _devices = null!;
    SdlEventLatch? _latch;
    SceneRenderer _renderer = null!;
    CanvasShot _shots = null!;
    AssetWarmUp _warmUp = null!;
    readonly AutomationDriver _automation;
    Rectangle _windowedBounds;
    Point _lastFollowedSize;
    bool _vsync;
    volatile bool _quitSignalled;
    bool _firstFrameReported;
    bool _refreshReported;

    public TavroletGame(HostOptions options, GameSettings settings, HostLog log, IServerConnection server, Action<Scene> builder)
    {
        _options = options;
        _settings = settings;
        _log = log;
        _server = server;
        _builder = builder;
        _automation = new AutomationDriver(options, log);
        _pacer = new PresentPacer(options.Uncapped);
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Nothing is depth tested: no depth buffer to keep, nor to clear every frame.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        // The game pauses itself on focus loss; the loop keeps its own pace.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = "Tavrolet";
        Window.AllowUserResizing = true;
    }

    /// <summary>Ends the run like closing the window; safe to call from any thread (signal handlers).</summary>
    public void RequestQuit() => _quitSignalled = true;

    /// <summary>Exit code for automated runs: non-zero when a screenshot or the label dump could not be saved.</summary>
    public int ExitCode => _automation.ExitCode;

    /// <summary>A size asked for on the command line is a one-off (a benchmark, a screenshot): it neither takes nor leaves the player's placement.</summary>
    bool RemembersPlacement => _options.WindowSize == null;

    protected override void Initialize()
    {
        _store = new JsonFileSettingsStore(JsonFileSettingsStore.DefaultPath("Tavrolet"), _log);
        // Where the player left the window, fitted to the displays there are now.
        var placement = RemembersPlacement && WindowPlacement.Read(_store) is { } saved ? saved.FitTo(Sdl.DisplayBounds()) : null;
        var (width, height) = _options.WindowSize ?? (placement is { } p ? (p.Bounds.Width, p.Bounds.Height) : StartSize());
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        if (placement is { } back)
        {
            Window.Position = back.Bounds.Location;
            _log.Info($"window: back where it was, {back.Bounds.Width}x{back.Bounds.Height} at {back.Bounds.X},{back.Bounds.Y}{(back.FullScreen ? ", full screen" : "")}");
        }
        _windowedBounds = new Rectangle(Window.Position, new Point(width, height));
        if (placement is { FullScreen: true }) ToggleFullScreen();
        FollowRefreshRate();
        Window.TextInput += (_, e) => DesktopInput.OnTextInput(_input, e.Character);
        Activated += (_, _) => _scene?.NotifyFocus(true);
        Deactivated += (_, _) => _scene?.NotifyFocus(false);
        base.Initialize();
    }

    /// <summary>A portrait window of 540 × 960, shrunk to fit the display with a margin.</summary>
    static (int, int) StartSize()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        float fit = MathF.Min(1f, MathF.Min((display.Width - 80) / 540f, (display.Height - 80) / 960f));
        if (fit <= 0) fit = 1f;
        return ((int)(540 * fit), (int)(960 * fit));
    }

    protected override void LoadContent()
    {
        var assets = new AssetLibrary(AssetLibrary.FindAssetsFolder());
        _log.Info($"assets: {assets.Root}");
        _audio = new MonoGameAudio(assets, _log);
        var clipboard = new SdlClipboard(_log);
        _latch = new SdlEventLatch();
        _devices = new DesktopInput(clipboard, _latch);
        if (_options.FixedStep != null) _manualTime = new ManualTimeSource();

        // Measured with the renderer's own fonts, so labels that shrink to fit are measured as drawn.
        var text = new FontStashTextMetrics(assets, _log);
        var services = DesktopServices.Create(
            _manualTime ?? (ITimeSource)new StopwatchTimeSource(), _input, _audio, _store, _log,
            new DesktopApplication(this, _log), assets, clipboard, text, _settings, _server, out _ownedServices);

        _renderer = new SceneRenderer(GraphicsDevice, assets, text, _log);
        _shots = new CanvasShot(GraphicsDevice, _renderer);
        _warmUp = new AssetWarmUp(assets, _renderer, _audio);

        _scene = new Scene(services) { Builder = _builder };
        _scene.Load();
        _automation.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_quitSignalled)
        {
            _quitSignalled = false;
            Exit();
            return;
        }
        _limiter.Wait(StepsPerSecond(), _options.FixedStep != null ? GameClock.MaxFrameSeconds : 0);
        ApplyVSync();
        FollowWindowSize();

        var window = Window.ClientBounds;
        _devices.Read(_input, Transform(), window, typing: _scene.Ui.Focused != null);
        if (_devices.FullScreenToggled) ToggleFullScreen();
        if (_devices.WindowExposed)
        {
            _pacer.Invalidate();
            FollowRefreshRate();
        }
        double readAt = _wall.Elapsed.TotalSeconds;
        _automation.BeginFrame(_input, _scene);
        bool input = HasInput(_input);
        if (_input.PrimaryDown || _input.KeyTap) _automation.Tapped(readAt);

        _manualTime?.Advance(_options.FixedStep!.Value);
        _scene.Step();
        _audio.ReleaseFinished();
        if (_firstFrameReported) _warmUp.Step(_scene);

        double now = _wall.Elapsed.TotalSeconds;
        bool present = _pacer.WantsLook(now, input) && _pacer.Decide(now, _pacer.Uncapped ? 0 : _renderer.Signature(_scene, Transform()));
        if (present) return;
        SuppressDraw();
        if (_automation.EndFrame(presented: false, default, _scene, _shots)) Exit();
    }

    /// <summary>
    /// The steps' pace: a fixed-step run takes one step of real time per step, so it plays at real speed
    /// (or as fast as it can when asked); otherwise the scene's target frame rate.
    /// </summary>
    double StepsPerSecond() =>
        _options.FixedStep is double step ? (_options.Fast ? 0 : 1 / step) : _scene.Clock.TargetFrameRate;

    static bool HasInput(InputState input) =>
        input.PrimaryDown || input.PrimaryUp || input.KeyTap || input.KeysPressed != 0
        || input.TypedText.Length > 0 || input.BackspaceCount > 0 || input.PastedText != null;

    /// <summary>The display's refresh rate as the window's display mode says it (60 where it does not), or the one asked for.</summary>
    void FollowRefreshRate()
    {
        double rate = _options.PresentRate ?? Sdl.RefreshRateOf(Window.Handle);
        if (rate <= 0) rate = PresentPacer.DefaultRefreshRate;
        if (rate == _pacer.RefreshRate && _refreshReported) return;
        _refreshReported = true;
        _pacer.RefreshRate = rate;
        _log.Info($"window: presents at most {_pacer.RefreshRate:0.#} times a second{(_pacer.Uncapped ? " (uncapped: every step is drawn)" : "")}");
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(LetterboxColor);
        _renderer.Draw(_scene, Transform());

        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            var pp = GraphicsDevice.PresentationParameters;
            _log.Info($"window: first frame drawn ({pp.BackBufferWidth}x{pp.BackBufferHeight}, {GraphicsDevice.Adapter.Description})");
        }
        if (_automation.EndFrame(presented: true, GraphicsDevice.Metrics, _scene, _shots)) Exit();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _automation.Presented(_wall.Elapsed.TotalSeconds);
    }

    CanvasTransform Transform()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return CanvasTransform.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    void ApplyVSync()
    {
        bool want = _scene.Clock.VSyncCount > 0;
        if (want == _vsync) return;
        _vsync = want;
        _graphics.SynchronizeWithVerticalRetrace = want;
        _graphics.ApplyChanges();
    }

    void ToggleFullScreen()
    {
        bool leaving = _graphics.IsFullScreen;
        if (!leaving)
        {
            _windowedBounds = Window.ClientBounds;
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedBounds.Width;
            _graphics.PreferredBackBufferHeight = _windowedBounds.Height;
        }
        _graphics.ToggleFullScreen();
        // Back where it was, not centred where the full screen was.
        if (leaving) Window.Position = _windowedBounds.Location;
        _log.Info(leaving ? "window: windowed" : "window: full screen");
        _lastFollowedSize = Point.Zero;
        FollowRefreshRate();
    }

    /// <summary>
    /// The back buffer follows the window's size (resized by the player or the window manager, or a full
    /// screen the window manager did not grant). A size that could not be followed is not retried.
    /// </summary>
    void FollowWindowSize()
    {
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width <= 0 || bounds.Height <= 0 || (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight)) return;
        var size = new Point(bounds.Width, bounds.Height);
        if (size == _lastFollowedSize) return;
        _lastFollowedSize = size;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        FollowRefreshRate();
    }

    /// <summary>
    /// After the window closed: the scene hears the quit, the window is hidden, and the scene keeps
    /// stepping (not drawn) until no request is in flight and nothing else is pending, at most
    /// <see cref="QuitGracePeriod"/>. Then the settings are written.
    /// </summary>
    public void RunQuitGrace()
    {
        if (_scene == null) return;
        if (RemembersPlacement) Placement().Write(_store);
        Sdl.HideWindow(Window.Handle);
        _input.PrimaryHeld = false;
        _input.PointerValid = false;
        _scene.NotifyQuit();
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (QuitWorkIsPending() && watch.Elapsed < QuitGracePeriod)
        {
            Thread.Sleep(2);
            _manualTime?.Advance(_options.FixedStep!.Value);
            _scene.Step();
            frames++;
        }
        if (QuitWorkIsPending()) _log.Error($"quit: work still pending after {watch.Elapsed.TotalSeconds:0.0} s; closing anyway");
        else if (frames > 0) _log.Info($"quit: pending work finished in {watch.Elapsed.TotalSeconds:0.00} s");
        _store.Save();
        _log.Info($"quit: settings saved to {_store.FilePath}");
        _automation.AfterQuit(_scene);
    }

    WindowPlacement Placement() =>
        _graphics.IsFullScreen ? new WindowPlacement(_windowedBounds, FullScreen: true) : new WindowPlacement(Window.ClientBounds, FullScreen: false);

    bool QuitWorkIsPending() =>
        _scene.Routines.WaitingOnOperationCount > 0 || _server.HasPendingWork;

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        base.UnloadContent();
    }

    /// <summary>
    /// The scene's services (the form poster above all) outlive the window: MonoGame unloads content before
    /// <c>Run</c> returns, and the quit grace still steps the scene and sends its save after that.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _audio?.Dispose();
            _latch?.Dispose();
            _ownedServices?.Dispose();
        }
        base.Dispose(disposing);
    }
}
