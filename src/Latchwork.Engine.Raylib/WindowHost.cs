// WindowHost: the host the executable runs without --headless — the game in a desktop window drawn
// through raylib, with device input, sound and screenshots (see WindowRunner). Without a display it says
// so in one line and fails instead of crashing. When a script drives the game the executable has already
// muted the devices; the window still draws and honours --frames, --screenshot, --fixed-step and --stats.
namespace Latchwork.Engine.Raylib;

public sealed class WindowHost : IHost
{
    public int Width = 1280, Height = 720;

    public int Run(EngineLoop loop, HostOptions options)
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
            ContentDir = ContentProject.Of(loop)?.Root ?? Path.GetFullPath("content"),
            FrameTimes = options.FrameTimes,
            FixedFrameSeconds = options.FixedStep ? options.FrameSeconds : null,
        };
        foreach (var s in options.Screenshots) o.Screenshots.Add((s.Frame, s.Path));
        return new WindowRunner().Run(loop, o);
    }
}
