using System.Diagnostics;
using System.Globalization;
using static Raylib_cs.Raylib;

namespace Spindrift.Platform.Raylib;

/// <summary>What the app asks of the window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Write a PNG here after <see cref="ScreenshotAfterSeconds"/> of game time, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 3f;
    /// <summary>While this answers true the screenshot waits, however late (scripted presses not yet done).</summary>
    public Func<Engine, bool>? ScreenshotHeld { get; init; }
    /// <summary>Quit after this many seconds of game time (0 = run until closed).</summary>
    public float QuitAfterSeconds { get; init; }
    public string Title { get; init; } = "Spindrift";
    /// <summary>Draw this many frames with vsync off, print frame-time statistics, then quit (0 = off).</summary>
    public int BenchFrames { get; init; }
    /// <summary>Where frame statistics go (standard output by default).</summary>
    public TextWriter? BenchOutput { get; init; }
    /// <summary>The quality level to draw at, or null for automatic (chosen by the GL renderer, then by frame time).</summary>
    public int? Quality { get; init; }
    /// <summary>Most frames a second while playing (0 = the monitor's refresh rate); frames are paced to it when vsync does not.</summary>
    public int MaxFps { get; init; }
    /// <summary>
    /// Builds the first scene once the window is open and shows its loading screen: the window's
    /// first frame comes before any of the scene's work, and the bar moves while it is built.
    /// Null when the engine's scene was built before.
    /// </summary>
    public Action<Engine>? StartScene { get; init; }
    /// <summary>What the loading screen names while <see cref="StartScene"/> builds.</summary>
    public string StartSceneName { get; init; } = "";
}

/// <summary>Opens the window and runs the engine's frame loop in it.</summary>
public static class WindowHost
{
    public const string NoDisplayMessage = "spindrift: no display found; run it on a desktop, or under xvfb-run for a virtual one";

    /// <summary>
    /// A close request (the window's close button, the window manager's close) seen at any poll of
    /// the window's events. Raylib clears its own flag at every poll, and the loop polls several
    /// times a frame (the swap, the frame pacing, the loading screen), so a request is taken here
    /// right after each poll and kept until the window closes.
    /// </summary>
    internal static bool CloseSeen { get; private set; }

    /// <summary>Called right after every poll of the window's events.</summary>
    internal static void LatchClose()
    {
        if (WindowShouldClose()) CloseSeen = true;
    }

    /// <summary>Whether a window can be opened at all: on Linux a display that really answers.</summary>
    public static bool DisplayAvailable() => DisplayProbe.CanOpen(out _);

