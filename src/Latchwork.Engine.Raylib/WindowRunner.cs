// WindowRunner: the window run itself — checks for a display, opens the raylib window and the sound
// device, then runs the engine's frames: devices are read in step 1 (through DeviceInput), the scene and
// the UI are drawn in step 6, requested screenshots are written from the finished picture, and the
// frame statistics are kept. WindowHost (the executable's IHost) and the window benchmark call it. The window
// may be opened (Open) and the loaded scene's fonts and batches started (Prepare) before Run, so that the
// executable loads its first scene on another thread while the window comes up.
using System.Diagnostics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

public sealed class WindowRunOptions
{
    public int? Frames;
    public readonly List<(int frame, string path)> Screenshots = new();
    public bool Stats;
    public TextWriter Out = Console.Out;
    public TextWriter Err = Console.Error;
    public int Width = 1280, Height = 720;
    public bool VSync = true;
    public string Title = "Latchwork";
    /// <summary>Draw the mouse cursor in the picture (in screenshots too) in place of the system cursor.</summary>
    public bool DrawCursor = true;
    /// <summary>Folder that texture, model, sound and font paths are relative to.</summary>
    public string ContentDir = "content";
    /// <summary>
    /// Frames left out of the frame statistics at the start (at least the first: shader compiling, font
    /// rasterising). Benchmarks of the steady frame leave out a few more: software GL compiles its pipeline
    /// variants on the first draws that need them.
    /// </summary>
    public int WarmupFrames = 1;
    /// <summary>Extra drawing after the scene and the UI (the benchmark's overlay); runs inside the frame's drawing.</summary>
    public Action<EngineLoop> AfterDraw;
    /// <summary>Runs while the window is still open at the end (to free what AfterDraw loaded).</summary>
    public Action BeforeClose;
    /// <summary>Frame lengths that replace the measured ones (a replayed recording's dt lines); null for none.</summary>
    public IFrameTimeSource FrameTimes;
    /// <summary>The length of every frame FrameTimes leaves out, in place of the measured one (--fixed-step); null
    /// for the measured length.</summary>
    public float? FixedFrameSeconds;
}

public sealed class WindowRunner
{
    /// <summary>The one line printed when no display can be reached.</summary>
    public const string NoDisplayMessage = "no display: use --headless or xvfb-run";

    /// <summary>The one line printed when the machine has no sound device (the game runs on without sound).</summary>
    public const string NoSoundMessage = "no sound device: running silent";

    /// <summary>True when the display named in the environment can be opened (raylib's window start kills the
    /// process when it cannot, so this is asked first).</summary>
    public static bool HasDisplay() => NativeChecks.DisplayOpens();

    /// <summary>How much of raylib's own log is shown: warnings, or everything with LATCHWORK_RAYLIB_LOG=1.</summary>
    internal static TraceLogLevel RaylibLogLevel =>
        Environment.GetEnvironmentVariable("LATCHWORK_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning;

    /// <summary>The frame statistics of the last run.</summary>
    internal FrameStats LastStats { get; private set; }

    public double LastFps => LastStats?.Fps ?? 0;
    public string LastReport => LastStats?.Report() ?? "";

    // Set by Open and Prepare, which may come before Run (the executable opens the window while it loads).
    bool opened, openFailed;
    FontAtlas preparedFonts;
    EngineLoop preparedFor;
    // The next run's static batches: Prepare starts them, and a drawer made early already holds them.
    StaticBatcher statics = new();
    // Made by Open while the engine was still loading (they need the window, not the scene).
    SceneDrawer earlyDrawer;
    AudioOutput earlyAudio;
    EngineLoop earlyFor;

    /// <summary>
    /// Opens the window ahead of Run, so the engine can load its first scene on another thread meanwhile (the
    /// window's start is mostly waiting on the display and software GL's set-up). Call it on the thread that
    /// will call Run. False when there is no display or the window did not open; Run then reports it.
    /// </summary>
    public bool Open(WindowRunOptions o)
    {
        o ??= new WindowRunOptions();
        if (opened || openFailed) return opened;
        if (!HasDisplay()) { openFailed = true; return false; }
        R.SetTraceLogLevel(RaylibLogLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        R.SetConfigFlags(flags);
        R.InitWindow(o.Width, o.Height, o.Title);
        if (!R.IsWindowReady()) { openFailed = true; return false; }
        opened = true;
        return true;
    }

    /// <summary>
    /// After Open, sets up the scene drawer (its shaders) and the sound device for <paramref name="loop"/>
    /// while another thread may still be loading it: they touch nothing of the scene until Run.
    /// </summary>
    public void OpenDrawing(EngineLoop loop, WindowRunOptions o)
    {
        if (!opened || earlyFor != null) return;
        o ??= new WindowRunOptions();
        earlyDrawer = new SceneDrawer(loop.Rendering, o.ContentDir, loop.Log, statics);
        earlyAudio = new AudioOutput(loop, o.ContentDir);
        earlyFor = loop;
        earlyDrawer.WarmUp(o.Width, o.Height);
        WarmUpInterface();
    }

    /// <summary>
    /// Draws, unseen, what the interface's first frame draws (a mipmapped sprite, a font atlas, a plain
    /// rectangle) so software GL compiles their pipelines now; the next frame clears the picture.
    /// </summary>
    static unsafe void WarmUpInterface()
    {
        var sprite = R.GenImageColor(4, 4, Raylib_cs.Color.White);
        R.ImageMipmaps(ref sprite);
        var spriteTex = R.LoadTextureFromImage(sprite);
        R.UnloadImage(sprite);
        R.SetTextureFilter(spriteTex, TextureFilter.Trilinear);
        R.SetTextureWrap(spriteTex, TextureWrap.Clamp);
        var glyphs = R.GenImageColor(4, 4, Raylib_cs.Color.White);
        R.ImageFormat(ref glyphs, PixelFormat.UncompressedGrayAlpha);
        var glyphTex = R.LoadTextureFromImage(glyphs);
        R.UnloadImage(glyphs);
        R.SetTextureFilter(glyphTex, TextureFilter.Bilinear);
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        R.DrawTexturePro(spriteTex, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 4, 4), System.Numerics.Vector2.Zero, 0f, clear);
        R.DrawTexturePro(glyphTex, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 4, 4), System.Numerics.Vector2.Zero, 0f, clear);
        R.DrawRectangle(0, 0, 4, 4, clear);
        Rlgl.DrawRenderBatchActive();
        R.UnloadTexture(spriteTex);
        R.UnloadTexture(glyphTex);
    }

