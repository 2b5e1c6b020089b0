// LoadMemory: gives back to the system the managed memory a scene load used and no longer needs. Reading a
// scene's files, binding its fields and building its batches leave the managed heap with about 15 MB
// committed for 5 to 9 live, and the heap keeps them; an aggressive, compacting full collection once the
// newly active scene has drawn its first frame decommits the rest (about 10 ms on the study, on a frame
// that already pays for the scene change; the study's peak working set drops by about 10 MB).
namespace Latchwork.Engine.Raylib;

internal sealed class LoadMemory
{
    Scene seen;
    readonly Action giveBack;

    /// <param name="giveBack">What is done on a scene change (tests count the calls); <see cref="GiveBack"/> by default.</param>
    public LoadMemory(Action giveBack = null) => this.giveBack = giveBack ?? GiveBack;

    /// <summary>
    /// Call after each frame with the active scene at its start and at its end: after the first frame a newly
    /// active scene was drawn in (the first frame of a run included), gives back the memory its load left free.
    /// A scene activated at the end of a frame is not drawn yet: its first frame's own work (batches, fonts)
    /// is done first, and that frame is not made longer.
    /// </summary>
    public void AfterFrame(Scene atStart, Scene atEnd)
    {
        if (atEnd == null || !ReferenceEquals(atStart, atEnd) || ReferenceEquals(atEnd, seen)) return;
        seen = atEnd;
        giveBack();
    }

    public static void GiveBack() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