    /// <summary>Runs until the window closes or the game quits; returns the process exit code.
    /// The caller owns the engine (disposing it saves the preferences).</summary>
    public static int Run(Engine engine, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        // Opening a window with no display kills the process outright; refuse first.
        if (!DisplayProbe.CanOpen(out string why, hold: true))
        {
            engine.Log.Error($"No window: {why}.");
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        bool bench = options.BenchFrames > 0;
        // Multisampling is fixed when the window opens: only a chosen level that asks for it gets it
        // (the automatic choice starts without, which a software rasteriser could not afford).
        var quality = RenderWorld.For(engine).Quality;
        if (options.Quality is { } forced) quality.Force(forced);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (options.Quality != null && quality.msaaSamples >= 4) flags |= RL.ConfigFlags.Msaa4xHint;
        if (options.VSync && !bench) flags |= RL.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // Whatever was made before the window (start-up, or a scene built first) goes now and the
        // collector hands back what it held for it, before the driver's buffers are laid on top:
        // even with the scene still to come, the race's peak is about 10 MB lower for it.
        MemoryTrim.Now();
        CloseSeen = false;
        InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        DisplayProbe.Release();
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("spindrift: the window could not be opened (no OpenGL 3.3 driver?)");
            return 1;
        }
        SetExitKey(RL.KeyboardKey.Null);
        SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleBorderlessWindowed();
        var renderer = GlInfo.Renderer();
        if (options.Quality == null) quality.SetAuto(true, AutoQuality.StartLevel(renderer));

        // The loading screen at once, before the shaders, the audio or the scene: the window never
        // stands empty, and the first scene is built behind its bar.
        var loading = SceneLoadProgress.Of(engine);
        loading.Screen = new RaylibLoadingScreen();
        loading.ShowAtOnce(engine, options.StartSceneName);
        double shownMs = LaunchTimeline.SinceProcessStartMs();
        engine.Log.Info($"Window open, first frame shown {shownMs:F0} ms after the start");

        if (!RaylibInput.HookMouseButtons(out string noHook))
            engine.Log.Info($"Mouse buttons are read at each poll ({noHook}); a click between two polls can be missed.");
        WindowBackend? backend = null;
        var previous = engine.Backend;
        int exit = 0;
        try
        {
            backend = new WindowBackend(engine, options, shownMs, renderer);
            // A scene loaded from here on is put on the GPU and trimmed by the backend's own schedule
            // as it loads; only one built before the window needs it done now.
            if (options.StartScene != null)
            {
                options.StartScene(engine);
                engine.Log.Info($"Scene built {LaunchTimeline.SinceProcessStartMs():F0} ms after the start");
            }
            else backend.SceneBuilt();
            engine.Log.Info($"Graphics: {renderer ?? "unknown renderer"}; quality {(options.Quality == null ? "automatic, starting at" : "set to")} {QualityState.NameOf(quality.Level)}");
            RaylibAudio.Init(engine);
            engine.Backend = backend;
            exit = backend.Run();
        }
        catch (Exception ex)
        {
            engine.Log.Error($"The window loop failed: {ex}");
            Console.Error.WriteLine($"spindrift: {ex.Message}");
            exit = 1;
        }
        finally
        {
            engine.Backend = previous;
            RaylibInput.UnhookMouseButtons();
            RaylibInput.CloseGamepadEvents();
            RaylibAudio.Shutdown();
            backend?.Dispose();
            loading.Screen = null;
            TextureCache.Clear();
            CloseWindow();
        }
        return exit;
    }
}

/// <summary>The engine's window backend: input before the frame, drawing after it.</summary>
internal sealed class WindowBackend : IEngineBackend, IDisposable
{
    private readonly Engine _engine;
    private readonly WindowOptions _options;
    private readonly Renderer3D _renderer = new();
    private readonly UiLayer _ui = new();
    private readonly DisplaySync _display;
    private bool _wasMinimised;
    private bool _screenshotDue;
    private string? _screenshotTarget;
    private bool _screenshotWritten;
    private bool _screenshotFailed;
    private readonly AutoQuality _auto = new();
    private int _autoScene = int.MinValue;
    private readonly Stopwatch _frameWatch = new();
    private readonly RenderWorld _world;

    public WindowBackend(Engine engine, WindowOptions options, double shownMs, string? renderer)
    {
        _auto.TopLevel = AutoQuality.TopLevelFor(renderer);
        _engine = engine;
        _world = RenderWorld.For(engine);
        _options = options;
        _shownMs = shownMs;
        _display = new DisplaySync(GameSettings.For(engine), options.Fullscreen, options.BenchFrames > 0);
        WarmUpChanges();
        InputState.Of(engine); // its frame hook first, so the keys below are this frame's
        engine.Services.Set(new WindowKeyHook(this));
        engine.Services.Set(new MemoryTrimSchedule(this));
    }

    /// <summary>Real seconds past the requested time after which a screenshot is taken even if game time stands still.</summary>
    public const float ScreenshotGraceSeconds = 10f;

    /// <summary>Puts a freshly built scene on the GPU and hands back the memory its build left behind.
    /// The build's garbage goes first: uploaded on top of it, the driver's copies of the meshes and
    /// textures made the launch's highest point (about 15-25 MB above the race's).</summary>
    public void SceneBuilt()
    {
        MemoryTrim.Now();
        _renderer.Preload(_engine);
        // The labels' layouts and fonts too, at the window's size: a race's readouts, hidden until
        // the start, would otherwise make them in the race's first frames.
        InputState.Of(_engine).SetScreenSize(GetScreenWidth(), GetScreenHeight());
        TextLayouts.Prepare(_engine);
        UiTextures.Prepare(_engine);
        TextureCache.Prepare(_engine);
        MemoryTrim.Now();
    }

    // Milliseconds from the process start to the window's first frame (the loading screen) and to
    // the first frame that drew the game.
    private readonly double _shownMs;
    private double _firstFrameMs = -1;
    /// <summary>The scene load whose first frame was last drawn, and when the frame before it ended (a load comes right after a frame).</summary>
    private int _drawnLoad;
    private long _lastDrawEnd;

