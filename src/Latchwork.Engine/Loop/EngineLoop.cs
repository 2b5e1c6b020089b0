// EngineLoop: owns one running engine (clock, log, scenes, services) and runs a frame per Tick.
//
// Order inside a frame:
//  1. services sample input; application focus and pause events are delivered;
//  2. behaviours created or enabled since the last frame get Start, so no physics step or per-frame call
//     ever runs on a behaviour that has not started;
//  3. fixed steps (Clock.fixedDeltaTime of scaled time each, at most Clock.maximumFixedStepsPerFrame):
//     every started, enabled behaviour's FixedUpdate, routines waiting for a physics step, the physics world
//     step, then trigger and contact callbacks; then behaviours created during the fixed steps get Start,
//     and every enabled behaviour's Update;
//  4. routines waiting for the next frame, for seconds or for a condition resume;
//  5. LateUpdate calls, then services lay out (canvases);
//  6. the host draws (the Draw hook);
//  7. routines waiting for the end of the frame resume;
//  8. destroyed objects are removed; a finished scene load that may activate replaces the scene.
// Every pass iterates over a snapshot, so adding, destroying or deactivating during a pass is safe: an object
// destroyed in a pass still gets its calls until the end of the frame; one added gets its Start at the next
// start point (2, or the one after the fixed steps) and its other calls from then on.
namespace Latchwork.Engine;

public sealed partial class EngineLoop : IDisposable
{
    [ThreadStatic] static EngineLoop current;

    /// <summary>The engine running on this thread (the most recently created or made current).</summary>
    public static EngineLoop Current => current;

    public readonly Clock Clock = new();
    public readonly DebugLog Log = new();
    public readonly AppServices App = new();
    public readonly LayerTable Layers = new();
    public readonly SceneList Scenes;
    public readonly RoutineScheduler Routines;
    public readonly InputState Input;
    /// <summary>The physics world, stepped in every fixed step (see PhysicsWorld).</summary>
    public readonly PhysicsWorld Physics;
    /// <summary>Canvases, layout, pointer events and the selection system (after input in the frame).</summary>
    public readonly UISystem UI;
    /// <summary>Calls component methods by class and method name (UI events, method lists).</summary>
    public readonly MethodRegistry Methods;
    public readonly RenderingSystem Rendering;
    public readonly AudioSystem Audio;
    /// <summary>The preference store (in memory until DataFolders.Use gives it a file); saved on quit.</summary>
    public PreferenceStore Prefs { get; set; }

    readonly List<IEngineService> services = new();

    Scene activeScene;
    public readonly Scene PersistentScene;
    public Scene ActiveScene => activeScene;

    /// <summary>Step 6: the host's drawing. Drawing never changes game state.</summary>
    public Action<EngineLoop> Draw;

    public bool InFrame { get; private set; }

    // Behaviours by the callbacks they override; swept of dead entries at the end of the frame.
    readonly List<Behaviour> updateList = new(), fixedList = new(), lateList = new(), appEventList = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<(EngineObject obj, float time)> destroyQueue = new();
    Behaviour[] snapshot = new Behaviour[256];
    bool needsSweep;

    public EngineLoop()
    {
        Scenes = new SceneList(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState(this);
        Prefs = new PreferenceStore(null, Log);
        services.Add(Input);
        Physics = new PhysicsWorld(this);
        services.Add(Physics);
        Methods = new MethodRegistry(Log);
        UI = new UISystem(this);
        services.Add(UI);
        Rendering = new RenderingSystem();
        services.Add(Rendering);
        Audio = new AudioSystem(this);
        services.Add(Audio);
        activeScene = new Scene(this, "Untitled", -1) { isLoaded = true };
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1) { isLoaded = true };
        current = this;
    }

    /// <summary>Makes this engine the one that static facades (Time, Debug, Scenes...) talk to on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Puts back the engine that was current before a helper engine (content check) was made.</summary>
    internal static void SetCurrent(EngineLoop loop) => current = loop;

    /// <summary>Adds a service; with <paramref name="first"/> it is called before all others at every point of the frame.</summary>
    public void AddService(IEngineService service, bool first = false)
    {
        if (services.Contains(service)) return;
        if (first) services.Insert(0, service); else services.Add(service);
    }

