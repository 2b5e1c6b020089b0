// Save system benchmarks. SaveSequenceWork: the work of one save sequence (global record, the `_Objs` record
// of 1,000 registered objects through their SaveData method lists, inventory, diary, player body, and the
// final flush to disk) for each backend (goal: at most 5 ms). DatRecordRoundTrip: writing a 1 MB record
// through the `.dat` backend (temporary file, flush to disk, rename) and reading it back (goal: at most 10 ms).
// LargeDiaryRecord: reading a valid 100 MB `_Diary` record from its `.dat` file and applying it to the diary list
// (goal: allocated bytes at most 4.5x the file's size: the file bytes, the UTF-16 text and the list of IDs; measured
// 403 MB for the 100 MB file with --job Dry).
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

[MemoryDiagnoser]
public class SaveSequenceWork
{
    [Params(0, 1)] public int Backend;

    EngineLoop loop;
    SaveAndLoadManager saves;
    string dir;

    [GlobalSetup]
    public void Setup()
    {
        MethodRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        dir = Path.Combine(Path.GetTempPath(), "latchwork-bench-save-" + Guid.NewGuid().ToString("N"));
        loop = new EngineLoop();
        DataFolders.Use(loop, dir);
        var manager = SceneObject.CreateDetached("GameManager");
        var gm = manager.AddComponent<ingameGlobalManager>();
        gm.dataFolder = new datasProjectManager { int_CurrentDatasSaveSystem = Backend };
        saves = manager.AddComponent<SaveAndLoadManager>();
        gm.saveAndLoadManager = saves;
        var lmObject = SceneObject.CreateDetached("LevelManager");
        var lm = lmObject.AddComponent<LevelManager>();
        var roots = new List<SceneObject> { manager, lmObject };
        for (int i = 0; i < 1000; i++)
        {
            var o = SceneObject.CreateDetached("Obj" + i);
            o.AddComponent<isObjectActivated>();
            var sd = o.AddComponent<SaveData>();
            sd.methodsList.Add(new EditorMethodsList.MethodsList { obj = o, scriptRef = "isObjectActivated", methodInfoName = "ReturnSaveData" });
            lm.listOfGameObjectForSaveSystem.Add(o);
            lm.listState.Add(false);
            roots.Add(o);
        }
        var player = SceneObject.CreateDetached("Character");
        var spi = player.AddComponent<savePlayerInformations>();
        spi.character = player;
        spi.playerCamera = player.transform;
        var head = SceneObject.CreateDetached("Head");
        head.tag = "Head";
        roots.Add(player); roots.Add(head);
        loop.AddToActiveScene(roots.ToArray());
        loop.Run(2);
        saves._levelManager = lm;
        gm.currentPlayer = player;
        for (int i = 0; i < 50; i++) { gm.currentPlayerInventoryList.Add(i); gm.currentPlayerInventoryObjectVisibleList.Add(i % 2 == 0); gm.currentPlayerDiaryList.Add(i); }
    }

    [GlobalCleanup]
    public void Cleanup() { loop.Dispose(); Directory.Delete(dir, true); }

    /// <summary>The save sequence's own steps, its waits answered at once instead of one per frame: every record
    /// made, then the slot stored together.</summary>
    [Benchmark]
    public bool OneSave()
    {
        loop.MakeCurrent();
        var sequence = saves.SaveProcess(true);
        while (sequence.MoveNext())
            if (sequence.Current is WaitUntil w) while (!w.Condition()) { }
        return saves.b_lastSaveSucceeded;
    }
}

[MemoryDiagnoser]
public class DatRecordRoundTrip
{
    string dir;
    DatRecordStore store;
    string text;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "latchwork-bench-dat-" + Guid.NewGuid().ToString("N"));
        store = new DatRecordStore(dir);
        var rng = new Random(1);
        var chars = new char[1024 * 1024];
        for (int i = 0; i < chars.Length; i++) chars[i] = "TF_:0123456789"[rng.Next(14)];
        text = new string(chars);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public int WriteAndRead()
    {
        if (!store.Write("0_Level1_Objs", text, out var error)) throw new IOException(error);
        if (!store.TryRead("0_Level1_Objs", out var back, out error)) throw new IOException(error);
        return back.Length;
    }
}

[MemoryDiagnoser]
public class LargeDiaryRecord
{
    string dir;
    DatRecordStore store;
    ingameGlobalManager gm;
    EngineLoop loop;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "latchwork-bench-diary-" + Guid.NewGuid().ToString("N"));
        store = new DatRecordStore(dir);
        var sb = new System.Text.StringBuilder(100 * 1024 * 1024);
        for (int i = 0; sb.Length < 100 * 1024 * 1024; i++) { if (i > 0) sb.Append(':'); sb.Append(i % 1000); }
        store.Write("0_Diary", sb.ToString(), out _);
        loop = new EngineLoop();
        var o = SceneObject.CreateDetached("GameManager");
        gm = o.AddComponent<ingameGlobalManager>();
    }

    [GlobalCleanup]
    public void Cleanup() { loop.Dispose(); Directory.Delete(dir, true); }

    [Benchmark]
    public int ReadAndApply()
    {
        loop.MakeCurrent();
        store.TryRead("0_Diary", out var text, out _);
        gm.loadPlayerDiaryList(text);
        int n = gm.currentPlayerDiaryList.Count;
        gm.currentPlayerDiaryList.Clear();
        gm.currentPlayerDiaryList.TrimExcess();
        return n;
    }
}
