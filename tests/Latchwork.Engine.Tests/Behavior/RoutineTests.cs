// Timed routines: each wait kind resumes at the right frame, and routines stop with their owner.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

public sealed class RoutineHost : Behaviour
{
    public readonly List<string> log = new();
}

public class RoutineTests
{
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

    public static IEnumerable<object[]> WaitCases()
    {
        // frames of 0.1 s: seconds count scaled time, physics steps are 0.02 s each (5 per frame)
        yield return new object[] { new WaitForSeconds(0.25f), 1f, "3" };
        yield return new object[] { new WaitForSecondsRealtime(0.25f), 0f, "3" }; // time scale 0: only unscaled time runs
        yield return new object[] { new WaitForSeconds(0.25f), 0.5f, "5" };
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
        for (int i = 0; i < 8; i++) loop.Tick(0.1f);
        Assert.Equal(new[] { $"w@{expectedFrame}" }, host.log);
    }

    [Fact]
    public void Condition_is_evaluated_once_per_frame_and_may_do_work()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        int evaluations = 0;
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
        loop.Run(10, 0.1f);
        Assert.Empty(host.log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_game_goes_on()
    {
        var (loop, host) = Setup();
        using var _ = loop;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        host.StartRoutine(Bad());
        loop.Run(3);
        Assert.Contains(loop.Log.Lines, l => l.StartsWith("ERROR:") && l.Contains("boom"));
    }
}
