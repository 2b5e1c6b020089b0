// LoadMemory: gives back to the system the memory a scene load used and no longer needs. Reading a scene's
// files, binding its fields and building its batches leave the managed heap with many megabytes committed
// for a few live ones, and the heap keeps them; an aggressive, compacting full collection once the newly
// active scene has drawn its first frame returns them (about 10 ms on the study, on a frame that already
// pays for the scene change). Then the main thread's native heap is trimmed: the freed pages of the load's
// raylib and software GL buffers go back too.
using System.Runtime.InteropServices;

namespace Latchwork.Engine.Raylib;

internal sealed partial class LoadMemory
{
    Scene seen;
    readonly Action giveBack;

    /// <param name="giveBack">What is done on a scene change (tests count the calls); <see cref="GiveBack"/> by default.</param>
    public LoadMemory(Action giveBack = null) => this.giveBack = giveBack ?? GiveBack;

    /// <summary>
    /// Call after each drawn frame: when the active scene changed since the last call (the first frame of a
    /// run included), returns the memory its load left free.
    /// </summary>
    public void AfterFrame(Scene active)
    {
        if (active == null || ReferenceEquals(active, seen)) return;
        seen = active;
        giveBack();
    }

    public static void GiveBack()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try { malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    // glibc: returns free memory at the top and inside the heap to the system (a no-op elsewhere).
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
