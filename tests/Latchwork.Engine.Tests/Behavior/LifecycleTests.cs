// Lifecycle: changes made during a pass, destroyed objects reported as absent, persistent objects across
// scene loads, held-back asynchronous loads, and template copies independent of their source.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Counts its Start and Update calls; `values` and `target` give the template test a list and an
/// object reference to follow into a copy.
/// </summary>
public sealed class Counter : Behaviour
{
    public int updates;
    public int starts;
    public Action onUpdate;
    public List<int> values = new() { 1 };
    public SceneObject target;
    public override void Start() => starts++;
    /// <summary>
    /// The count rises before the hook runs, so an `onUpdate` action already sees the current frame
    /// included.
    /// </summary>
    public override void Update() { updates++; onUpdate?.Invoke(); }
}

public sealed class Ticker : Behaviour
{
    public int ticks;
    public void Begin() => StartRoutine(Run());
    /// <summary>
    /// Counts before it yields, so each resumption adds one; the loop never ends by itself, which
    /// lets a test see whether the routine is still being driven.
    /// </summary>
    IEnumerator Run() { while (true) { ticks++; yield return null; } }
}

public class LifecycleTests
{
    [Fact]
    public void Adding_and_destroying_during_a_pass_keeps_the_pass_intact()
    {
        using var loop = new EngineLoop();
        var a = new SceneObject("A").AddComponent<Counter>();
        var b = new SceneObject("B").AddComponent<Counter>();
        // Doubles as the once-only flag: the hook runs on each update of A, and without the null
        // check the second tick would destroy B again and create another C.
        Counter added = null;
        a.onUpdate = () =>
        {
            if (added != null) return;
            SceneObject.Destroy(b.gameObject);              // still updated this frame, gone after it
            added = new SceneObject("C").AddComponent<Counter>(); // first Start and Update next frame
        };
        loop.Tick(0.02f);
        // B's counter can still be read because the local variable keeps the managed object
        // reachable after its destruction.
        Assert.Equal((1, 1, 0), (a.updates, b.updates, added.updates));
        // The comparison has to use `==`: the variable `b` still holds a reference, and it is the
        // engine type's own equality that reports a destroyed object as null.
        Assert.True(b == null && b.gameObject == null);
        Assert.Null(SceneObject.Find("B"));
        loop.Tick(0.02f);
        Assert.Equal((2, 1, 1), (a.updates, added.starts, added.updates));
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_first_enabled_and_active()
    {
        using var loop = new EngineLoop();
        // Built detached so that it is already inactive when it enters the scene; no frame can
        // then run Start early.
        var o = SceneObject.CreateDetached("Late");
        o.SetActive(false);
        var c = o.AddComponent<Counter>();
        loop.AddToActiveScene(o);
        loop.Run(3);
        Assert.Equal(0, c.starts);
        o.SetActive(true);
        loop.Run(3);
        // Three updates in three frames show that Start and the first Update share a frame.
        Assert.Equal((1, 3), (c.starts, c.updates));
    }

    [Fact]
    public void A_persistent_object_and_its_routine_survive_a_scene_load()
    {
        using var loop = new EngineLoop();
        loop.Scenes.Add("Menu", () => new[] { SceneObject.CreateDetached("MenuThing") });
        loop.Scenes.Add("Level", () => new[] { SceneObject.CreateDetached("LevelThing") });
        // Scenes are numbered in the order they were added: Menu is 0 and Level is 1, which the
        // `buildIndex` check below relies on.
        loop.Scenes.Load(0);
        var keeper = new SceneObject("Keeper");
        var ticker = keeper.AddComponent<Ticker>();
        EngineObject.DontDestroyOnLoad(keeper);
        ticker.Begin();
        var menuThing = SceneObject.Find("MenuThing");
        loop.Run(2);
        Assert.True(loop.Scenes.Load("Level"));
        loop.Run(3);
        Assert.Equal("Level", loop.ActiveScene.name);
        Assert.Equal(1, loop.ActiveScene.buildIndex);
        // `Assert.Null` would fail here, as it tests the reference itself and not the engine's
        // equality.
        Assert.True(menuThing == null);
        Assert.NotNull(SceneObject.Find("LevelThing"));
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        // One count when `Begin` starts the routine, two from the frames before the load and three
        // from those after it: 1 + 2 + 3 = 6.
        Assert.Equal(6, ticker.ticks);
        Assert.Contains("SCENE: loaded \"Level\" (1 objects)", loop.Log.Lines);
    }

    [Fact]
    public void An_async_load_waits_while_its_activation_is_held_back()
    {
        using var loop = new EngineLoop();
        loop.Scenes.Add("Menu", () => Array.Empty<SceneObject>());
        loop.Scenes.Add("Level", () => new[] { SceneObject.CreateDetached("LevelThing") });
        loop.Scenes.Load(0);
        var load = loop.Scenes.LoadAsync(1);
        // Must be set before the first tick, while the load cannot yet have activated the scene.
        load.allowSceneActivation = false;
        loop.Run(5);
        Assert.False(load.isDone);
        // Progress stays at exactly 0.9 while activation is held back, and `isDone` remains false
        // however many frames pass.
        Assert.Equal(0.9f, load.progress);
        Assert.Equal("Menu", loop.ActiveScene.name);
        load.allowSceneActivation = true;
        loop.Tick(1 / 60f);
        Assert.True(load.isDone);
        Assert.Equal("Level", loop.ActiveScene.name);
    }

    [Fact]
    public void An_async_load_takes_the_same_frames_however_long_its_preparation_steps_take()
    {
        // A recorded input script replays on the frames it was recorded on: a load must not take more frames
        // on a busy or cold machine than on a fast one.
        int FramesToLoad(int msPerStep)
        {
            using var loop = new EngineLoop();
            loop.Scenes.Add("Menu", () => Array.Empty<SceneObject>());
            loop.Scenes.Add("Level", () => new[] { SceneObject.CreateDetached("LevelThing") }, Steps);
            loop.Scenes.Load(0);
            var load = loop.Scenes.LoadAsync(1);
            int frames = 0;
            while (!load.isDone && frames < 100) { loop.Tick(1 / 60f); frames++; }
            Assert.True(load.isDone);
            return frames;

            // A lazy iterator: each sleep happens when the loader asks for the next step, not when
            // the scene is added. At 3 ms a step the 20 steps sleep for at least 60 ms, well over
            // one 1/60 s frame, so a loader that stopped on elapsed time would need more frames
            // than with 0 ms.
            IEnumerable<string> Steps()
            {
                for (int i = 0; i < 20; i++)
                {
                    if (msPerStep > 0) Thread.Sleep(msPerStep);
                    yield return "step " + i;
                }
            }
        }

        int fast = FramesToLoad(0);
        // Guards the comparison below: if all the steps fitted into one frame, equal counts would
        // prove nothing about how they are spread.
        Assert.True(fast > 2, $"the steps ran over several frames ({fast})");
        Assert.Equal(fast, FramesToLoad(3));
    }

    [Fact]
    public void A_template_copy_is_independent_and_its_inner_references_point_into_the_copy()
    {
        using var loop = new EngineLoop();
        var template = SceneObject.CreateDetached("Icon");
        var child = SceneObject.CreateDetached("Glow");
        child.transform.SetParent(template.transform, false);
        var c = template.AddComponent<Counter>();
        // One reference points inside the copied tree and the other, set below, outside it: the
        // first must be redirected to the copied child, the second kept as it is.
        c.target = child;
        var outside = new SceneObject("Outside");
        var keep = template.AddComponent<Counter>();
        keep.target = outside;

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Relies on components being returned in the order they were added: `cc[0]` is the copy of
        // `c` and `cc[1]` that of `keep`.
        var cc = copy.GetComponents<Counter>();
        // Changes are made to the copy only, so a shared list or child would show up in the
        // template's values below.
        cc[0].values.Add(2);
        copy.transform.GetChild(0).gameObject.name = "Changed";

        Assert.Equal(new[] { 1 }, c.values);
        Assert.Equal("Glow", child.name);
        Assert.Same(copy.transform.GetChild(0).gameObject, cc[0].target);
        Assert.Same(outside, cc[1].target);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Null(template.Scene);
        loop.Tick(0.02f);
        // Only the copy is in a scene; the template stays detached, so its counter remains at 0.
        Assert.Equal((1, 0), (cc[0].updates, c.updates));
    }

    [Fact]
    public void Find_sees_only_active_objects_and_components_below_include_inactive_when_asked()
    {
        using var loop = new EngineLoop();
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden");
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Counter>();
        hidden.tag = "Item";
        hidden.SetActive(false);
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Empty(SceneObject.FindGameObjectsWithTag("Item"));
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.NotNull(root.GetComponentInChildren<Counter>(includeInactive: true));
        // Looking up a child through its parent's transform does find inactive objects, unlike the
        // scene-wide search above.
        Assert.Same(hidden.transform, root.transform.Find("Hidden"));
        hidden.SetActive(true);
        // The leading slash starts the path at a root object, and each further name is a child of
        // the one before.
        Assert.Same(hidden, SceneObject.Find("/Root/Hidden"));
    }

    [Fact]
    public void A_detached_tree_parented_under_a_live_object_joins_the_scene()
    {
        using var loop = new EngineLoop();
        var live = new SceneObject("Live");
        var built = SceneObject.CreateDetached("Built");
        var c = built.AddComponent<Counter>();
        // A tick before parenting shows that a detached object gets no updates, so the counts of 1
        // below come entirely from the frame after it joined.
        loop.Tick(0.02f);
        Assert.Equal(0, c.updates);
        built.transform.SetParent(live.transform, false);
        loop.Tick(0.02f);
        Assert.Equal((1, 1), (c.starts, c.updates));
        Assert.Same(built, SceneObject.Find("/Live/Built"));
    }
}
