// Hosts run an engine until it stops. IHost is what the executable picks at start (headless or window);
// HostOptions carries the run's settings from the command line. HeadlessHost has no window and no sound
// output: it ticks fixed 1/60 s frames (or the length a replayed recording gives a frame) until the frame
// budget is spent or the game asks to quit, then tells the game it quits (which saves the preference store).
// FrameLength picks a frame's length the same way for every host: a replayed dt line, else the fixed step
// (always headless; in the window with --fixed-step), else the measured length.
using System.Diagnostics;
using System.Globalization;

namespace Latchwork.Engine;

/// <summary>A request to save the screen after a frame (--screenshot FRAME:PATH).</summary>
public readonly record struct ScreenshotRequest(int Frame, string Path);

public sealed class HostOptions
{
    /// <summary>Frames to run; null runs until the game quits.</summary>
    public int? Frames;
    public readonly List<ScreenshotRequest> Screenshots = new();
    /// <summary>Print frame statistics at the end of the run.</summary>
    public bool Stats;
    /// <summary>Seconds per frame for hosts with a fixed frame time.</summary>
    public float FrameSeconds = 1f / 60f;
    /// <summary>Every frame lasts <see cref="FrameSeconds"/> (unless <see cref="FrameTimes"/> gives it a length), in
    /// the window too, whatever time it took (--fixed-step): a script recorded headless then plays in the window
    /// frame for frame as it played headless. The headless host always runs so.</summary>
    public bool FixedStep;
    /// <summary>Frame lengths that replace the fixed one for some frames (the dt lines of a replayed script);
    /// null for none.</summary>
    public IFrameTimeSource FrameTimes;
    public TextWriter Out = Console.Out;
    public TextWriter Err = Console.Error;
}

/// <summary>Gives some frames a length of their own (a recording replayed with the frame times it was played at).</summary>
public interface IFrameTimeSource
{
    /// <summary>The length of frame <paramref name="frame"/> (the Clock.frameCount value it will have), or false to
    /// keep the host's own.</summary>
    bool TryGetFrameSeconds(int frame, out float seconds);
}

/// <summary>How long a frame lasts.</summary>
public static class FrameLength
{
    /// <summary>The length of frame <paramref name="frame"/>: the one <paramref name="given"/> has for it (a dt line),
    /// else <paramref name="fixedSeconds"/> when the host steps fixed frames, else <paramref name="measured"/>.</summary>
    public static float Of(int frame, IFrameTimeSource given, float? fixedSeconds, float measured)
    {
        if (given != null && given.TryGetFrameSeconds(frame, out var seconds)) return seconds;
        return fixedSeconds ?? measured;
    }
}

public interface IHost
{
    /// <summary>Runs <paramref name="loop"/> until it stops; answers the process exit code.</summary>
    int Run(EngineLoop loop, HostOptions options);
}

public sealed class HeadlessHost : IHost
{
    public int Run(EngineLoop loop, HostOptions options)
    {
        options ??= new HostOptions();
        if (options.Screenshots.Count > 0)
            loop.Log.Warning($"{options.Screenshots.Count} screenshot request(s) ignored: the headless host draws nothing");
        var watch = new Stopwatch();
        double totalMs = 0, maxMs = 0;
        int frames = 0;
        while (!loop.App.QuitRequested && (options.Frames == null || frames < options.Frames.Value))
        {
            watch.Restart();
            loop.Tick(FrameLength.Of(loop.Clock.frameCount + 1, options.FrameTimes, options.FrameSeconds, options.FrameSeconds));
            double ms = watch.Elapsed.TotalMilliseconds;
            totalMs += ms;
            if (ms > maxMs) maxMs = ms;
            frames++;
        }
        loop.NotifyQuit();
        if (options.Stats)
        {
            var c = CultureInfo.InvariantCulture;
            options.Out.WriteLine(string.Format(c, "frames: {0}, mean {1:F3} ms, max {2:F3} ms, objects {3}",
                frames, frames == 0 ? 0 : totalMs / frames, maxMs, loop.ActiveScene.ObjectCount() + loop.PersistentScene.ObjectCount()));
        }
        return 0;
    }
}
