// Save system benchmarks. SaveSequenceWork: one save of a scene with 1,000 registered objects (global record,
// the `_Objs` record through their SaveData method lists, inventory, diary, player body, and the slot stored
// together) for each backend, as the game runs it: the pause menu's save command starts the save sequence and
// frames are ticked until it reports that it finished (goal: at most 5 ms). In the same run, its baselines:
// the sequence's own steps with their waits answered at once (the ratio column: what running over frames
// adds), and as many empty frames of the same scene as the sequence took. DatRecordRoundTrip: writing a 1 MB
// record through the `.dat` backend (temporary file, flush to disk, rename) and reading it back (goal: at most
// 10 ms), against File.WriteAllText and File.ReadAllText of the same text in the same folder (baseline).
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
        sequenceFrames = RunSequence();
    }

    [GlobalCleanup]
    public void Cleanup() { loop.Dispose(); Directory.Delete(dir, true); }

    /// <summary>Frames one save sequence takes (found in the setup).</summary>
    int sequenceFrames;

    /// <summary>The most frames a save sequence may take before the benchmark fails (never hang).</summary>
    const int FrameLimit = 600;

    /// <summary>The save sequence's own steps, its waits answered at once instead of one per frame: every record
    /// made, then the slot stored together.</summary>
    [Benchmark(Baseline = true)]
    public bool OneSave()
    {
        loop.MakeCurrent();
        var sequence = saves.SaveProcess(true);
        while (sequence.MoveNext())
            if (sequence.Current is WaitUntil w) while (!w.Condition()) { }
        return saves.b_lastSaveSucceeded;
    }

    /// <summary>The pause menu's save command, then frames until the sequence says it finished.</summary>
    [Benchmark]
    public int SaveSequenceOverFrames()
    {
        loop.MakeCurrent();
        return RunSequence();
    }

    /// <summary>As many frames as the save sequence takes, without a save.</summary>
    [Benchmark]
    public int EmptyFrames()
    {
        loop.MakeCurrent();
        for (int i = 0; i < sequenceFrames; i++) loop.Tick(1f / 60f);
        return sequenceFrames;
    }

    int RunSequence()
    {
        saves.F_SaveProcess();
        if (saves.b_saveProcessFinished) throw new InvalidOperationException("the save sequence was refused (the previous one had not ended)");
        int frames = 0;
        do
        {
            if (++frames > FrameLimit) throw new InvalidOperationException($"the save sequence did not finish in {FrameLimit} frames");
            loop.Tick(1f / 60f);
        } while (!saves.b_saveProcessFinished);
        // One more frame: the sequence ends (and lets the next save begin) in the frame after it reports.
        loop.Tick(1f / 60f);
        return frames + 1;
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
        Directory.CreateDirectory(dir);
        store = new DatRecordStore(dir);
        var rng = new Random(1);
        var chars = new char[1024 * 1024];
        for (int i = 0; i < chars.Length; i++) chars[i] = "TF_:0123456789"[rng.Next(14)];
        text = new string(chars);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(Baseline = true)]
    public int PlainFileWriteAndRead()
    {
        var path = Path.Combine(dir, "plain.txt");
        File.WriteAllText(path, text);
        return File.ReadAllText(path).Length;
    }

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
