// SceneList: the game's scenes by index (0 is the main menu) and by name, the active scene, and loading:
// a load replaces the current scene (objects kept with DontDestroyOnLoad stay). Loads asked for during a
// frame happen at the end of that frame (step 8); asynchronous loads build over the next frames and wait
// for their activation to be allowed. A scene may name work its build can do ahead (the content's scenes:
// reading the templates they use); an asynchronous load runs a few of those steps a frame before it builds,
// so no single frame of a loading page carries the whole build. The share is a number of steps, not of
// milliseconds, so a load takes the same frames on a fast and a slow machine, cold or warm: an input script
// recorded in one run lands on the same frames of the game in its replay.
namespace Latchwork.Engine;

/// <summary>Builds the objects of one scene, detached, ready to be attached. Called once per load.</summary>
public delegate IReadOnlyList<SceneObject> SceneBuilder();

/// <summary>
/// Work the build of a scene can do ahead, one piece per step (each step names what it did). Steps only make
/// the build cheaper: a step that fails leaves its problem for the build to report.
/// </summary>
public delegate IEnumerable<string> ScenePreparation();

public sealed partial class SceneList
{
    readonly EngineLoop loop;
    readonly List<(string name, SceneBuilder build, ScenePreparation steps)> entries = new();
    SceneLoad pendingSync;
    readonly List<SceneLoad> asyncLoads = new();

    internal SceneList(EngineLoop loop) { this.loop = loop; }

    public int Count => entries.Count;
    public Scene Active => loop.ActiveScene;

    /// <summary>Preparation steps an asynchronous load runs in one frame. One: the study's templates take from 0.1
    /// to 40 ms each to read (the player, with its canvases), and with eight a frame the player and the two
    /// canvases share one frame of the loading page, some 90 ms in a software-drawn window.</summary>
    public const int StepsPerFrame = 1;