    public T GetService<T>() where T : class
    {
        foreach (var s in services) if (s is T t) return t;
        return null;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        yield return activeScene;
        yield return PersistentScene;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Tick(float deltaSeconds)
    {
        current = this;
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) deltaSeconds = 0f;
        InFrame = true;
        var c = Clock;
        c.frameCount++;
        c.unscaledDeltaTime = deltaSeconds;
        c.unscaledTime += deltaSeconds;
        c.frameDeltaTime = MathF.Min(deltaSeconds, c.maximumDeltaTime) * c.timeScale;
        c.deltaTime = c.frameDeltaTime;
        c.time += c.frameDeltaTime;

        // 1. input and application events
        foreach (var s in services) s.BeginFrame(deltaSeconds);
        while (App.TryDequeue(out var ev)) DeliverAppEvent(ev.focus, ev.value);

        // 2. Start for behaviours created since the last frame (a scene loaded at the end of the last one too)
        RunStarts();

        // 3. fixed steps; Start for behaviours created during them; then Update
        RunFixedSteps();
        RunStarts();
        int n = Snapshot(updateList);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            if (!b.started || !b.enabledFlag || b.destroyed || !b.gameObject.activeInHierarchyFlag) continue;
            try { b.Update(); } catch (Exception e) { Report(b, e); }
        }

        // 4. routines
        Routines.RunFrame();

        // 5. LateUpdate, then layout
        n = Snapshot(lateList);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            if (!b.started || !b.enabledFlag || b.destroyed || !b.gameObject.activeInHierarchyFlag) continue;
            try { b.LateUpdate(); } catch (Exception e) { Report(b, e); }
        }
        foreach (var s in services) s.AfterUpdate();

        // 6. drawing
        Draw?.Invoke(this);

        // 7. end of frame routines
        Routines.RunEndOfFrame();

        // 8. removals and scene changes
        FlushDestroys();
        Scenes.EndOfFrame();
        Routines.Sweep();
        if (needsSweep) SweepLists();
        foreach (var s in services) s.EndFrame();
        Array.Clear(snapshot); // drop references to objects that may be gone
        InFrame = false;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Run(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(deltaSeconds);
    }

    float fixedAccumulator;

    void RunFixedSteps()
    {
        var c = Clock;
        fixedAccumulator += c.frameDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= c.fixedDeltaTime - 1e-7f && steps < c.maximumFixedStepsPerFrame)
        {
            fixedAccumulator -= c.fixedDeltaTime;
            steps++;
            c.fixedTime += c.fixedDeltaTime;
            c.deltaTime = c.fixedDeltaTime;
            c.inFixedStep = true;
            int n = Snapshot(fixedList);
            for (int i = 0; i < n; i++)
            {
                var b = snapshot[i];
                // One created during an earlier fixed step of this frame waits for its Start after the steps.
                if (!b.started || !b.enabledFlag || b.destroyed || !b.gameObject.activeInHierarchyFlag) continue;
                try { b.FixedUpdate(); } catch (Exception e) { Report(b, e); }
            }
            Routines.RunPhysicsStep();
            foreach (var s in services) s.PhysicsStep(c.fixedDeltaTime);
            foreach (var s in services) s.AfterPhysicsStep();
            c.inFixedStep = false;
        }
        // Steps that did not fit are dropped rather than carried into a spiral of ever longer frames.
        if (steps == c.maximumFixedStepsPerFrame && fixedAccumulator > c.fixedDeltaTime) fixedAccumulator = 0f;
        c.deltaTime = c.frameDeltaTime;
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var b in batch)
        {
            b.startQueued = false;
            if (b.destroyed || b.started) continue;
            if (!b.enabledFlag || !b.gameObject.activeInHierarchyFlag) continue; // queued again when enabled
            b.started = true;
            SafeCall(b, b.Start);
        }
    }

    int Snapshot(List<Behaviour> list)
    {
        int n = list.Count;
        if (snapshot.Length < n) snapshot = new Behaviour[Math.Max(n, snapshot.Length * 2)];
        list.CopyTo(snapshot);
        return n;
    }

    void DeliverAppEvent(bool focus, bool value)
    {
        int n = Snapshot(appEventList);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            if (!b.enabledFlag || b.destroyed || !b.gameObject.activeInHierarchyFlag) continue;
            if (focus) SafeCall(b, () => b.OnApplicationFocus(value));
            else SafeCall(b, () => b.OnApplicationPause(value));
        }
    }

    /// <summary>Tells every behaviour the application quits, then saves the preference store
    /// (hosts call this once before closing).</summary>
    public void NotifyQuit()
    {
        int n = Snapshot(appEventList);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            if (!b.destroyed) SafeCall(b, b.OnApplicationQuit);
        }
        Array.Clear(snapshot, 0, n);
        Prefs?.Save();
    }

    /// <summary>Runs a callback; an exception is written to the debug log and the game goes on.</summary>
    internal void SafeCall(Behaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(b, e); }
    }

    void Report(Behaviour b, Exception e) => Log.Error($"{b.GetType().Name} on \"{b.gameObject?.name}\": {e}");

    public void Dispose()
    {
        foreach (var s in services) (s as IDisposable)?.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