    private static bool CloseRequested()
    {
        WindowHost.LatchClose();
        return WindowHost.CloseSeen;
    }

    /// <summary>
    /// The frame loop, the one way every window frame is run: the game's tick, the audio, the
    /// automatic quality, then either the frame pacing or, for <c>--bench-frames</c>, the bench
    /// watching the frame (it paces nothing: it measures as fast as the frames come).
    /// </summary>
    public int Run()
    {
        double startGame = _engine.Clock.GameTime;
        double startReal = _engine.Clock.UnscaledTime;
        var bench = _options.BenchFrames > 0 ? new FrameBench(_engine, _options.BenchFrames, _ui) : null;
        long lastStart = 0;
        while (!CloseRequested() && !_engine.QuitRequested)
        {
            double game = _engine.Clock.GameTime - startGame;
            // A scene that pauses game time must not keep a screenshot run open for ever.
            bool stalled = _engine.Clock.UnscaledTime - startReal >= _options.ScreenshotAfterSeconds + ScreenshotGraceSeconds;
            if (_options.ScreenshotPath != null && !_screenshotDue && !_screenshotWritten && (game >= _options.ScreenshotAfterSeconds || stalled)
                && !(_options.ScreenshotHeld?.Invoke(_engine) ?? false))
            {
                _screenshotDue = true;
                _screenshotTarget = _options.ScreenshotPath;
            }
            bench?.BeginFrame();
            // The frame's length from our own clock: a frame that shows nothing new is not
            // presented, and Raylib's frame time only moves at a present.
            long now = Stopwatch.GetTimestamp();
            float delta = lastStart == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(lastStart, now).TotalSeconds;
            lastStart = now;
            _frameWatch.Restart();
            _engine.Tick(delta);
            RaylibAudio.Update(_engine);
            double workMs = _frameWatch.Elapsed.TotalMilliseconds;
            // The bench's pass frames wait for the GL at every pass: their times are not the level's cost.
            // Only frames that drew the 3D view say what the level costs: a camera that asks for its
            // view every few frames shows the last picture again (or nothing new) in between, and
            // those quick frames would hide views over budget and raise the level for no reason.
            if ((bench == null || !bench.TimingPasses) && _renderer.ViewDrawn) AdaptQuality(workMs);
            if (bench != null) { if (!bench.EndFrame(workMs)) break; }
            else Pace();
            if (_screenshotWritten && _options.ScreenshotPath != null) break;
            if (_screenshotFailed) return 1;
            if (_options.QuitAfterSeconds > 0 && _engine.Clock.GameTime - startGame >= _options.QuitAfterSeconds) break;
        }
        if (WindowHost.CloseSeen) _engine.Log.Info("The window was closed; saving and closing.");
        _engine.Log.Trace($"Window frames: {_drawnFrames}, of which {KeptFrames} showed nothing new and were not presented");
        bench?.Report(_options.BenchOutput ?? Console.Out, _firstFrameMs, _shownMs, _levelChanges);
        return 0;
    }

    private int _levelChanges;

    /// <summary>With the automatic quality on, one level down when frames stay over budget, one up when well under.</summary>
    private void AdaptQuality(double frameMs)
    {
        var q = RenderWorld.For(_engine).Quality;
        if (!q.Auto || _wasMinimised) return;
        if (_engine.ActiveSceneIndex != _autoScene) { _autoScene = _engine.ActiveSceneIndex; _auto.Restart(); }
        int before = q.Level;
        int next = _auto.Observe(frameMs, q.AutoLevel, q.RequestedLevel);
        if (next == q.AutoLevel || !q.SetAutoLevel(next)) return;
        _levelChanges++;
        // Formatted into a buffer of our own: the frame that changes the level makes no garbage.
        Span<char> line = stackalloc char[256];
        if (DescribeChange(line, _auto, before, q.Level, out int written)) _engine.Log.Write(LogLevel.Info, line[..written]);
    }

