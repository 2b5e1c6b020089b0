// GpuFlush: hands the drawing submitted so far to the graphics driver (glFlush) without waiting for it.
// Software GL rasterises a frame on its worker threads only once the frame is flushed, while the drawing
// thread prepares vertices alone; flushing after every few thousand triangles lets the workers shade
// the first part of the frame while the rest is still being submitted, so the two overlap instead of
// following each other. That only pays when a core is left for the drawing thread: with as many
// rasteriser threads as cores (software GL's default, or LP_NUM_THREADS=4 on four cores) the workers take
// the drawing thread's core while it submits the rest of the frame (the UI pass then stalls 3-9 ms now and
// then), so the frame is flushed once, when it is presented, as the bare raylib loop does. A hardware
// driver hands work over on its own.
// The GL entry point comes from raylib's own GL loader (the exported glad_glFlush pointer), else from
// the system's GL library; when neither can be found, Flush only ends raylib's 2D batch.
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Latchwork.Engine.Raylib;

internal static unsafe class GpuFlush
{
    /// <summary>Triangles submitted between two flushes: large enough that a flush costs little, small
    /// enough that the workers get their first part early in the frame.</summary>
    public const int TriangleBudget = 8000;

    // raylib's slot holding the loaded entry point (read at each call: a new window reloads it), or the
    // system library's entry point itself.
    static nint* gladSlot;
    static delegate* unmanaged<void> systemFlush;
    static bool resolved;

    static delegate* unmanaged<void> Entry => gladSlot != null ? (delegate* unmanaged<void>)*gladSlot : systemFlush;

    /// <summary>True when a GL flush entry point was found (the frame can be pipelined).</summary>
    public static bool Available { get { Resolve(); return Entry != null; } }

    static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        // raylib loads GL through glad; its pointer is the one bound to raylib's context.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
        {
            gladSlot = (nint*)slot;
            return;
        }
        foreach (var name in new[] { "libGL.so.1", "libOpenGL.so.0", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var fn))
            {
                systemFlush = (delegate* unmanaged<void>)fn;
                return;
            }
    }

    /// <summary>
    /// True when flushing during the frame overlaps the work: the rasteriser threads (LP_NUM_THREADS, 1 or
    /// more) leave at least one of the process's cores for the drawing thread. Read once per process.
    /// </summary>
    public static readonly bool Pipelines = PipelinesFor(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), Environment.ProcessorCount);

    internal static bool PipelinesFor(string rasteriserThreads, int cores) =>
        int.TryParse(rasteriserThreads, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
        && n >= 1 && n < cores;

    /// <summary>Ends raylib's pending batch and flushes GL (needs the window's context current).</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Resolve();
        var flush = Entry;
        if (flush != null) flush();
    }
}

/// <summary>Counts submitted triangles and flushes whenever the budget is used up (only where
/// <see cref="GpuFlush.Pipelines"/>; otherwise it just ends raylib's pending batch at the end of a part).</summary>
internal struct FlushMeter
{
    int pending;
    public int Flushes;

    public void Add(int triangles)
    {
        if (!GpuFlush.Pipelines) return;
        pending += triangles;
        if (pending < GpuFlush.TriangleBudget) return;
        pending = 0;
        Flushes++;
        GpuFlush.Flush();
    }

    /// <summary>Flushes what is left (the end of a part of the frame).</summary>
    public void Finish()
    {
        if (!GpuFlush.Pipelines) { Rlgl.DrawRenderBatchActive(); return; }
        if (pending == 0) return;
        pending = 0;
        Flushes++;
        GpuFlush.Flush();
    }
}
