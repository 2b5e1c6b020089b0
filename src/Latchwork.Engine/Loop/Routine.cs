// Timed routines: C# iterators owned by a behaviour that wait between steps. A routine yields one of the
// wait objects below (null is the same as NextFrame); yielding another routine or iterator waits for it to
// finish. A routine stops when its owner's object is deactivated or destroyed, its scene is unloaded, or
// when it is stopped by name or reference; a stopped routine's iterator is disposed, so its `finally`
// blocks run (at once, or right after its current step when it stops itself).
using System.Collections;

namespace Latchwork.Engine;

/// <summary>Base of the things a routine can wait for.</summary>
public abstract class Wait { }

/// <summary>Resumes in step 4 of the next frame.</summary>
public sealed class WaitForNextFrame : Wait
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>Resumes in step 7 of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the first frame whose scaled time has reached the start time plus <see cref="Seconds"/>.</summary>
public sealed class WaitForSeconds : Wait
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Like WaitForSeconds, in unscaled time (goes on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Resumes after <see cref="Steps"/> physics steps, before the physics world steps.</summary>
public sealed class WaitForPhysicsStep : Wait
{
    public static readonly WaitForPhysicsStep One = new(1);
    public readonly int Steps;
    public WaitForPhysicsStep(int steps = 1) { Steps = Math.Max(1, steps); }
}

/// <summary>Resumes in the first frame (after this one) in which the condition answers true. The condition is
/// evaluated once per frame in step 4 and may itself do a step of work.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resumes in the first frame in which the condition answers false.</summary>
public sealed class WaitWhile : Wait
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

public sealed class Routine
{
    internal readonly IEnumerator iterator;
    internal readonly RoutineScheduler scheduler;
    internal Routine parent;
    /// <summary>The routine made from an iterator this one yielded: part of this one, stopped with it.</summary>
    internal Routine nested;
    internal RoutineWait wait;
    internal float wakeTime;
    internal int stepsLeft;
    internal int scheduledFrame;
    internal Func<bool> condition;
    internal bool conditionWanted;
    /// <summary>True while the iterator's MoveNext runs (a stop then waits for the step to end).</summary>
    internal bool stepping;
    internal bool finished;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator iterator)
    {
        this.scheduler = scheduler;
        Owner = owner;
        this.iterator = iterator;
    }

    /// <summary>Stops the routine: it never resumes, and its iterator is disposed (its `finally` blocks run).</summary>
    public void Stop()
    {
        if (scheduler != null) scheduler.Stop(this);
        else IsRunning = false;
    }
}

internal enum RoutineWait { None, NextFrame, EndOfFrame, Seconds, SecondsUnscaled, PhysicsStep, Condition, Child }

/// <summary>Runs and resumes routines at the points of the frame named by their waits.</summary>
public sealed class RoutineScheduler
{
    readonly EngineLoop loop;
    List<Routine> frameList = new(), frameSwap = new();
    List<Routine> endList = new(), endSwap = new();
    List<Routine> physicsList = new(), physicsSwap = new();
    readonly List<Routine> all = new();

    internal RoutineScheduler(EngineLoop loop) { this.loop = loop; }

    /// <summary>Number of routines currently waiting.</summary>
    public int Count => all.Count;

    internal Routine Start(Behaviour owner, IEnumerator it)
    {
        var r = new Routine(this, owner, it);
        all.Add(r);
        Advance(r);
        return r;
    }

    bool Alive(Routine r) =>
        r.IsRunning && r.Owner != null && !r.Owner.destroyed && r.Owner.gameObject != null && r.Owner.gameObject.activeInHierarchy;

    /// <summary>Runs the routine up to its next wait and files it under that wait.</summary>
    void Advance(Routine r)
    {
        if (!Alive(r)) { Finish(r, resumeParentNow: false); return; }
        bool more;
        r.stepping = true;
        try { more = r.iterator.MoveNext(); }
        catch (Exception e)
        {
            loop.Log.Error($"Routine of {r.Owner?.GetType().Name} on \"{r.Owner?.name}\" failed: {e}");
            more = false;
        }
        finally { r.stepping = false; }
        if (!more) { Finish(r, completed: true); return; }
        if (!r.IsRunning) { Finish(r, resumeParentNow: false); return; }
        var y = r.iterator.Current;
        r.scheduledFrame = loop.Clock.frameCount;
        switch (y)
        {
            case null:
            case WaitForNextFrame:
                r.wait = RoutineWait.NextFrame; frameList.Add(r); break;
            case WaitForEndOfFrame:
                r.wait = RoutineWait.EndOfFrame; endList.Add(r); break;
            case WaitForSeconds s:
                r.wait = RoutineWait.Seconds; r.wakeTime = loop.Clock.time + s.Seconds; frameList.Add(r); break;
            case WaitForSecondsRealtime s:
                r.wait = RoutineWait.SecondsUnscaled; r.wakeTime = loop.Clock.unscaledTime + s.Seconds; frameList.Add(r); break;
            case WaitForPhysicsStep p:
                r.wait = RoutineWait.PhysicsStep; r.stepsLeft = p.Steps; physicsList.Add(r); break;
            case WaitUntil u:
                r.wait = RoutineWait.Condition; r.condition = u.Condition; r.conditionWanted = true; frameList.Add(r); break;
            case WaitWhile w:
                r.wait = RoutineWait.Condition; r.condition = w.Condition; r.conditionWanted = false; frameList.Add(r); break;
            case Routine child:
                WaitForChild(r, child); break;
            case IEnumerator nested:
            {
                var child = Start(r.Owner, nested);
                if (child != null && child.IsRunning) r.nested = child;
                WaitForChild(r, child);
                break;
            }
            default:
                loop.Log.Warning($"Routine of {r.Owner?.GetType().Name} yielded {y.GetType().Name}; waiting one frame");
                r.wait = RoutineWait.NextFrame; frameList.Add(r); break;
        }
    }