    /// <summary>The log's line for a change of the automatic level from <paramref name="before"/> to <paramref name="level"/>, written into <paramref name="into"/>.</summary>
    internal static bool DescribeChange(Span<char> into, AutoQuality auto, int before, int level, out int written)
    {
        // Written piece by piece rather than interpolated: the interpolation's generic holes box their
        // numbers until the runtime has optimised them, which a level changed early in a race meets.
        string now = QualityState.NameOf(level), was = QualityState.NameOf(before);
        var w = new LineWriter(into);
        switch (auto.LastChange)
        {
            case QualityChange.Overload:
                w = w.Add("Quality lowered to ").Add(now).Add(": frames over budget for most of a second (").Add(auto.LastChangeMs).Add(" ms against ").Add(auto.BudgetMs).Add(")");
                break;
            case QualityChange.TryFailed:
                w = w.Add("Quality back to ").Add(now).Add(": ").Add(was).Add(" took ").Add(auto.LastChangeMs).Add(" ms a frame against ").Add(auto.BudgetMs)
                    .Add(" (failed ").Add(auto.FailuresOf(before)).Add(" of ").Add(AutoQuality.FailuresToGiveUp).Add(" times)");
                break;
            case QualityChange.Calm:
                w = w.Add("Quality raised to ").Add(now).Add(" on trial: the slowest tenth of frames took ").Add(auto.LastChangeMs).Add(" ms against ").Add(auto.BudgetMs);
                break;
            case QualityChange.Cap:
                w = w.Add("Quality brought down to ").Add(now).Add(", the highest this renderer is raised to");
                break;
            default:
                w = w.Add("Quality ").Add(level < before ? "lowered" : "raised").Add(" to ").Add(now);
                break;
        }
        written = w.Length;
        return w.Ok;
    }

    /// <summary>Text, whole numbers and tenths written into a buffer, each step handing on the writer (<c>w = w.Add(..).Add(..)</c>);
    /// <see cref="Ok"/> turns false once one did not fit.</summary>
    private ref struct LineWriter(Span<char> into)
    {
        private readonly Span<char> _into = into;
        public int Length { get; private set; }
        public bool Ok { get; private set; } = true;

        public LineWriter Add(string text)
        {
            if (Ok && text.AsSpan().TryCopyTo(_into[Length..])) Length += text.Length;
            else Ok = false;
            return this;
        }

        public LineWriter Add(double tenths)
        {
            if (Ok && tenths.TryFormat(_into[Length..], out int n, "F1")) Length += n;
            else Ok = false;
            return this;
        }

        public LineWriter Add(int whole)
        {
            if (Ok && whole.TryFormat(_into[Length..], out int n)) Length += n;
            else Ok = false;
            return this;
        }
    }

    /// <summary>
    /// Makes each kind of change once, on a controller of its own, before the first frame: the first
    /// sort of the frame times makes a small object, which the frame of a real change must not.
    /// </summary>
    internal static void WarmUpChanges()
    {
        Span<char> line = stackalloc char[256];
        var auto = new AutoQuality();
        int level = Settle(auto, 40, 3, 5);          // over budget: lowered
        DescribeChange(line, auto, 3, level, out _);
        level = Settle(auto, 4, 0, 5);               // well under: raised on trial
        DescribeChange(line, auto, 0, level, out _);

        static int Settle(AutoQuality auto, double ms, int level, int max)
        {
            for (int i = 0; i < 2000; i++)
            {
                int next = auto.Observe(ms, level, max);
                if (next != level) return next;
            }
            return level;
        }
    }

    /// <summary>The frame rate cap: the monitor's rate (or the chosen one) while playing, no more than
    /// the drawing camera asks for (the front end's 30), a low one while paused or minimised.</summary>
    internal static double FrameIntervalMs(int maxFps, int monitorHz, bool paused, bool minimised, int cameraFps = 0)
    {
        if (minimised) return 1000.0 / 10;
        if (paused) return 1000.0 / 30;
        int fps = maxFps > 0 ? maxFps : monitorHz > 0 ? monitorHz : 60;
        if (cameraFps > 0) fps = Math.Min(fps, cameraFps);
        return 1000.0 / Math.Clamp(fps, 15, 1000);
    }