    /// <summary>Adds a scene at the next index; <paramref name="steps"/>: work its build can do ahead, or null.</summary>
    public int Add(string name, SceneBuilder build, ScenePreparation steps = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a scene needs a name");
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene \"{name}\" is listed twice");
        entries.Add((name, build, steps));
        return entries.Count - 1;
    }

    public void Clear() => entries.Clear();

    public string NameOf(int index) => index >= 0 && index < entries.Count ? entries[index].name : null;

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].name == name) return i;
        return -1;
    }

    public IReadOnlyList<string> Names => entries.ConvertAll(e => e.name);

    /// <summary>Loads a scene by index; false (and a log line) when there is no such scene.</summary>
    public bool Load(int index)
    {
        if (index < 0 || index >= entries.Count)
        {
            loop.Log.Error($"SCENE: no scene at index {index} (the list has {entries.Count})");
            return false;
        }
        var request = new SceneLoad(index, entries[index].name);
        if (!loop.InFrame) { Prepare(request); Activate(request); return true; }
        pendingSync = request;
        return true;
    }

    /// <summary>
    /// Loads scene <paramref name="index"/> now (outside a frame: at start, in tests) and answers how it went:
    /// the finished load, whose <see cref="SceneLoad.Failure"/> holds the content problem when the scene could
    /// not be built (the previous scene then stays). Null when there is no such scene (logged).
    /// </summary>
    public SceneLoad LoadNow(int index)
    {
        if (loop.InFrame) throw new InvalidOperationException("LoadNow runs outside a frame; during a frame use Load or LoadAsync");
        if (index < 0 || index >= entries.Count)
        {
            loop.Log.Error($"SCENE: no scene at index {index} (the list has {entries.Count})");
            return null;
        }
        var request = new SceneLoad(index, entries[index].name);
        Prepare(request);
        Activate(request);
        return request;
    }

    public bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { loop.Log.Error($"SCENE: no scene named \"{name}\""); return false; }
        return Load(i);
    }

    /// <summary>Starts an asynchronous load. Set <see cref="SceneLoad.allowSceneActivation"/> false to hold it back.</summary>
    public SceneLoad LoadAsync(int index)
    {
        if (index < 0 || index >= entries.Count)
        {
            loop.Log.Error($"SCENE: no scene at index {index} (the list has {entries.Count})");
            return null;
        }
        var request = new SceneLoad(index, entries[index].name) { Async = true, startFrame = loop.Clock.frameCount };
        asyncLoads.Add(request);
        return request;
    }

    public SceneLoad LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { loop.Log.Error($"SCENE: no scene named \"{name}\""); return null; }
        return LoadAsync(i);
    }

    void Prepare(SceneLoad request)
    {
        if (request.prepared != null) return;
        try { request.prepared = entries[request.index].build() ?? Array.Empty<SceneObject>(); }
        catch (Exception e)
        {
            request.failure = e.Message;
            loop.Log.Error($"SCENE: could not load \"{request.sceneName}\": {e.Message}");
            request.prepared = Array.Empty<SceneObject>();
        }
        request.progress = 0.9f;
    }

    void Activate(SceneLoad request)
    {
        if (request.failure != null) { request.isDone = true; request.progress = 1f; return; }
        loop.ReplaceScene(request.sceneName, request.index, request.prepared);
        request.isDone = true;
        request.progress = 1f;
    }

    /// <summary>
    /// Runs the scene's preparation steps for this frame's budget; true when it ran any (the build then waits
    /// for a later frame), false when there were none left.
    /// </summary>
    bool RunSteps(SceneLoad r)
    {
        int ran = 0;
        try
        {
            r.steps ??= entries[r.index].steps?.Invoke()?.GetEnumerator();
            while (r.steps != null && ran < StepsPerFrame)
            {
                if (!r.steps.MoveNext()) { EndSteps(r); break; }
                ran++;
            }
        }
        catch (Exception)
        {
            // Preparing only saves the build work; the build meets the same problem and reports it.
            EndSteps(r);
        }
        if (r.steps == null) r.stepsDone = true;
        r.stepsRun += ran;
        r.progress = MathF.Min(0.8f, 0.1f + 0.05f * r.stepsRun);
        return ran > 0;
    }

    static void EndSteps(SceneLoad r)
    {
        var steps = r.steps;
        r.steps = null;
        r.stepsDone = true;
        try { steps?.Dispose(); } catch (Exception) { }
    }

    /// <summary>Step 8: builds asynchronous loads (one frame after they were asked for) and replaces the scene
    /// with a finished load that may activate. A plain load asked for this frame goes first.</summary>
    internal void EndOfFrame()
    {
        if (pendingSync != null)
        {
            var r = pendingSync;
            pendingSync = null;
            Prepare(r);
            Activate(r);
        }
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var r = asyncLoads[i];
            if (r.prepared == null)
            {
                if (loop.Clock.frameCount <= r.startFrame) { r.progress = 0.1f; continue; }
                if (!r.stepsDone && RunSteps(r)) continue; // built in a later frame
                Prepare(r);
                continue;
            }
            if (r.allowSceneActivation)
            {
                asyncLoads.RemoveAt(i);
                Activate(r);
                return; // one scene change per frame
            }
        }
    }
}

/// <summary>An asynchronous scene load: progress reaches 0.9 once built, 1 and isDone once the scene is active.</summary>
public sealed class SceneLoad
{
    internal readonly int index;
    internal IReadOnlyList<SceneObject> prepared;
    internal int startFrame;
    internal string failure;
    internal IEnumerator<string> steps;
    internal bool stepsDone;
    internal int stepsRun;

    public readonly string sceneName;
    public bool Async { get; internal set; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the built scene waits; the load finishes in the frame after it becomes true.</summary>
    public bool allowSceneActivation = true;
    public int sceneIndex => index;
    /// <summary>Why the scene could not be built (the content message), or null.</summary>
    public string Failure => failure;

    internal SceneLoad(int index, string name) { this.index = index; sceneName = name; }
}

/// <summary>Static access to the running engine's scene list, for game components.</summary>
public static class Scenes
{
    static SceneList L => EngineLoop.Current?.Scenes;

    public static bool Load(int index) => L?.Load(index) ?? false;
    public static bool Load(string name) => L?.Load(name) ?? false;
    public static SceneLoad LoadAsync(int index) => L?.LoadAsync(index);
    public static SceneLoad LoadAsync(string name) => L?.LoadAsync(name);
    public static Scene Active => EngineLoop.Current?.ActiveScene;
    public static int Count => L?.Count ?? 0;
    public static string NameOf(int index) => L?.NameOf(index);
    public static int IndexOf(string name) => L?.IndexOf(name) ?? -1;
}
