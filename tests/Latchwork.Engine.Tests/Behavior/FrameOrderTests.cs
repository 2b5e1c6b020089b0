// The frame runs its callbacks and routines in the documented order, and lifecycle calls arrive once each.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

public sealed class Recorder : Behaviour
{
    public static List<string> Calls = new();
    public string label = "r";
    void Note(string s) => Calls.Add($"{label}.{s}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() { Note("Start"); StartRoutine(Waits()); }
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");

    IEnumerator Waits()
    {
        Note("routine-begin");
        yield return null;
        Note("after-null");
        yield return WaitForEndOfFrame.Instance;
        Note("after-end-of-frame");
        yield return WaitForPhysicsStep.One;
        Note("after-physics-step");
    }
}

public class FrameOrderTests
{
    [Fact]
    public void Frame_calls_arrive_in_documented_order()
    {
        Recorder.Calls = new();
        using var loop = new EngineLoop();
        var o = new SceneObject("A");
        o.AddComponent<Recorder>();
        loop.Draw = _ => Recorder.Calls.Add("draw");
        loop.Tick(0.02f);
        loop.Tick(0.02f);
        loop.Tick(0.02f);
        SceneObject.Destroy(o);
        loop.Tick(0.02f);
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",
            // frame 1: Start first (it runs the routine up to its first wait), so no physics step runs before it
            "r.Start", "r.routine-begin", "r.FixedUpdate", "r.Update", "r.LateUpdate", "draw",
            // frame 2: the routine resumes after Update, then waits for the end of the frame (after drawing)
            "r.FixedUpdate", "r.Update", "r.after-null", "r.LateUpdate", "draw", "r.after-end-of-frame",
            // frame 3: physics-step routines resume right after the behaviours' physics step
            "r.FixedUpdate", "r.after-physics-step", "r.Update", "r.LateUpdate", "draw",
            // frame 4: destroy asked for this frame happens at its end
            "r.FixedUpdate", "r.Update", "r.LateUpdate", "draw", "r.OnDisable", "r.OnDestroy",
        }, Recorder.Calls);
        Assert.True(o == null);
    }

    sealed class Spawner : Behaviour
    {
        public int steps;
        public override void FixedUpdate()
        {
            if (++steps != 1) return;
            Recorder.Calls.Add("spawn");
            new SceneObject("B").AddComponent<Recorder>().label = "b";
        }
    }

    [Fact]
    public void A_behaviour_made_during_a_fixed_step_starts_after_the_steps_and_before_its_first_update()
    {
        Recorder.Calls = new();
        using var loop = new EngineLoop();
        new SceneObject("S").AddComponent<Spawner>();
        loop.Tick(0.06f); // three fixed steps in this frame
        loop.Tick(0.02f);
        Assert.Equal(new[]
        {
            "spawn", "r.Awake", "r.OnEnable", // (labelled after these); no FixedUpdate in the two steps left: not started
            "b.Start", "b.routine-begin", "b.Update", "b.LateUpdate",
            "b.FixedUpdate", "b.Update", "b.after-null", "b.LateUpdate", "b.after-end-of-frame",
        }, Recorder.Calls);
    }
}