    /// <summary>
    /// Waits out the rest of the frame when it finished early. With working vsync the swap has
    /// waited already and this does nothing; without it, it stops the loop from spinning. Input is
    /// polled while waiting, so presses keep their order and timing.
    /// </summary>
    private void Pace()
    {
        bool paused = _engine.Clock.TimeScale == 0f;
        int cameraFps = Camera.Drawing(_world)?.maxFrameRate ?? 0;
        double interval = FrameIntervalMs(_options.MaxFps, GetMonitorRefreshRate(GetCurrentMonitor()), paused, _wasMinimised, cameraFps);
        while (true)
        {
            double left = interval - _frameWatch.Elapsed.TotalMilliseconds;
            if (left <= 0.25) break;
            Thread.Sleep(left > 4 ? 3 : left > 1.5 ? 1 : 0);
            PollInputEvents();
            WindowHost.LatchClose();
            RaylibInput.Sample(_engine);
        }
    }

    /// <summary>The window's own keys, read from the frame's queued input (so a press the frame pacing
    /// polled early is not lost): F11 / Alt+Enter for fullscreen, F12 for a screenshot.</summary>
    internal void WindowKeys(Engine engine, InputState input)
    {
        _display.Update(engine, input);
        if (input.GetKeyDown(Spindrift.Platform.KeyCode.F12) && !_screenshotDue)
        {
            var dir = engine.Options.DataDir ?? AppContext.BaseDirectory;
            _screenshotTarget = Path.Combine(dir, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png");
            _screenshotDue = true;
        }
    }

    private bool _minimisedShown;
    private long _drawnFrames;

    /// <summary>Frames that were not presented, as they had nothing new to show.</summary>
    public long KeptFrames { get; private set; }

    public void PollInput(Engine engine)
    {
        RaylibInput.Poll(engine);
        InputState.Of(engine).WindowFocused = IsWindowFocused();
        bool minimised = IsWindowMinimized();
        if (minimised != _wasMinimised)
        {
            _wasMinimised = minimised;
            RaylibAudio.SetPaused(minimised);
        }
    }

    public void Draw(Engine engine)
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        PassTimes.Mark(FramePass.Game);
        BeginDrawing();
        _drawnFrames++;
        bool present = true;
        if (_wasMinimised)
        {
            // Nothing of a minimised window shows: one black frame, then none until it is back.
            present = !_minimisedShown || _screenshotDue;
            if (present) ClearBackground(RL.Color.Black);
            _minimisedShown = true;
            _renderer.ForgetPresented();
        }
        else
        {
            _minimisedShown = false;
            // The interface first, into its own layer (when it changed), so the view's last pass can lay it over.
            _ui.Update(engine, GetScreenWidth(), GetScreenHeight());
            PassTimes.Mark(FramePass.Interface);
            present = _renderer.Draw(engine, w, h, _ui, mayKeep: !_screenshotDue);
        }
        double captureMs = 0;
        if (present)
        {
            if (_screenshotDue)
            {
                long captureStart = Stopwatch.GetTimestamp();
                Capture(engine);
                captureMs = Stopwatch.GetElapsedTime(captureStart).TotalMilliseconds;
            }
            EndDrawing();
        }
        else
        {
            // What the window shows stands: no pass and no swap, only the window's events.
            KeptFrames++;
            PollInputEvents();
        }
        WindowHost.LatchClose();
        PassTimes.Mark(FramePass.Present);
        // The swap polled the window's events: take them now, before another poll replaces them.
        RaylibInput.Sample(engine);
        if (_firstFrameMs < 0)
        {
            // A picture asked for on the first frame (--after 0) is encoded before the swap: the
            // launch is what a player waits for, without the encoding.
            _firstFrameMs = LaunchTimeline.SinceProcessStartMs() - captureMs;
            engine.Log.Info(captureMs > 0
                ? $"First frame drawn {_firstFrameMs:F0} ms after the start (and a screenshot of it taken in {captureMs:F0} ms)"
                : $"First frame drawn {_firstFrameMs:F0} ms after the start");
        }
        LogSceneShown(engine);
    }

    /// <summary>
    /// One line when a newly loaded scene is first on the screen, with how long that frame took to
    /// come: a slow course shows in the log, and the window tests know the scene takes input now.
    /// </summary>
    private void LogSceneShown(Engine engine)
    {
        long previous = _lastDrawEnd;
        _lastDrawEnd = Stopwatch.GetTimestamp();
        if (engine.SceneLoads == _drawnLoad) return;
        _drawnLoad = engine.SceneLoads;
        string scene = $"Scene {engine.ActiveSceneIndex} '{engine.ActiveSceneName}' shown";
        engine.Log.Info(previous == 0 ? scene + "."
            : $"{scene}, {Stopwatch.GetElapsedTime(previous, _lastDrawEnd).TotalMilliseconds:F0} ms after the frame before its load.");
    }

