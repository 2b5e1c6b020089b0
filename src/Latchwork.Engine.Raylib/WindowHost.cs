// WindowHost: the host the executable runs without --headless — the game in a desktop window drawn
// through raylib, with device input, sound and screenshots (see WindowRunner). Without a display it says
// so in one line and fails instead of crashing. When a script drives the game the executable has already
// muted the devices; the window still draws and honours --frames, --screenshot, --fixed-step and --stats.
// The executable may open the window (Open) before its engine has loaded, and have the loaded scene's fonts
// and batches started (Prepare) from the thread that loaded it; Run then only draws.
namespace Latchwork.Engine.Raylib;

public sealed class WindowHost : IHost
{
    public int Width = 1280, Height = 720;
    /// <summary>The content folder (textures, fonts, sounds); by default the engine's open content.</summary>
    public string ContentDir;

    readonly WindowRunner runner = new();

    WindowRunOptions Options(EngineLoop loop, HostOptions options)
    {
        options ??= new HostOptions();
        var o = new WindowRunOptions
        {
            Frames = options.Frames,
            Stats = options.Stats,
            Out = options.Out,
            Err = options.Err,
            Width = Width,
            Height = Height,
            // Automated runs (a frame budget or screenshots) go as fast as they can.
            VSync = options.Frames == null && options.Screenshots.Count == 0,
            ContentDir = ContentDir ?? ContentProject.Of(loop)?.Root ?? Path.GetFullPath("content"),
            FrameTimes = options.FrameTimes,
            FixedFrameSeconds = options.FixedStep ? options.FrameSeconds : null,
        };
        foreach (var s in options.Screenshots) o.Screenshots.Add((s.Frame, s.Path));
        return o;
    }

    /// <summary>Opens the window before the engine has loaded (on the thread that will call Run); false when
    /// it cannot, and Run then says why.</summary>
    public bool Open(HostOptions options) => runner.Open(Options(null, options));

    /// <summary>After Open: the drawer and the sound device for <paramref name="loop"/>, which may still be
    /// loading on another thread (set ContentDir first).</summary>
    public void OpenDrawing(EngineLoop loop, HostOptions options) => runner.OpenDrawing(loop, Options(loop, options));

    /// <summary>Starts the loaded scene's CPU-only preparation; any thread, before Run.</summary>
    public void Prepare(EngineLoop loop, HostOptions options) => runner.Prepare(loop, Options(loop, options));

    /// <summary>Closes what Open and Prepare started when Run will not be called.</summary>
    public void Close() => runner.Close();

    public int Run(EngineLoop loop, HostOptions options) => runner.Run(loop, Options(loop, options));
}
