// Component: a piece of data or behaviour attached to one scene object. Plain components (transform,
// colliders, renderers) hold state; behaviours (see Behaviour.cs) also receive frame callbacks.
namespace Latchwork.Engine;

public abstract class Component : EngineObject
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject gameObject { get; internal set; }

    /// <summary>The content reading that last noted this component for its checks (see ContentReader).</summary>
    internal int readMark;

    public Transform transform => gameObject?.transform;
    public string name { get => gameObject?.name; set { if (gameObject != null) gameObject.name = value; } }
    public string tag { get => gameObject?.tag; set { if (gameObject != null) gameObject.tag = value; } }

    public bool CompareTag(string t) => gameObject != null && gameObject.tag == t;

    public T GetComponent<T>() where T : class => gameObject?.GetComponent<T>();
    public Component GetComponent(Type type) => gameObject?.GetComponent(type);
    public List<T> GetComponents<T>() where T : class => gameObject?.GetComponents<T>() ?? new List<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject?.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();
    public T GetComponentInParent<T>() where T : class => gameObject?.GetComponentInParent<T>();

    /// <summary>Called once when the component leaves the scene; engine subsystems unregister here.</summary>
    internal virtual void OnDetached() { }

    /// <summary>Called once when the component's object joins a scene; engine subsystems register here.</summary>
    internal virtual void OnAttached() { }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        if (this is Transform)
        {
            if (!gameObject.destroyed && !gameObject.destroyPending) { gameObject.DestroyNow(); }
            destroyed = true;
            return;
        }
        var loop = gameObject?.scene?.loop;
        if (this is Behaviour b)
        {
            if (b.enabledFlag && gameObject.activeInHierarchy) loop?.CallDisable(b, stopRoutines: true);
            loop?.StopRoutinesOf(b);
            if (b.awoken) loop?.SafeCall(b, b.OnDestroy);
        }
        if (gameObject?.scene != null) OnDetached();
        gameObject?.components.Remove(this);
        destroyed = true;
        if (this is Behaviour) gameObject?.transform?.physicsWorld?.ReceiversChanged(gameObject);
        loop?.ComponentDestroyed(this);
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
