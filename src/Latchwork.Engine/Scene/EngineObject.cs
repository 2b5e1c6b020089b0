// EngineObject: the base of everything that lives in a scene (objects and components).
// A destroyed engine object compares equal to null and converts to false, so a holder of a
// stale reference sees it as absent without any extra bookkeeping. Use `obj == null` or `!obj`,
// never `obj is null`, to test for absence.
namespace Latchwork.Engine;

public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>True once the engine has removed the object at the end of a frame.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public static implicit operator bool(EngineObject o) => !(o is null) && !o.destroyed;

    public override bool Equals(object obj) => obj is EngineObject e ? this == e : (obj is null && destroyed);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Marks an object or component for removal at the end of this frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var so = obj as SceneObject ?? (obj as Component)?.gameObject;
        var loop = so?.Scene?.loop;
        // Objects outside any scene (templates, detached trees) have no frame to wait for.
        if (loop == null) { obj.DestroyNow(); return; }
        loop.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Removes the object immediately (tests and editor-time tools; game code uses Destroy).</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Copies a template object tree into the active scene (or under <paramref name="parent"/>).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform parent = null) =>
        TemplateCopier.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null) =>
        TemplateCopier.Instantiate(template, parent, position, rotation);

    public static T Instantiate<T>(T component, Transform parent = null) where T : Component
    {
        var copy = TemplateCopier.Instantiate(component.gameObject, parent, null, null);
        return (T)copy.components[component.gameObject.components.IndexOf(component)];
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.gameObject;
        if (so == null) return;
        var root = so.transform.root.gameObject;
        root.MoveToScene(EngineLoop.Current?.PersistentScene);
    }

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        var loop = EngineLoop.Current;
        if (loop == null) return null;
        foreach (var scene in loop.LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        var loop = EngineLoop.Current;
        if (loop == null) return result;
        foreach (var scene in loop.LoadedScenes())
            foreach (var root in scene.RootObjects)
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result;
    }
}