    void DropEarly()
    {
        if (earlyFor == null) return;
        earlyAudio.Dispose();
        earlyDrawer.Dispose(); // and the batches it holds
        statics = new StaticBatcher();
        earlyDrawer = null; earlyAudio = null; earlyFor = null;
    }

    /// <summary>Closes a window that Open opened when Run will not be called (the engine failed to load).</summary>
    public void Close()
    {
        DropPrepared();
        DropEarly();
        if (opened) R.CloseWindow();
        opened = false;
    }

    void DropPrepared()
    {
        if (preparedFor == null) return;
        statics.FinishPrepare();
        preparedFonts.Dispose();
        preparedFor = null;
    }

    /// <summary>
    /// Starts the plain CPU work the loaded scene needs before its first frame (its texts' fonts rasterised, its
    /// static batches built) on worker threads. Needs no window, and may be called from the thread that loaded
    /// the scene, before Run.
    /// </summary>
    public void Prepare(EngineLoop loop, WindowRunOptions o)
    {
        o ??= new WindowRunOptions();
        DropPrepared();
        preparedFonts = new FontAtlas(o.ContentDir, loop.Log, loop.UI);
        preparedFonts.PrepareTexts();
        statics.Prepare(loop.Rendering);
        preparedFor = loop;
    }

    public int Run(EngineLoop loop, WindowRunOptions o)
    {
        o ??= new WindowRunOptions();
        if (!opened && !HasDisplay()) { Close(); o.Err.WriteLine("Latchwork: " + NoDisplayMessage); return 1; }
        // Without an earlier Prepare, the fonts and the static batches are prepared while the window opens.
        if (earlyFor != null && earlyFor != loop) { DropPrepared(); DropEarly(); }
        if (preparedFor != loop) Prepare(loop, o);
        var fonts = preparedFonts;
        var statics = this.statics;
        preparedFor = null;
        if (!Open(o)) { statics.FinishPrepare(); fonts.Dispose(); o.Err.WriteLine("Latchwork: could not open a window (no OpenGL 3.3?): use --headless"); return 1; }
        R.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back / pause)
        if (!o.VSync) R.SetTargetFPS(0);

        var stats = new FrameStats();
        LastStats = stats;
        loop.AddService(stats, first: true);
        var devices = new DeviceInput(loop);
        loop.Input.AddSource(devices);
        // The batches go on being built while the first frame's logic runs; its drawing waits for them.
        var drawer = earlyDrawer ?? new SceneDrawer(loop.Rendering, o.ContentDir, loop.Log, statics);
        var overlay = new Overlays(loop, drawer, o.ContentDir, fonts) { DrawCursor = o.DrawCursor };
        devices.HostDrawsCursor = o.DrawCursor;
        var audio = earlyAudio ?? new AudioOutput(loop, o.ContentDir);
        earlyDrawer = null; earlyAudio = null; earlyFor = null;
        this.statics = new StaticBatcher(); // the drawer owns these batches now
        if (!audio.HasDevice) o.Err.WriteLine("Latchwork: " + NoSoundMessage);
        var pending = o.Screenshots.OrderBy(s => s.frame).ToList();
        int exit = 0;

