using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>
/// Runs a stage in a real window. <see cref="Run(HostOptions, Action{Stage})"/> opens the window,
/// lets the callback build the screen under <see cref="Stage.Root"/> and runs frames until the window
/// closes; tests use <see cref="Open"/>, <see cref="RunFrames"/>, <see cref="Capture"/> and
/// <see cref="Close"/> instead. One window per process at a time.
/// </summary>
public sealed class RaylibHost : IWindowHost
{
    private readonly HostOptions _options;
    private readonly RaylibInput _input = new();
    private RaylibRenderer? _renderer;
    private RaylibAudio? _audio;
    private Stage? _stage;
    private float _dpiScale = 1f;
    private int _appliedFps = -1;
    private bool _audioOpened;
    private bool _forceDraw;

    public RaylibHost(HostOptions options) => _options = options;

    public Stage Stage => _stage ?? throw new InvalidOperationException("The window is not open.");

    public bool IsOpen => _stage is not null;

    /// <summary>Opens a window, builds the screen with the callback and runs it until the window closes.</summary>
    public static void Run(HostOptions options, Action<Stage> buildRoot)
    {
        using var host = new RaylibHost(options);
        host.Open();
        buildRoot(host.Stage);
        host.RunUntilClosed();
    }

    /// <summary>Where the window lies and its size in the units of the options (desktop pixels over the display's scale).</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (_stage is null || !RL.IsWindowReady())
            {
                return null;
            }

            var position = RL.GetWindowPosition();
            return new WindowPlacement((int)position.X, (int)position.Y, (int)(RL.GetScreenWidth() / _dpiScale), (int)(RL.GetScreenHeight() / _dpiScale));
        }
    }

    /// <summary>Opens the window (retrying a few times when the display is slow to answer).</summary>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    public void Open()
    {
        if (_stage is not null)
        {
            return;
        }

        // No multisampling: everything is drawn as axis-aligned textured quads whose pictures carry
        // their own soft edges, so the samples would only multiply the cost of every pixel (about
        // twice the frame time on a software renderer).
        var flags = (ConfigFlags)0;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        RaylibLog.Install();
        RL.SetConfigFlags(flags);
        for (int attempt = 0; ; attempt++)
        {
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
            if (RL.IsWindowReady())
            {
                break;
            }

            if (attempt == 2)
            {
                throw new InvalidOperationException("The window could not be opened (is a display available?).");
            }
        }

        var dpi = RL.GetWindowScaleDPI();
        float dpiScale = MathF.Max(1f, dpi.X);
        if (dpiScale > 1.01f)
        {
            int monitorHeight = RL.GetMonitorHeight(RL.GetCurrentMonitor());
            int w = (int)(_options.Width * dpiScale);
            int h = (int)(_options.Height * dpiScale);
            if (monitorHeight > 0 && h > monitorHeight - 80)
            {
                float fit = (monitorHeight - 80f) / h;
                w = (int)(w * fit);
                h = (int)(h * fit);
            }

            RL.SetWindowSize(w, h);
        }

        if (_options.Position is { } pos)
        {
            // A place remembered from another run may lie off the monitors of this one.
            int monitor = RL.GetCurrentMonitor();
            var origin = RL.GetMonitorPosition(monitor);
            var wanted = new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
            var placed = wanted.ClampTo((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            if (placed.Width != wanted.Width || placed.Height != wanted.Height)
            {
                RL.SetWindowSize(placed.Width, placed.Height);
            }

            RL.SetWindowPosition(placed.X, placed.Y);
        }

        _dpiScale = dpiScale;

        RL.SetWindowMinSize(200, 200);

        // Escape is the game's back key, not a way out of the window.
        RL.SetExitKey(KeyboardKey.Null);
        if (_options.Audio)
        {
            RaylibLog.QuietSoundLibrary();
            RL.InitAudioDevice();
            _audioOpened = RL.IsAudioDeviceReady();
        }

        _renderer = new RaylibRenderer();
        _audio = new RaylibAudio();
        var layout = new ScreenLayout(_options.ReferenceSize, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()), dpiScale);
        _stage = new Stage(layout, _renderer, _audio) { TargetFrameRate = _options.TargetFrameRate, Clipboard = new RaylibClipboard(), CacheLayers = true };
    }

    /// <summary>Runs one frame: window events, update, draw. False once the window should close.</summary>
    public bool RunFrame()
    {
        var stage = Stage;
        long start = Stopwatch.GetTimestamp();
        if (RL.WindowShouldClose() && stage.RequestClose())
        {
            return false;
        }

        if (stage.TargetFrameRate != _appliedFps)
        {
            _appliedFps = stage.TargetFrameRate;
            RL.SetTargetFPS(Math.Max(0, _appliedFps));
        }

        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (size != stage.Layout.ScreenSize && size.X > 0 && size.Y > 0)
        {
            stage.Resize(size);
        }

        stage.SetFocus(RL.IsWindowFocused());
        stage.SetMinimized(RL.IsWindowMinimized());
        stage.Tick(null, _input.Poll());
        bool force = _forceDraw;
        _forceDraw = false;

        // Presenting a frame waits for the cap and polls the window's events; a frame in which
        // nothing changed (or a minimised window) is not drawn, and sleeps out its time instead.
        if ((stage.IsMinimized && !force) || !stage.Draw(force))
        {
            SleepUntilNextFrame(start, stage.TargetFrameRate);
            RL.PollInputEvents();
        }

        return !stage.QuitRequested;
    }

    private static void SleepUntilNextFrame(long frameStart, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            return;
        }

        var left = TimeSpan.FromSeconds(1.0 / framesPerSecond) - Stopwatch.GetElapsedTime(frameStart);
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    /// <summary>Runs frames; false when the window closed on the way.</summary>
    public bool RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!RunFrame())
            {
                return false;
            }
        }

        return true;
    }

    public void RunUntilClosed()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>
    /// Reports files as dropped on the window in the next frame, through the same path as the window
    /// system's drops (for tests and tools: a desktop drag cannot be scripted on every display).
    /// </summary>
    public void DropFiles(params string[] paths) => _input.Drop(paths);

    /// <summary>Draws one more frame and returns its pixels (row 0 at the top).</summary>
    public Picture Capture()
    {
        _renderer!.RequestCapture();
        _forceDraw = true;
        RunFrame();
        return _renderer.TakeCapture() ?? _renderer.ReadScreen();
    }

    /// <summary>Draws one more frame and saves it as a PNG at the path (folders are created).</summary>
    public void Screenshot(string path)
    {
        var picture = Capture();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, picture.EncodePng());
    }

    public void Close()
    {
        if (_stage is null)
        {
            return;
        }

        _stage.Audio.UnloadAll();
        _renderer?.Dispose();
        _renderer = null;
        if (_audioOpened)
        {
            RL.CloseAudioDevice();
            _audioOpened = false;
        }

        RL.CloseWindow();
        _stage = null;
        _appliedFps = -1;
    }

    public void Dispose() => Close();
}