    void WaitForChild(Routine r, Routine child)
    {
        if (child == null || !child.IsRunning) { r.wait = RoutineWait.NextFrame; frameList.Add(r); return; }
        r.wait = RoutineWait.Child;
        child.parent = r;
    }

    /// <summary>
    /// Takes a routine out for good. One that did not run to its end (stopped, its owner gone) has its iterator
    /// disposed here, so its `finally` blocks run; the routine it yielded as a nested iterator stops with it.
    /// A parent waiting for it resumes: at once when it ended by itself (in the same pass), on the next frame
    /// when it was stopped from outside (so no caller's code runs a stranger's routine).
    /// </summary>
    void Finish(Routine r, bool completed = false, bool resumeParentNow = true)
    {
        if (r.finished) return;
        r.finished = true;
        r.IsRunning = false;
        r.wait = RoutineWait.None;
        all.Remove(r);
        // Innermost first, as an exception would unwind them.
        var inner = r.nested;
        r.nested = null;
        if (inner != null && !inner.finished)
        {
            inner.parent = null;
            // One in the middle of its own step (it stopped its owner) ends when that step returns.
            if (inner.stepping) inner.IsRunning = false;
            else Finish(inner, resumeParentNow: false);
        }
        if (!completed) DisposeIterator(r);
        var p = r.parent;
        r.parent = null;
        if (p == null || p.finished || p.wait != RoutineWait.Child) return;
        if (p.nested == r) p.nested = null;
        if (resumeParentNow) Advance(p);
        else { p.wait = RoutineWait.NextFrame; p.scheduledFrame = loop.Clock.frameCount; frameList.Add(p); }
    }

    void DisposeIterator(Routine r)
    {
        if (r.iterator is not IDisposable d) return;
        try { d.Dispose(); }
        catch (Exception e) { loop.Log.Error($"Routine of {r.Owner?.GetType().Name} on \"{r.Owner?.name}\" failed while stopping: {e}"); }
    }

    /// <summary>Stops <paramref name="r"/> from outside. Inside its own step the stop takes effect when the
    /// step returns; otherwise the iterator is disposed now and the wait lists drop it on their next pass.</summary>
    internal void Stop(Routine r)
    {
        if (r.finished) return;
        r.IsRunning = false;
        if (!r.stepping) Finish(r, resumeParentNow: false);
    }

    /// <summary>Step 3 (each fixed step): routines waiting for a physics step.</summary>
    internal void RunPhysicsStep()
    {
        (physicsList, physicsSwap) = (physicsSwap, physicsList);
        physicsList.Clear();
        foreach (var r in physicsSwap)
        {
            if (!Alive(r)) { Finish(r, resumeParentNow: false); continue; }
            if (--r.stepsLeft > 0) { physicsList.Add(r); continue; }
            Advance(r);
        }
        physicsSwap.Clear();
    }

    /// <summary>Step 4: routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void RunFrame()
    {
        (frameList, frameSwap) = (frameSwap, frameList);
        frameList.Clear();
        int frame = loop.Clock.frameCount;
        foreach (var r in frameSwap)
        {
            if (!Alive(r)) { Finish(r, resumeParentNow: false); continue; }
            bool ready = r.wait switch
            {
                RoutineWait.NextFrame => frame > r.scheduledFrame,
                RoutineWait.Seconds => frame > r.scheduledFrame && loop.Clock.time >= r.wakeTime - 1e-6f,
                RoutineWait.SecondsUnscaled => frame > r.scheduledFrame && loop.Clock.unscaledTime >= r.wakeTime - 1e-6f,
                RoutineWait.Condition => frame > r.scheduledFrame && EvaluateCondition(r),
                _ => true,
            };
            if (!r.IsRunning) { Finish(r, resumeParentNow: false); continue; }
            if (ready) Advance(r); else frameList.Add(r);
        }
        frameSwap.Clear();
    }

    bool EvaluateCondition(Routine r)
    {
        try { return r.condition() == r.conditionWanted; }
        catch (Exception e)
        {
            loop.Log.Error($"Routine condition of {r.Owner?.GetType().Name} on \"{r.Owner?.name}\" failed: {e}");
            r.IsRunning = false;
            return false;
        }
    }

    /// <summary>Step 7: routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        (endList, endSwap) = (endSwap, endList);
        endList.Clear();
        foreach (var r in endSwap)
        {
            if (!Alive(r)) { Finish(r, resumeParentNow: false); continue; }
            Advance(r);
        }
        endSwap.Clear();
    }

    /// <summary>Stops every routine of <paramref name="b"/> (its object deactivated or destroyed, StopAllRoutines).</summary>
    internal void StopOwnedBy(Behaviour b)
    {
        List<Routine> owned = null;
        foreach (var r in all) if (r.Owner == (object)b) (owned ??= new List<Routine>()).Add(r);
        if (owned != null) foreach (var r in owned) Stop(r);
    }

    /// <summary>End of frame: stops routines whose owner went away without a stop (an object unloaded with its
    /// scene, a parent deactivated); the wait lists drop them on their next pass.</summary>
    internal void Sweep()
    {
        List<Routine> dead = null;
        foreach (var r in all) if (!Alive(r)) (dead ??= new List<Routine>()).Add(r);
        if (dead != null) foreach (var r in dead) Stop(r);
    }
}
