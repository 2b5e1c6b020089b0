// Behaviour: a component that the frame loop calls. Every callback runs on the main thread, inside
// EngineLoop.Tick, in the order documented on EngineLoop. Callbacks may add, destroy or (de)activate
// objects freely: every pass iterates over a snapshot.
using System.Collections;

namespace Latchwork.Engine;

public abstract partial class Behaviour : Component
{
    internal bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal BehaviourHooks hooks;

    /// <summary>
    /// Turning a behaviour off stops its per-frame calls and gives it a disable call; its routines go on
    /// (only deactivating or destroying the object stops them).
    /// </summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            var loop = gameObject?.scene?.loop;
            if (loop == null || destroyed || !gameObject.activeInHierarchy) return;
            if (value) loop.CallEnable(this); else loop.CallDisable(this, stopRoutines: false);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    /// <summary>Creation call: once, when the component joins a scene (after every field was bound).</summary>
    public virtual void Awake() { }
    /// <summary>Each time the behaviour becomes enabled while its object is active in the hierarchy.</summary>
    public virtual void OnEnable() { }
    /// <summary>Before the first physics step and per-frame call: at the start of the frame after the behaviour
    /// became enabled and active (or, when it was made during that frame's fixed steps, right after them).</summary>
    public virtual void Start() { }
    /// <summary>Per-frame call (step 3 of the frame, after the fixed steps).</summary>
    public virtual void Update() { }
    /// <summary>Physics-step call, before the physics world steps (step 3 of the frame); never before Start.</summary>
    public virtual void FixedUpdate() { }
    /// <summary>After-update call, after every per-frame call and routine of this frame (step 5).</summary>
    public virtual void LateUpdate() { }
    /// <summary>When the behaviour is disabled, its object deactivated, or before it is destroyed.</summary>
    public virtual void OnDisable() { }
    /// <summary>Once, when the behaviour is removed at the end of a frame.</summary>
    public virtual void OnDestroy() { }
    /// <summary>The application gained (true) or lost (false) focus; delivered in step 1.</summary>
    public virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>The application was paused (true) or resumed (false) by the platform; delivered in step 1.</summary>
    public virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application is about to quit.</summary>
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this behaviour. It runs at once up to its first wait. It stops
    /// when this object is deactivated or destroyed (its scene unloaded too) or when stopped; a stopped routine's
    /// iterator is disposed, so its `finally` blocks run.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var loop = gameObject?.scene?.loop ?? EngineLoop.Current;
        if (routine == null || loop == null) return null;
        if (!isActiveAndEnabled && !(gameObject?.activeInHierarchy ?? false))
        {
            loop.Log.Warning($"Routine not started: \"{name}\" is inactive");
            return null;
        }
        return loop.Routines.Start(this, routine);
    }

    /// <summary>Stops one of this behaviour's routines; its `finally` blocks run now (or at the end of its
    /// current step when it stops itself).</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => (gameObject?.scene?.loop ?? EngineLoop.Current)?.StopRoutinesOf(this);
}

/// <summary>Which frame callbacks a behaviour class overrides, worked out once per class.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Focus = 16,
    Pause = 32,
}