        loop.Draw = l =>
        {
            long t0 = Stopwatch.GetTimestamp();
            int w = R.GetScreenWidth(), h = R.GetScreenHeight();
            R.BeginDrawing();
            R.ClearBackground(Raylib_cs.Color.Black);
            drawer.DrawAll(w, h);
            Rlgl.DrawRenderBatchActive();
            long t1 = Stopwatch.GetTimestamp();
            overlay.Draw(w, h);
            o.AfterDraw?.Invoke(l);
            Rlgl.DrawRenderBatchActive();
            long t2 = Stopwatch.GetTimestamp();
            stats.AddDrawParts(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, 0);
            int frame = l.Clock.frameCount;
            while (pending.Count > 0 && pending[0].frame <= frame)
            {
                var shot = pending[0];
                pending.RemoveAt(0);
                if (!Screenshot.Write(shot.path, l.Log)) exit = 1;
                else l.Log.Info($"SCREENSHOT: frame {frame} written to \"{shot.path}\"");
            }
            long t3 = Stopwatch.GetTimestamp();
            R.EndDrawing();
            if (stats.FirstFrameMs == 0)
            {
                stats.FirstFrameMs = FrameStats.SinceLaunchMs();
                ContentProject.ReleaseFieldCompiles(); // held while the executable started
            }
            stats.AddDrawParts(0, 0, Stopwatch.GetElapsedTime(t3).TotalMilliseconds);
            stats.LastDrawCalls = drawer.DrawCalls;
            stats.LastVertexLit = drawer.VertexLitDraws;
            stats.LastBaked = drawer.BakedDraws;
            stats.StaticVertices = drawer.Statics.VertexCount;
            stats.LastFlushes = drawer.Flushes;
            stats.AddDraw(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        };

        var clock = Stopwatch.StartNew();
        double last = 0;
        var frameTimer = new FrameTimer();
        int frames = 0;
        var loadMemory = new LoadMemory();
        try
        {
            while (!loop.App.QuitRequested && (o.Frames == null || frames < o.Frames.Value))
            {
                if (R.WindowShouldClose()) { loop.App.Quit(); break; }
                loop.App.ScreenWidth = R.GetScreenWidth();
                loop.App.ScreenHeight = R.GetScreenHeight();
                float dt = FrameLength.Of(loop.Clock.frameCount + 1, o.FrameTimes, o.FixedFrameSeconds, frameTimer.Next(clock.Elapsed.TotalMilliseconds));
                long tick0 = Stopwatch.GetTimestamp();
                var sceneAtStart = loop.ActiveScene;
                loop.Tick(dt);
                double tickMs = Stopwatch.GetElapsedTime(tick0).TotalMilliseconds;
                devices.ApplyCursor();
                audio.Update();
                double end = clock.Elapsed.TotalMilliseconds;
                if (frames >= Math.Max(1, o.WarmupFrames)) stats.AddFrame(end - last, tickMs);
                else stats.SkipFrame();
                last = end;
                frames++;
                loadMemory.AfterFrame(sceneAtStart, loop.ActiveScene);
            }
            loop.NotifyQuit();
        }
        finally
        {
            loop.Draw = null;
            loop.Input.RemoveSource(devices);
            o.BeforeClose?.Invoke();
            audio.Dispose();
            overlay.Dispose();
            drawer.Dispose();
            R.CloseWindow();
            opened = false;
        }
        foreach (var s in pending) { o.Err.WriteLine($"Latchwork: screenshot of frame {s.frame} not written: the run ended at frame {frames}"); exit = 1; }
        if (o.Stats) o.Out.WriteLine(stats.Report());
        return exit;
    }
}

/// <summary>
/// The delta time of each window frame: from the start of the previous frame to the start of this one, so the
/// drawing (done inside the engine's tick) counts for the frame it belongs to. The first frame is 1/60 s.
/// </summary>
public sealed class FrameTimer
{
    double previousStart;
    bool started;

    /// <summary>The delta for a frame starting at <paramref name="nowMs"/> (milliseconds on any steady clock).</summary>
    public float Next(double nowMs)
    {
        float dt = started ? (float)(Math.Max(0.0, nowMs - previousStart) / 1000.0) : 1f / 60f;
        previousStart = nowMs;
        started = true;
        return dt;
    }
}
