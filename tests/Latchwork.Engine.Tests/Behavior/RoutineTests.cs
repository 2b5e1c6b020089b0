// Timed routines: each wait kind resumes at the right frame, routines stop with their owner, and a routine
// stopped from outside (any way) has its iterator disposed so its `finally` blocks run.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Runs iterators as routines on a host behaviour and compares what they append to its log with the
/// expected frames and order. StartRoutine runs a routine up to its first yield at once, in frame
/// 0, and later ticks resume it, so the frame numbers in the log count ticks since the start. The
/// stop tests rely on finally blocks writing to the same log, which shows both that the iterators
/// were disposed and in which order. The host's list stays readable after the host is destroyed.
/// </summary>
public sealed class RoutineHost : Behaviour
{
    public readonly List<string> log = new();
}

public class RoutineTests
{
    /// <summary>
    /// The caller owns the returned loop and has to dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    static (EngineLoop loop, RoutineHost host) Setup()
    {
        var loop = new EngineLoop();
        var o = new SceneObject("Host");
        return (loop, o.AddComponent<RoutineHost>());
    }

    static IEnumerator Waiting(RoutineHost h, object wait, string label)
    {
        yield return wait;
        h.log.Add($"{label}@{Time.frameCount}");
    }

    /// <summary>
    /// With frames of 0.1 s, a wait of 0.25 s is not over after two frames (0.2) but is after three
    /// (0.3).
    /// </summary>
    public static IEnumerable<object[]> WaitCases()
    {
        // frames of 0.1 s: seconds count scaled time, physics steps are 0.02 s each (5 per frame)
        yield return new object[] { new WaitForSeconds(0.25f), 1f, "3" };
        yield return new object[] { new WaitForSecondsRealtime(0.25f), 0f, "3" }; // time scale 0: only unscaled time runs
        // At half speed a frame adds only 0.05 s of scaled time, so 0.25 s takes five frames.
        yield return new object[] { new WaitForSeconds(0.25f), 0.5f, "5" };
        // The first frame runs five physics steps and the second reaches the seventh, hence frame
        // 2.
        yield return new object[] { new WaitForPhysicsStep(7), 1f, "2" };
        yield return new object[] { null, 1f, "1" };
        yield return new object[] { WaitForEndOfFrame.Instance, 1f, "1" };
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_kind_resumes_in_the_right_frame(object wait, float timeScale, string expectedFrame)
    {
        var (loop, host) = Setup();
        using var _ = loop;
        loop.Clock.timeScale = timeScale;
        host.StartRoutine(Waiting(host, wait, "w"));
        // Eight frames outlast the longest case, and the exact comparison below also shows that
        // the routine resumed only once.
        for (int i = 0; i < 8; i++) loop.Tick(0.1f);
        Assert.Equal(new[] { $"w@{expectedFrame}" }, host.log);
    }

    [Fact]
    public void Condition_is_evaluated_once_per_frame_and_may_do_work()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        int evaluations = 0;
        // The condition changes its own counter, so an extra evaluation in a frame would make it
        // true before frame 3, and one after it had come true would push the count past 3.
        host.StartRoutine(Waiting(host, new WaitUntil(() => ++evaluations == 3), "until"));
        loop.Run(10, 0.1f);
        Assert.Equal(3, evaluations);
        Assert.Equal(new[] { "until@3" }, host.log);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        IEnumerator Inner() { yield return null; yield return null; host.log.Add($"inner@{Time.frameCount}"); }
        // Inner starts in the same frame as Outer and its two yields end in frame 2. Outer goes on
        // in that same frame, so nesting costs no additional one.
        IEnumerator Outer() { yield return Inner(); host.log.Add($"outer@{Time.frameCount}"); }
        host.StartRoutine(Outer());
        loop.Run(5);
        Assert.Equal(new[] { "inner@2", "outer@2" }, host.log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        IEnumerator Ticking() { while (true) { host.log.Add($"t{Time.frameCount}"); yield return null; } }
        host.StartRoutine(Ticking());
        loop.Tick(0.1f);
        host.enabled = false;
        loop.Tick(0.1f);
        host.gameObject.SetActive(false);
        loop.Tick(0.1f);
        // Reactivating does not revive the routine: the log ends at t2, the frame run with only
        // the behaviour disabled, and no routine is left registered.
        host.gameObject.SetActive(true);
        loop.Tick(0.1f);
        Assert.Equal(new[] { "t0", "t1", "t2" }, host.log);
        Assert.Equal(0, loop.Routines.Count);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        IEnumerator Later() { yield return new WaitForSeconds(0.5f); host.log.Add("ran"); }
        host.StartRoutine(Later());
        SceneObject.Destroy(host.gameObject);
        // Ten frames of 0.1 s go well past the 0.5 s wait, so a surviving routine would have
        // written to the log.
        loop.Run(10, 0.1f);
        Assert.Empty(host.log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_game_goes_on()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        // The yield moves the exception out of StartRoutine and into a tick, where the loop has to
        // catch and log it for Run to return normally.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        host.StartRoutine(Bad());
        loop.Run(3);
        Assert.Contains(loop.Log.Lines, l => l.StartsWith("ERROR:") && l.Contains("boom"));
    }

    public static IEnumerable<object[]> StopCases() => new[]
    {
        new object[] { "deactivate the owner's object" }, new object[] { "deactivate its parent" },
        new object[] { "destroy the owner's object" }, new object[] { "destroy the behaviour" },
        new object[] { "stop by reference" }, new object[] { "stop all routines" },
        new object[] { "unload the scene" }, new object[] { "stop itself" },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_routine_stopped_from_outside_runs_its_finally_blocks_and_never_resumes(string how)
    {
        using var loop = new EngineLoop();
        // Both objects are built detached and join the active scene through the parent, which
        // makes them part of what a scene load removes.
        var parent = SceneObject.CreateDetached("Parent");
        var o = SceneObject.CreateDetached("Host");
        o.transform.SetParent(parent.transform);
        var host = o.AddComponent<RoutineHost>();
        loop.Scenes.Add("Empty", () => Array.Empty<SceneObject>());
        loop.AddToActiveScene(parent);
        bool stopSelf = how == "stop itself";
        Routine routine = null;
        IEnumerator Inner()
        {
            try { while (true) { yield return null; host.log.Add("inner step"); } }
            finally { host.log.Add("inner finally"); }
        }
        IEnumerator Outer()
        {
            try
            {
                // This first yield lets StartRoutine return and fill the routine variable before
                // the body uses it to stop itself.
                yield return null;
                // Stopping itself does not cut the current step short: the line after it still
                // runs, and the iterator is disposed at the next yield, so Inner is not started.
                if (stopSelf) { host.StopRoutine(routine); host.log.Add("rest of the step"); yield return null; }
                yield return Inner();
                host.log.Add("outer after inner");
            }
            finally { host.log.Add("outer finally"); }
        }
        routine = host.StartRoutine(Outer());
        loop.Tick(0.1f);
        // The self-stopping routine has already finished in the tick above, so its log is kept for
        // the check; the others start from an empty one.
        if (!stopSelf) host.log.Clear();
        switch (how)
        {
            case "deactivate the owner's object": o.SetActive(false); break;
            case "deactivate its parent": parent.SetActive(false); break;
            // Destroy is carried out by the following tick. The deactivations, the stop calls and
            // the scene load get no tick, so their finally blocks must have run by the time the
            // call returns.
            case "destroy the owner's object": SceneObject.Destroy(o); loop.Tick(0.1f); break;
            case "destroy the behaviour": SceneObject.Destroy(host); loop.Tick(0.1f); break;
            case "stop by reference": host.StopRoutine(routine); break;
            case "stop all routines": host.StopAllRoutines(); break;
            case "unload the scene": loop.Scenes.Load(0); break;
            case "stop itself": break; // it stopped itself in the frame above
        }
        if (how != "stop itself")
        {
            // By then the nested routine has stepped once or not at all; what counts is that both finally blocks ran.
            host.log.Remove("inner step");
            // The nested iterator is disposed before the one waiting for it, as when leaving
            // nested try blocks.
            Assert.Equal(new[] { "inner finally", "outer finally" }, host.log);
        }
        else Assert.Equal(new[] { "rest of the step", "outer finally" }, host.log);
        Assert.False(routine.IsRunning);
        host.log.Clear();
        loop.Run(3, 0.1f);
        Assert.Empty(host.log);
        Assert.Equal(0, loop.Routines.Count);
    }

    [Fact]
    public void A_routine_waiting_for_a_stopped_routine_resumes_on_the_next_frame()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        IEnumerator Forever() { while (true) yield return null; }
        var child = host.StartRoutine(Forever());
        IEnumerator Waiter() { yield return child; host.log.Add($"resumed@{Time.frameCount}"); }
        host.StartRoutine(Waiter());
        loop.Run(2, 0.1f);
        host.StopRoutine(child);
        // Stopping the child does not run the waiter inside StopRoutine. It resumes in the next
        // tick, which is frame 3.
        Assert.Empty(host.log);
        loop.Tick(0.1f);
        Assert.Equal(new[] { "resumed@3" }, host.log);
    }

    [Fact]
    public void A_nested_routine_that_deactivates_its_owner_still_runs_its_finally()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        IEnumerator Inner()
        {
            try { yield return null; host.gameObject.SetActive(false); host.log.Add("rest of the step"); yield return null; }
            finally { host.log.Add("inner finally"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); host.log.Add("outer after inner"); }
            finally { host.log.Add("outer finally"); }
        }
        host.StartRoutine(Outer());
        loop.Run(3, 0.1f);
        // Deactivation happens in the middle of Inner's step. Outer is suspended at its yield and
        // is disposed at once, while Inner first finishes its step and is disposed on reaching its
        // next yield, so its finally comes last.
        Assert.Equal(new[] { "outer finally", "rest of the step", "inner finally" }, host.log);
        Assert.Equal(0, loop.Routines.Count);
    }
}