    public const string ScreenshotSavedText = "Screenshot saved";
    public const string ScreenshotFailedText = "Could not save the screenshot (see the log)";

    private void Capture(Engine engine)
    {
        _screenshotDue = false;
        var target = _screenshotTarget;
        _screenshotTarget = null;
        if (target == null) return;
        bool requested = _options.ScreenshotPath != null && target == _options.ScreenshotPath;
        RL.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var png = Png.Encode(image);
            var full = Path.GetFullPath(target);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, png);
            engine.Log.Info($"Screenshot saved to {full}");
            if (requested) _screenshotWritten = true;
            else Toast.Of(engine).Show(ScreenshotSavedText);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Could not save the screenshot to '{target}': {ex.Message}");
            Console.Error.WriteLine($"spindrift: could not save the screenshot to '{target}': {ex.Message}");
            if (requested) _screenshotFailed = true;
            else Toast.Of(engine).Show(ScreenshotFailedText, 4f);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _engine.Services.Set(new WindowKeyHook(null));
        _engine.Services.Set(new MemoryTrimSchedule(null));
        _renderer.Dispose();
        _ui.Dispose();
    }
}

/// <summary>
/// PNG encoding of a screen image. The window's pixels (8-bit RGBA, alpha always opaque) are
/// written as RGB rows, each filtered against its left neighbour, through the runtime's fastest
/// deflate: a 1280×720 picture takes a few milliseconds where Raylib's own exporter, which
/// compresses hard, took about a hundred (a frame's hitch at F12, and a screenshot run's exit).
/// Other pixel formats go through Raylib's exporter.
/// </summary>
internal static unsafe class Png
{
    public static byte[] Encode(RL.Image image)
    {
        if (image.Format == RL.PixelFormat.UncompressedR8G8B8A8 && image.Data != null && image.Width > 0 && image.Height > 0)
            return EncodeRgba(new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * 4)), image.Width, image.Height);
        sbyte* ext = stackalloc sbyte[5];
        ext[0] = (sbyte)'.'; ext[1] = (sbyte)'p'; ext[2] = (sbyte)'n'; ext[3] = (sbyte)'g'; ext[4] = 0;
        int size = 0;
        var data = ExportImageToMemory(image, ext, &size);
        if (data == null || size <= 0) throw new IOException("the image could not be encoded as PNG");
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { MemFree(data); }
    }

    /// <summary>Encodes <paramref name="width"/>×<paramref name="height"/> RGBA pixels, top row first, as an RGB PNG (alpha is dropped).</summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a PNG has at least one pixel");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        int stride = width * 3;
        var output = new MemoryStream(stride * height / 3 + 1024);
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits a channel
        header[9] = 2;  // RGB
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, not interlaced
        WriteChunk(output, "IHDR"u8, header);

        var deflated = new MemoryStream(stride * height / 3 + 1024);
        using (var z = new System.IO.Compression.ZLibStream(deflated, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 1; // each byte less the same channel of the pixel to its left
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * width * 4, width * 4);
                byte pr = 0, pg = 0, pb = 0;
                for (int x = 0, o = 1; x < width; x++, o += 3)
                {
                    byte r = src[x * 4], g = src[x * 4 + 1], b = src[x * 4 + 2];
                    row[o] = (byte)(r - pr); row[o + 1] = (byte)(g - pg); row[o + 2] = (byte)(b - pb);
                    (pr, pg, pb) = (r, g, b);
                }
                z.Write(row);
            }
        }
        WriteChunk(output, "IDAT"u8, deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(type);
        to.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    /// <summary>The CRC-32 a PNG chunk ends with (the reflected 0xEDB88320 polynomial).</summary>
    internal static class Crc32
    {
        private static readonly uint[] s_table = MakeTable();

        private static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            var t = s_table;
            foreach (byte b in data) crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}

/// <summary>Hands each frame's input to the window backend's own keys once the input is in.</summary>
internal sealed class WindowKeyHook(WindowBackend? backend) : IFrameService
{
    void IFrameService.BeginFrame(Engine engine) => backend?.WindowKeys(engine, InputState.Of(engine));
}
