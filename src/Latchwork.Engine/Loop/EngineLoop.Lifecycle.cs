// EngineLoop lifecycle: attaching object trees to scenes (creation and enable calls), enabling and
// disabling, destroying at the end of the frame, and replacing the active scene.
using System.Collections.Concurrent;
using System.Reflection;

namespace Latchwork.Engine;

public sealed partial class EngineLoop
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> hookCache = new();

    static BehaviourHooks HooksOf(Type t) => hookCache.GetOrAdd(t, static type =>
    {
        var h = BehaviourHooks.None;
        bool Overrides(string name, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        if (Overrides("Update")) h |= BehaviourHooks.Update;
        if (Overrides("FixedUpdate")) h |= BehaviourHooks.FixedUpdate;
        if (Overrides("LateUpdate")) h |= BehaviourHooks.LateUpdate;
        if (Overrides("OnApplicationFocus", typeof(bool))) h |= BehaviourHooks.Focus;
        if (Overrides("OnApplicationPause", typeof(bool))) h |= BehaviourHooks.Pause;
        if (Overrides("OnApplicationQuit")) h |= BehaviourHooks.Focus;
        return h;
    });

    /// <summary>
    /// Attaches a detached tree to <paramref name="scene"/> (under <paramref name="parent"/> if given).
    /// Every component of the tree gets its creation call first (parents before children), then every
    /// enabled behaviour on an active object its enable call; Start follows before their first frame.
    /// </summary>
    public void AttachTree(SceneObject root, Scene scene, Transform parent = null)
    {
        scene ??= activeScene;
        if (parent != null)
        {
            root.transform.parentT = parent;
            parent.AddChild(root.transform);
        }
        else scene.roots.Add(root);
        var all = new List<SceneObject>();
        Collect(root, all);
        bool parentActive = parent == null || parent.gameObject.activeInHierarchyFlag;
        foreach (var o in all)
        {
            o.scene = scene;
            o.activeInHierarchyFlag = o.activeSelf && (o == root ? parentActive : o.transform.parentT.gameObject.activeInHierarchyFlag);
        }
        AwakeAndEnable(all);
    }

    void AttachRoots(IReadOnlyList<SceneObject> roots, Scene scene)
    {
        var all = new List<SceneObject>();
        foreach (var r in roots)
        {
            scene.roots.Add(r);
            Collect(r, all);
        }
        foreach (var o in all)
        {
            o.scene = scene;
            var p = o.transform.parentT;
            o.activeInHierarchyFlag = o.activeSelf && (p == null || p.gameObject.activeInHierarchyFlag);
        }
        AwakeAndEnable(all);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.transform.children) Collect(c.gameObject, into);
    }

    void AwakeAndEnable(List<SceneObject> objects)
    {
        foreach (var o in objects)
            foreach (var c in o.components.ToArray()) Register(c);
        foreach (var o in objects)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && !b.awoken && !b.destroyed)
                {
                    b.awoken = true;
                    SafeCall(b, b.Awake);
                }
        foreach (var o in objects)
        {
            if (!o.activeInHierarchyFlag || o.destroyed) continue;
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.enabledFlag && !b.destroyed && o.activeInHierarchyFlag) CallEnable(b);
        }
    }

    /// <summary>A component was added to an object already in a scene: creation call, then enable call.</summary>
    internal void OnComponentAttached(Component c, bool runEnable)
    {
        Register(c);
        if (c is Behaviour b)
        {
            b.awoken = true;
            SafeCall(b, b.Awake);
            if (runEnable && b.enabledFlag && !b.destroyed && b.gameObject.activeInHierarchyFlag) CallEnable(b);
        }
    }

    void Register(Component c)
    {
        c.OnAttached();
        if (c is not Behaviour b) return;
        var h = b.hooks = HooksOf(b.GetType());
        if ((h & BehaviourHooks.Update) != 0) updateList.Add(b);
        if ((h & BehaviourHooks.FixedUpdate) != 0) fixedList.Add(b);
        if ((h & BehaviourHooks.LateUpdate) != 0) lateList.Add(b);
        if ((h & (BehaviourHooks.Focus | BehaviourHooks.Pause)) != 0) appEventList.Add(b);
    }

    internal void CallEnable(Behaviour b)
    {
        SafeCall(b, b.OnEnable);
        if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
    }

    internal void CallDisable(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines) StopRoutinesOf(b);
        SafeCall(b, b.OnDisable);
    }

    internal void StopRoutinesOf(Behaviour b) => Routines.StopOwnedBy(b);

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj.destroyPending && delay <= 0f) return;
        if (delay <= 0f) obj.destroyPending = true;
        destroyQueue.Add((obj, Clock.time + MathF.Max(0f, delay)));
    }

    void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var now = Clock.time;
        var due = new List<EngineObject>();
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
            if (destroyQueue[i].time <= now + 1e-6f) { due.Add(destroyQueue[i].obj); destroyQueue.RemoveAt(i); }
        due.Reverse();
        foreach (var o in due) o.DestroyNow();
    }

    internal void ObjectDestroyed(SceneObject o) => needsSweep = true;
    internal void ComponentDestroyed(Component c) => needsSweep = true;

    void SweepLists()
    {
        needsSweep = false;
        static bool Dead(Behaviour b) => b.destroyed;
        updateList.RemoveAll(Dead);
        fixedList.RemoveAll(Dead);
        lateList.RemoveAll(Dead);
        appEventList.RemoveAll(Dead);
        startQueue.RemoveAll(Dead);
    }

    /// <summary>
    /// Replaces the active scene: every object of the old scene is removed (disable, then destroy calls),
    /// persistent objects stay, and the new scene's objects get their creation and enable calls.
    /// </summary>
    internal void ReplaceScene(string name, int index, IReadOnlyList<SceneObject> roots)
    {
        var old = activeScene;
        foreach (var r in old.roots.ToArray()) r.DestroyNow();
        old.isLoaded = false;
        SweepLists();
        var scene = new Scene(this, name, index) { isLoaded = true };
        activeScene = scene;
        AttachRoots(roots, scene);
        Log.Info($"SCENE: loaded \"{name}\" ({scene.ObjectCount()} objects)");
        foreach (var s in services) s.SceneChanged(scene);
    }

    /// <summary>Attaches detached roots to the active scene as it is (tests and the editor path build scenes in code).</summary>
    public void AddToActiveScene(params SceneObject[] roots)
    {
        // Objects already in a scene (made with `new SceneObject`) are registered once only.
        var detached = Array.FindAll(roots, r => r != null && r.scene == null);
        AttachRoots(detached, activeScene);
    }
}
