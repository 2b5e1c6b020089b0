// SaveWorld: a small game for save tests. Scene 0 "MainMenu", scene 1 "A" and scene 2 "B" are built in
// code; each game scene has a LevelManager whose registered objects carry SaveData + isObjectActivated
// (active mode), a "Head" object and, in B, the spawn point "Spawn_B". The persistent manager object carries
// ingameGlobalManager and SaveAndLoadManager; the player "Character" is kept across loads.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

/// <summary>
/// Runs the save system inside a headless engine loop, from scene build to stored record. The
/// constructor sets up the data folder, scene factories, manager and player, but loads no game
/// scene; Enter does that and must come before work on a scene's objects. After a test starts a
/// save or load, RunSequence steps frames until the manager is idle, and Record then reads the
/// stored text back through the same backend.
/// </summary>
sealed class SaveWorld : IDisposable
{
    public readonly GameFixture F = new();
    public readonly string DataDir;
    public ingameGlobalManager GM;
    public SaveAndLoadManager Saves;
    public SceneObject Player;
    public readonly List<string> LogLines = new();
    /// <summary>
    /// Runs parallel to LogLines: entry i is the frame count at which line i was written, so an
    /// index from IndexOfLine fits both lists.
    /// </summary>
    public readonly List<int> LogFrames = new();
    /// <summary>
    /// Read when GameScene builds a scene, so a change affects only scenes built after it.
    /// </summary>
    public int ObjectsPerScene = 2;
    public bool SpawnInB = true;

    public EngineLoop Loop => F.Loop;

    public SaveWorld(int backend = 0, string dataDir = null)
    {
        // Passing an existing folder lets a new world start from records already there, since
        // CreateDirectory leaves the contents alone.
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "latchwork-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Loop.App.PersistentDataPath = DataDir;
        Loop.App.ApplicationDataPath = DataDir;
        // The fixed clock makes anything derived from UtcNow repeatable between runs.
        Loop.App.UtcNow = () => new DateTime(2026, 12, 22, 23, 5, 53, DateTimeKind.Utc);
        Loop.Log.LineWritten += (_, line) => { LogLines.Add(line); LogFrames.Add(Loop.Clock.frameCount); };
        // The order of these calls sets the build indices that firstSceneBuildInIndex and Enter
        // rely on: 0 MainMenu, 1 A, 2 B.
        Loop.Scenes.Add("MainMenu", () => new[] { SceneObject.CreateDetached("Menu") });
        Loop.Scenes.Add("A", () => GameScene("A"));
        Loop.Scenes.Add("B", () => GameScene("B"));

        var manager = SceneObject.CreateDetached("GameManager");
        GM = manager.AddComponent<ingameGlobalManager>();
        GM.dataFolder = new datasProjectManager { int_CurrentDatasSaveSystem = backend, firstSceneBuildInIndex = 1, buildinList = { "A", "B" } };
        Saves = manager.AddComponent<SaveAndLoadManager>();
        Saves.showDebugLog = true;
        GM.saveAndLoadManager = Saves;

        Player = SceneObject.CreateDetached("Character");
        var cam = new SceneObject("PlayerCamera");
        cam.transform.SetParent(Player.transform);
        var spi = Player.AddComponent<savePlayerInformations>();
        spi.character = Player;
        spi.playerCamera = cam.transform;
        Loop.AddToActiveScene(manager, Player);
        SceneObject.DontDestroyOnLoad(Player);
        F.Frames(2);
    }

    IReadOnlyList<SceneObject> GameScene(string name)
    {
        var roots = new List<SceneObject>();
        var lmObject = SceneObject.CreateDetached("LevelManager");
        var lm = lmObject.AddComponent<LevelManager>();
        roots.Add(lmObject);
        for (int i = 0; i < ObjectsPerScene; i++)
        {
            var o = SceneObject.CreateDetached($"{name}_Obj{i}");
            var act = o.AddComponent<isObjectActivated>();
            act.firstTimeEnabledObject = true;
            var sd = o.AddComponent<SaveData>();
            sd.methodsList.Add(new EditorMethodsList.MethodsList { obj = o, scriptRef = "isObjectActivated", methodInfoName = "ReturnSaveData" });
            // Both lists grow together, so the state at position i belongs to the object at
            // position i.
            lm.listOfGameObjectForSaveSystem.Add(o);
            lm.listState.Add(false);
            roots.Add(o);
        }
        var head = SceneObject.CreateDetached("Head");
        head.tag = "Head";
        head.transform.localPosition = new Vector3(0, 1.6f, 0);
        roots.Add(head);
        if (name == "B" && SpawnInB)
        {
            var spawn = SceneObject.CreateDetached("Spawn_B");
            spawn.transform.position = new Vector3(5, 0, 5);
            spawn.transform.eulerAngles = new Vector3(0, 90, 0);
            roots.Add(spawn);
        }
        var debugText = SceneObject.CreateDetached("Text_Debug");
        debugText.AddComponent<Text>();
        roots.Add(debugText);
        return roots;
    }

    /// <summary>
    /// Looked up on each access, so a change of backend in dataFolder takes effect at once.
    /// </summary>
    public ISaveRecordStore Store => SaveAndLoadManager.StoreFor(GM.dataFolder.int_CurrentDatasSaveSystem, Loop);

    public string Record(string key) => Store.TryRead(key, out var t, out var e) ? t : "unreadable: " + e;

    /// <summary>Runs frames until the manager is idle (at most <paramref name="max"/>); answers the frames run.</summary>
    public int RunSequence(int max = 600)
    {
        int n = 0;
        // The frame comes before the check, so a request made just before gets a frame to begin;
        // an already idle manager gives 1.
        do { F.Frames(1); n++; } while ((Saves.runningSequence != null || !Saves.b_IngameDataHasBeenLoaded || !Saves.b_saveProcessFinished) && n < max);
        // Reaching max counts as failure: with 600, the sequence must be idle by frame 599.
        Assert.True(n < max, "the sequence did not finish: " + Saves.runningSequence);
        return n;
    }

    /// <summary>Loads a game scene directly (as a level change would) and initialises the manager for it.</summary>
    public void Enter(int index)
    {
        Loop.Scenes.Load(index);
        F.Frames(2);
        GM.initIngameGlobalManageVariables();
    }

    public SceneObject Obj(string name) => SceneObject.Find(name) ?? FindInactive(name);

    /// <summary>
    /// Covers objects that Find misses because they are switched off, such as A_Obj0 after
    /// SetActive(false). Only roots of the active scene are searched, so an inactive child gives
    /// null.
    /// </summary>
    SceneObject FindInactive(string name)
    {
        foreach (var root in Loop.ActiveScene.RootObjects) if (root.name == name) return root;
        return null;
    }

    public int IndexOfLine(string line) => LogLines.FindIndex(l => l == line);

    public void Dispose()
    {
        F.Dispose();
        // The folder goes even when the caller supplied it; an IOException only leaves it behind
        // and does not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
