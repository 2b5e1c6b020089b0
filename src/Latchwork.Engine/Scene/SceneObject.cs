// SceneObject: a named node of a scene with a tag, a layer, an active flag, a transform and components.
// Objects made with `new SceneObject(name)` join the active scene at once; objects built by the content
// loader or kept as templates are "detached" (no scene, no callbacks) until they are attached.
namespace Latchwork.Engine;

public sealed class SceneObject : EngineObject
{
    public string name;
    public string tag = "Untagged";
    int layerIndex;
    bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal readonly List<Component> components;
    internal Scene scene;

    public readonly Transform transform;

    /// <summary>Creates an object in the active scene of the running engine (detached when none runs).</summary>
    public SceneObject(string name = "SceneObject") : this(name, attach: true) { }

    internal SceneObject(string name, bool attach, int componentCount = 3)
    {
        this.name = name;
        // The transform is the first component; the list is made to hold the others that are known to come.
        components = new List<Component>(1 + Math.Max(componentCount, 0));
        transform = new Transform();
        transform.gameObject = this;
        components.Add(transform);
        if (attach && EngineLoop.Current?.ActiveScene is { } s)
        {
            scene = s;
            s.roots.Add(this);
            activeInHierarchyFlag = activeSelfFlag;
        }
    }

    /// <summary>Creates an object that belongs to no scene: a template, or an object under construction.</summary>
    public static SceneObject CreateDetached(string name) => new(name, attach: false);

    /// <summary>A detached object with room for <paramref name="componentCount"/> components besides its transform.</summary>
    internal static SceneObject CreateDetached(string name, int componentCount) => new(name, attach: false, componentCount);

    public int layer
    {
        get => layerIndex;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0 to 31");
            layerIndex = value;
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    public Scene Scene => scene;
    internal bool IsAttached => scene != null;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Sets the object's own active flag. Objects whose active-in-hierarchy state changes get their
    /// behaviours' enable or disable calls, parent first; deactivation stops the routines they own.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        if (scene == null) return;
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyFlag;
        UpdateHierarchyActive(parentActive);
    }

    internal void UpdateHierarchyActive(bool parentActive)
    {
        bool now = parentActive && activeSelfFlag;
        if (now == activeInHierarchyFlag) return;
        activeInHierarchyFlag = now;
        transform.physicsWorld?.ObjectChanged(transform);
        var loop = scene?.loop;
        // Parent first, as on entering the tree; then children.
        foreach (var c in components.ToArray())
            if (c is Behaviour b && b.enabledFlag && !b.destroyed)
            {
                if (now) loop?.CallEnable(b);
                else loop?.CallDisable(b, stopRoutines: true);
            }
            else if (!now && c is Behaviour b2) loop?.StopRoutinesOf(b2);
        foreach (var child in transform.children.ToArray())
            child.gameObject.UpdateHierarchyActive(now);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (type == typeof(Transform)) return transform;
        var c = (Component)Activator.CreateInstance(type);
        c.gameObject = this;
        components.Add(c);
        if (scene != null) scene.loop?.OnComponentAttached(c, runEnable: true);
        if (c is Behaviour) transform.physicsWorld?.ReceiversChanged(this); // a new contact listener
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or below it (depth first); inactive objects only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && scene != null) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>The first active object with exactly this name in the loaded scenes, or null.</summary>
    public static SceneObject Find(string name)
    {
        var loop = EngineLoop.Current;
        if (loop == null || name == null) return null;
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            foreach (var scene in loop.LoadedScenes())
                foreach (var root in scene.roots)
                {
                    var hit = root.transform.FindPath(path, requireActive: true);
                    if (hit != null) return hit.gameObject;
                }
            return null;
        }
        foreach (var scene in loop.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var hit = FindActiveByName(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    /// <summary>
    /// Like <see cref="Find(string)"/> by plain name, but skips objects whose destruction is already asked for
    /// this frame (with what is below them): right after a scene change, the copy of a singleton that the new
    /// scene brought and that removes itself at the end of the frame is not answered in place of the one that stays.
    /// </summary>
    public static SceneObject FindSurviving(string name)
    {
        var loop = EngineLoop.Current;
        if (loop == null || name == null) return null;
        foreach (var scene in loop.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var hit = FindActiveByName(root, name, survivingOnly: true);
                if (hit != null) return hit;
            }
        return null;
    }

    static SceneObject FindActiveByName(SceneObject o, string name, bool survivingOnly = false)
    {
        if (!o.activeInHierarchyFlag) return null;
        if (survivingOnly && (o.destroyPending || o.destroyed)) return null;
        if (o.name == name) return o;
        foreach (var child in o.transform.children)
        {
            var hit = FindActiveByName(child.gameObject, name, survivingOnly);
            if (hit != null) return hit;
        }
        return null;
    }

    public static SceneObject FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    public static List<SceneObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        var loop = EngineLoop.Current;
        if (loop == null) return result;
        foreach (var scene in loop.LoadedScenes())
            foreach (var root in scene.roots) CollectTagged(root, tag, result);
        return result;
    }

    static void CollectTagged(SceneObject o, string tag, List<SceneObject> result)
    {
        if (!o.activeInHierarchyFlag) return;
        if (o.tag == tag) result.Add(o);
        foreach (var child in o.transform.children) CollectTagged(child.gameObject, tag, result);
    }

    // ---- scene membership ----

    internal void MoveToScene(Scene target)
    {
        if (target == null || scene == target || transform.parent != null) return;
        scene?.roots.Remove(this);
        target.roots.Add(this);
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var child in transform.children) child.gameObject.SetSceneRecursive(s);
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        destroyPending = true;
        var loop = scene?.loop;
        // Children go first so that a parent's destroy call still sees a consistent tree above it.
        foreach (var child in transform.children.ToArray()) child.gameObject.DestroyNow();
        foreach (var c in components.ToArray())
            if (!c.destroyed) c.DestroyNow();
        if (transform.parent != null) transform.parent.RemoveChild(transform);
        else scene?.roots.Remove(this);
        activeInHierarchyFlag = false;
        destroyed = true;
        loop?.ObjectDestroyed(this);
    }

    public override string ToString() => $"{name} ({(destroyed ? "destroyed" : scene?.name ?? "detached")})";

    /// <summary>The object's path from its scene root, as content references name it ("/Props/Key").</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            parts.Reverse();
            return "/" + string.Join("/", parts);
        }
    }
}
