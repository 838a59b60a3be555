using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Runs the engine's frame loop in a window: each frame it fits the letterbox, reads the devices into the
/// runtime's input (then lets <see cref="BeforeFrame"/> add its own), runs the frame, and draws the scene,
/// world labels, debug overlay and interface into the game's fixed-size image. F11 toggles borderless
/// fullscreen, F3 the debug overlay. One window at a time, on the thread that created it.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static bool _windowOpen;

    private readonly Runtime _runtime;
    private readonly RaylibHostOptions _options;
    private readonly GameScreen _screen;
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly OutlineShader _outline;
    private readonly SpriteCache _sprites;
    private readonly TextPainter _text;
    private readonly UiPainter _ui;
    private readonly WorldLabelPainter _labels;
    private readonly DebugPainter _debug = new();
    private readonly WindowInput _input;
    private readonly Stopwatch _drawClock = new();
    private readonly PassTimer _passes = new();
    private FrameFiguresPainter? _figures;
    private long _frameStart;
    private float _frameMs;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _disposed;

    /// <summary>Opens the window. Check <see cref="HasDisplay"/> first: without a display the native call crashes the process.</summary>
    /// <exception cref="InvalidOperationException">A window is already open, or the GPU objects could not be made.</exception>
    /// <exception cref="WindowUnavailableException">The display takes no GL window.</exception>
    public RaylibHost(Runtime runtime, RaylibHostOptions? options = null)
    {
        if (_windowOpen) throw new InvalidOperationException("a window is already open");
        _runtime = runtime;
        _options = options ?? new RaylibHostOptions();
        OpenWindow(_options);
        _windowOpen = true;
        try
        {
            SetIcon(runtime.Content, _options.IconResource);
            _screen = new GameScreen(_options.ScreenWidth, _options.ScreenHeight);
            runtime.ScreenSize = _screen.Size;
            _sprites = new SpriteCache(runtime.Content);
            _scene = new SceneRenderer(runtime.Content, _sprites);
            _fonts = new FontSet(runtime.Content);
            _outline = new OutlineShader(runtime.Content);
            _text = new TextPainter(_fonts, _outline);
            _ui = new UiPainter(_text, _sprites);
            _labels = new WorldLabelPainter(_text);
            _figures = new FrameFiguresPainter(_text);
            _input = new WindowInput();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private static string DisplayName => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? name : "(none)";

    /// <summary>Whether a window can open at all: an X or Wayland display is named in the environment.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Called each frame after the devices are read and before the frame runs: the autopilot's way in.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Whether the user asked to close the window (its close button); the loop of <see cref="Run"/> ends on it.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>True once the screenshot of <see cref="RaylibHostOptions.ScreenshotPath"/> has been written.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>
    /// Times every pass of the frame (gather, shadow, world, labels, interface, present), waiting for the GL at each:
    /// slower frames, true figures. The debug overlay switches it on while it shows.
    /// </summary>
    public bool MeasurePasses { get; set; }

    /// <summary>Smoothed milliseconds per pass, in the order gather, shadow, world, labels, interface, present; zeros until measured.</summary>
    public ReadOnlySpan<float> PassMilliseconds => _passes.Milliseconds;

    /// <summary>Smoothed processor milliseconds per pass, over all the process's threads, same order.</summary>
    public ReadOnlySpan<float> PassCpuMilliseconds => _passes.CpuMilliseconds;

    /// <summary>Milliseconds the last frame spent drawing (scene, shadows, interface), without the wait for the frame rate.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="shouldStop"/> answers true (asked before each
    /// frame), or the screenshot asked for in the options has been written.
    /// </summary>
    public void Run(Func<bool>? shouldStop = null)
    {
        while (!CloseRequested && !ScreenshotTaken && !(shouldStop?.Invoke() ?? false)) RunFrame();
    }

    /// <summary>Runs and draws exactly one frame.</summary>
    public void RunFrame()
    {
        OnOwnThread();
        long start = Stopwatch.GetTimestamp();
        if (_frameStart != 0)
        {
            float ms = (float)Stopwatch.GetElapsedTime(_frameStart, start).TotalMilliseconds;
            _frameMs = _frameMs == 0f ? ms : _frameMs + (ms - _frameMs) * 0.1f;
        }
        _frameStart = start;
        var dst = _screen.FitWindow();
        var input = _runtime.Input;
        input.BeginFrame();
        _input.Poll(input, dst, _screen.Size);
        // F11 and the game's own fullscreen switch: each request flips the window once.
        if ((_runtime.Host.TakeFullscreenToggles() + (input.WasKeyPressed(Key.F11) ? 1 : 0)) % 2 == 1) ToggleBorderlessWindowed();
        _runtime.Host.IsFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (input.WasKeyPressed(Key.F3)) _runtime.Debug.Visible = !_runtime.Debug.Visible;
        BeforeFrame?.Invoke(_runtime);

        float delta = _options.FrameSeconds?.Invoke() ?? _options.FixedFrameSeconds ?? Math.Clamp(GetFrameTime(), 0f, _options.MaxFrameSeconds);
        _runtime.Frame(delta);

        _drawClock.Restart();
        _passes.Enabled = MeasurePasses || _runtime.Debug.Visible;
        _passes.Start();
        // A vibration shakes the picture, never the camera the game reads.
        var shake = _runtime.Vibrator.ShakeOffset(_runtime.Time.UnscaledTime) * (dst.Width / _screen.Width);
        bool screenshot = _options.ScreenshotPath is not null && !ScreenshotTaken && _runtime.Time.Time >= _options.ScreenshotAtSeconds - 1e-9;
        // Straight into the window when it shows the image unmoved at its own size; hidden windows (tests) and
        // screenshots keep the image in the target.
        Draw(straight: !_options.HiddenWindow && !screenshot && shake == Vector2.Zero && _screen.FillsWindow(dst));
        _screen.Present(new Rectangle(dst.X + shake.X, dst.Y + shake.Y, dst.Width, dst.Height));
        _passes.Mark(FramePass.Present);
        LastDrawMilliseconds = _drawClock.Elapsed.TotalMilliseconds;

        if (screenshot)
        {
            _screen.Save(_options.ScreenshotPath!);
            ScreenshotTaken = true;
        }
    }

    /// <summary>Writes the last drawn frame to a PNG of the game's size (folders are created).</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveScreenshot(string path) => _screen.Save(path);

    internal SceneRenderer Scene => _scene;

    internal FontSet Fonts => _fonts;

    /// <summary>A copy of the last drawn frame's pixels.</summary>
    public FrameCapture CaptureFrame() => _screen.Capture();

    public void Dispose()
    {
        if (_disposed) return;
        OnOwnThread();
        _disposed = true;
        _scene?.Dispose();
        _fonts?.Dispose();
        _outline?.Dispose();
        _sprites?.Dispose();
        _screen?.Dispose();
        _input?.Dispose();
        if (_windowOpen)
        {
            CloseWindow();
            _windowOpen = false;
        }
    }

    /// <summary>
    /// The GL context is current on the thread that opened the window only: drawn or closed from another, the
    /// driver is left bound on the first thread after the window is gone, and that thread's next GL call lands
    /// in an unloaded library.
    /// </summary>
    private void OnOwnThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("the window is used from a thread other than the one that opened it");
    }

    private void Draw(bool straight)
    {
        _fonts.BeginFrame();
        var camera = _runtime.MainCamera();
        var size = _screen.Size;
        _scene.Prepare(_runtime, camera, size);
        _passes.Mark(FramePass.Gather);
        _scene.RenderShadowMap();
        _passes.Mark(FramePass.Shadow);

        _screen.Begin(RaylibSpace.ToRaylib(camera?.backgroundColor ?? DefaultBackground), straight);
        _scene.DrawWorld();
        if (_runtime.Debug.Visible && _scene.BeginWorld())
        {
            _debug.Draw(_runtime);
            SceneRenderer.EndWorld();
        }
        _passes.Mark(FramePass.World);
        if (camera is not null) _labels.Draw(camera, _scene.Labels, size);
        _passes.Mark(FramePass.Labels);
        _ui.Draw(_runtime, size.Y);
        if (_runtime.Debug.Visible) _figures!.Draw(_runtime.Time.UnscaledTime, _frameMs, _scene.DrawCalls, _passes.Milliseconds);
        _passes.Mark(FramePass.Interface);
        _screen.End();
    }

    /// <summary>A soft lilac for scenes without a camera: the loading screens' backdrop.</summary>
    private static readonly Color DefaultBackground = new(0.47f, 0.43f, 0.63f);

    private static void OpenWindow(RaylibHostOptions options)
    {
        SetTraceLogLevel(RaylibLog.Level);
        var flags = ConfigFlags.ResizableWindow;
        if (options.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        // raylib cannot fail softly: a display that refuses it kills the process inside InitWindow, so the
        // display is asked first (and again, while a busy server refuses for a moment).
        using (DisplayProbe.HoldDisplay())
        {
            for (int attempt = 0; attempt < 3 && !IsWindowReady(); attempt++)
            {
                if (!DisplayProbe.WaitForDisplay(out var held)) break;
                using (held) InitWindow(options.ScreenWidth, options.ScreenHeight, options.Title);
            }
        }
        if (!IsWindowReady()) throw new WindowUnavailableException("the window could not be opened: the display " + DisplayName + " takes no GL window");
        // raylib keeps the flags of an earlier window in the process: a hidden one would hide this one too.
        if (!options.HiddenWindow && IsWindowHidden()) ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (back), not to raylib's quit shortcut.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.TargetFps);
        FitToMonitor(options);
        SetWindowMinSize(options.ScreenWidth / 4, options.ScreenHeight / 4);
    }

    /// <summary>The window's icon from a packaged PNG; without it the window keeps the system's default.</summary>
    private static void SetIcon(ContentStore content, string? resource)
    {
        if (resource is null || !content.Exists(resource, ".png")) return;
        var image = LoadImageFromMemory(".png", content.ReadBytes(resource, ".png"));
        if (image.Width > 0) SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>As large as the game's size allows within 90% of the monitor, never larger than the game itself.</summary>
    private static void FitToMonitor(RaylibHostOptions options)
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float fit = MathF.Min(1f, MathF.Min(mh * 0.9f / options.ScreenHeight, mw * 0.9f / options.ScreenWidth));
        SetWindowSize((int)(options.ScreenWidth * fit), (int)(options.ScreenHeight * fit));
        SetWindowPosition((mw - (int)(options.ScreenWidth * fit)) / 2, (mh - (int)(options.ScreenHeight * fit)) / 2);
    }
}
