// FrameStats: frame times of a window run and where they went (game logic, the physics world step,
// drawing: the 3D scene, the UI, presenting), printed at the end as frames per second, median and
// 99th-percentile frame time. The first frame (shader compiling, font rasterising) is left out of every
// figure. The timer is an engine service placed first, so its physics-step calls bracket the world step.
using System.Diagnostics;
using System.Globalization;

namespace Latchwork.Engine.Raylib;

internal sealed class FrameStats : IEngineService
{
    readonly List<double> frameMs = new();
    readonly List<double> uiFrameMs = new();
    int gcStart = -1, gcCount, gen2Start, gen2Count;
    double physicsMs, drawMs, tickMs, totalMs, sceneMs, uiMs, presentMs;
    // This frame's parts, added to the totals when the frame is counted.
    double curPhysics, curDraw, curScene, curUI, curPresent;
    long physicsStart;
    public int Frames => frameMs.Count;

    /// <summary>Milliseconds from the start of the process to the end of the first presented frame (0 until then).</summary>
    public double FirstFrameMs;

    /// <summary>Milliseconds since this process started (0 where the system does not say).</summary>
    public static double SinceLaunchMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }

    /// <summary>Counters of the last drawn frame.</summary>
    public int LastDrawCalls, LastVertexLit, LastBaked, LastFlushes, StaticVertices;

    void IEngineService.PhysicsStep(float fixedDelta) => physicsStart = Stopwatch.GetTimestamp();
    void IEngineService.AfterPhysicsStep() => curPhysics += Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

    public void AddDraw(double ms) => curDraw += ms;
    /// <summary>Drawing split into the 3D scene, the UI, and presenting the picture (where software GL shades).</summary>
    public void AddDrawParts(double scene, double ui, double present) { curScene += scene; curUI += ui; curPresent += present; }

    /// <summary>Counts a finished frame with the parts recorded since the last call.</summary>
    public void AddFrame(double frame, double tick)
    {
        frameMs.Add(frame); totalMs += frame; tickMs += tick;
        uiFrameMs.Add(curUI);
        if (gcStart < 0) { gcStart = GC.CollectionCount(0); gen2Start = GC.CollectionCount(2); }
        gcCount = GC.CollectionCount(0) - gcStart; gen2Count = GC.CollectionCount(2) - gen2Start;
        physicsMs += curPhysics; drawMs += curDraw; sceneMs += curScene; uiMs += curUI; presentMs += curPresent;
        SkipFrame();
    }

    /// <summary>Drops the parts recorded since the last call (a frame that is not counted).</summary>
    public void SkipFrame() => curPhysics = curDraw = curScene = curUI = curPresent = 0;

    public double Fps => totalMs > 0 ? frameMs.Count * 1000.0 / totalMs : 0;

    public double Percentile(double p) => Percentile(frameMs, p);

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        int n = Math.Max(1, frameMs.Count);
        double logic = (tickMs - drawMs - physicsMs) / n;
        return string.Format(CultureInfo.InvariantCulture,
            "frames: {0}, {1:F1} fps, frame median {2:F2} ms, p99 {3:F2} ms; per frame: logic {4:F2} ms, physics {5:F2} ms, " +
            "drawing {6:F2} ms (scene {7:F2}, UI {8:F2}, present {9:F2}; {10} draw calls, {11} lit per vertex, {12} baked, {13} flushes, {14} static vertices)",
            frameMs.Count, Fps, Percentile(50), Percentile(99), Math.Max(0, logic), physicsMs / n, drawMs / n,
            sceneMs / n, uiMs / n, presentMs / n, LastDrawCalls, LastVertexLit, LastBaked, LastFlushes, StaticVertices)
            + string.Format(CultureInfo.InvariantCulture, "; UI p99 {0:F2} ms, max {1:F2} ms; {2} garbage collections ({3} full)",
                Percentile(uiFrameMs, 99), Percentile(uiFrameMs, 100), gcCount, gen2Count)
            + string.Format(CultureInfo.InvariantCulture, "; first frame drawn {0:F0} ms after launch", FirstFrameMs)
            + string.Format(CultureInfo.InvariantCulture, "; managed heap {0:F1} MB in use, {1:F1} MB committed; peak working set {2:F1} MB",
                GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, PeakWorkingSetMb());
    }

    /// <summary>The process's largest resident size so far (0 where the system does not say).</summary>
    static double PeakWorkingSetMb()
    {
        try { return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }
}
