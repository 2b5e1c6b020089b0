// SaveAndLoadManager, sequences: the multi-frame routines that move the game between the stored records and
// the live scene: save, load, load a slot's scene, new game and erase, level change through a spawn point,
// return to a menu scene, and the initialisation of a scene started directly. Every wait is a condition
// checked once per frame; where the condition is a step of work (a producer or a loader) the step runs when
// the condition is checked and answers true, so at most one such step takes effect per frame. The manager
// lives on the persistent object, so its routines carry on across scene loads.
// Only one sequence runs at a time: a second one asked for while one runs is refused and reported. The
// manager keeps the routine of the running sequence (not a name): a sequence stopped from outside (the
// manager's object deactivated, its routine stopped) no longer holds the manager, and the routines it
// started for its parts stop with it.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class SaveAndLoadManager
{
    /// <summary>Seconds (unscaled) a load waits for the registered objects' loading-done signals before it
    /// reports the silent ones and goes on, so a broken participant cannot leave the game on the loading page.</summary>
    public float objectsLoadTimeout = 10f;

    /// <summary>The scene load of the running (or last) sequence; the loading page shows its progress.</summary>
    public SceneLoad sceneLoad { get; private set; }

    /// <summary>The routine of the sequence that runs, or null when the manager is idle.</summary>
    public Routine sequenceRoutine => sequence != null && sequence.IsRunning ? sequence : null;

    /// <summary>What the running sequence is (for messages), or null when the manager is idle.</summary>
    public string runningSequence => starting || sequenceRoutine != null ? sequenceName : null;

    public override void Start()
    {
        FindDebugText();
        // A game scene started directly (--scene NAME) runs the initialisation the editor runs: the manager
        // starts in that scene instead of the main menu, and no load sequence will give the objects their state.
        var gm = GetComponent<ingameGlobalManager>();
        int index = Scenes.Active?.buildIndex ?? -1;
        if (!Application.isEditor && gm != null && ingameGlobalManager.instance == gm && index > 0)
            initLevelManagerObjectsZyrelEditorOnly();
    }

    /// <summary>"Text_Debug": looked up before the first frame, and again by a load when the one found went
    /// away with its scene.</summary>
    void FindDebugText()
    {
        if (txt_Debug != null) return;
        var t = SceneObject.Find("Text_Debug");
        if (t != null) txt_Debug = t.GetComponent<Text>();
    }

    Routine sequence;
    string sequenceName;
    bool starting;
    readonly List<Routine> sequenceParts = new();

    /// <summary>True (and reported) when a sequence runs, so <paramref name="asked"/> is refused.</summary>
    bool Busy(string asked)
    {
        if (runningSequence == null) return false;
        Debug.LogWarning($"SaveAndLoadManager : {asked} refused: {runningSequence} is still running");
        return true;
    }

    /// <summary>Starts <paramref name="body"/> as the manager's one sequence; null when one runs already (reported),
    /// when the manager cannot run routines, or when the body ended in its first step.</summary>
    Routine BeginSequence(string name, IEnumerator body)
    {
        if (Busy(name)) return null;
        sequenceName = name;
        sequenceStore = PickStore(); // one backend for the whole sequence
        starting = true;
        Routine r;
        try { r = StartRoutine(Guarded(body, name)); }
        finally { starting = false; }
        sequence = r != null && r.IsRunning ? r : null;
        return sequence;
    }

    /// <summary>A routine that is part of the running sequence (its save or its load): stopped with it.</summary>
    Routine StartPart(IEnumerator part)
    {
        var r = StartRoutine(part);
        if (r != null && r.IsRunning) sequenceParts.Add(r);
        return r;
    }

    IEnumerator Guarded(IEnumerator body, string name)
    {
        bool completed = false;
        try
        {
            while (body.MoveNext()) yield return body.Current;
            completed = true;
        }
        finally
        {
            (body as IDisposable)?.Dispose();
            foreach (var part in sequenceParts) StopRoutine(part);
            sequenceParts.Clear();
            sequenceStore = null;
            if (!completed)
            {
                Debug.LogWarning($"SaveAndLoadManager : {name} was stopped before it finished");
                ShowLoadingPage("NoLoadingScreen");
            }
        }
    }

    /// <summary>A progress line: to the debug log (with showDebugLog) and appended to "Text_Debug" when it exists.</summary>
    void Progress(string logLine, string textLine)
    {
        if (showDebugLog && logLine != null) Debug.Log(logLine);
        if (txt_Debug != null && textLine != null) txt_Debug.text += textLine + "\n";
    }

    void Progress(string line) => Progress(line, line);

    void ShowLoadingPage(string page)
    {
        var canvas = GM != null ? GM.canvasLoadingScreen : null;
        if (canvas != null) canvas.GoToOtherPageWithHisName(page);
    }

    // ---- save ----

    /// <summary>The pause menu's save command: the save sequence with the player's body.</summary>
    public void F_SaveProcess()
    {
        if (Busy("the save")) return;
        b_saveProcessFinished = false;
        BeginSequence("the save", SaveProcess(true));
    }

    /// <summary>The save sequence: global state, objects, inventory, diary and (with b_Chara) the player's body, one
    /// per frame. The records are stored together when the last one is made (every one or none, even after a crash),
    /// before the sequence reports that it finished; <see cref="b_lastSaveSucceeded"/> says whether they were.</summary>
    public IEnumerator SaveProcess(bool b_Chara)
    {
        b_saveProcessFinished = false;
        var store = Store;
        var records = new List<KeyValuePair<string, string>>();
        pendingRecords = records;
        try
        {
            yield return new WaitUntil(() => F_Save_InGameManager(SaveRecords.InGameManagerPart));
            yield return new WaitUntil(() => F_Save_Objs(SaveRecords.ObjsPart));
            yield return new WaitUntil(() => F_Save_Inventory(SaveRecords.InventoryPart));
            yield return new WaitUntil(() => F_Save_Diary(SaveRecords.DiaryPart));
            if (b_Chara) yield return new WaitUntil(() => F_Save_Chara(SaveRecords.CharaPart));
        }
        finally
        {
            if (pendingRecords == records) pendingRecords = null;
        }
        CommitRecords(store, records);
        savedProgress = b_Chara && b_lastSaveSucceeded ? ProgressRecord() : null;
        b_saveProcessFinished = true;
        yield return null;
        if (showDebugLog) Debug.Log(b_lastSaveSucceeded ? "Save Done" : "Save Failed");
    }

    // ---- load ----

    /// <summary>The load sequence: the current slot's records applied in their fixed order.</summary>
    public IEnumerator loadProcess()
    {
        var gm = GM;
        var store = Store; // one backend for the whole load
        string Record(string part) => Read(store, pathOfTheSavePart(part));
        FindDebugText();
        if (txt_Debug != null) txt_Debug.text = "";
        b_IngameDataHasBeenLoaded = false;
        var lm = gm != null ? gm._levelManager : _levelManager;
        if (lm != null) for (int i = 0; i < lm.listState.Count; i++) lm.listState[i] = false;
        if (gm == null)
        {
            Debug.LogError("loadProcess : no ingameGlobalManager; nothing loaded");
            b_IngameDataHasBeenLoaded = true;
            yield break;
        }

        string record = Record(SaveRecords.InGameManagerPart);
        yield return new WaitUntil(() => gm.loadInGameManager(record));
        Progress(" 1 : ingameManager Loaded", " 1 : ingameManager Loaded");

        string inventory = Record(SaveRecords.InventoryPart);
        yield return new WaitUntil(() => gm.loadPlayerInventoryList(inventory));
        Progress(" 2 : Player Inventory Loaded : " + LogText.Clip(inventory, 200), "2 : Player Inventory Loaded : " + LogText.Clip(inventory, 200));

        string diary = Record(SaveRecords.DiaryPart);
        yield return new WaitUntil(() => gm.loadPlayerDiaryList(diary));
        Progress(" 3 : Player Diary Loaded", "3 : Player Diary Loaded : " + LogText.Clip(diary, 200));

        lm = gm._levelManager;
        DistributeObjectStrings(lm, Record(SaveRecords.ObjsPart));
        yield return WaitForObjects(lm);
        Progress(" 4 : Objects Init Loaded", "4 : Objects Init Loaded");
        if (showDebugLog) Debug.Log(" 5 : UI Text Loaded");
        yield return new WaitUntil(createListOfAllUITextInTheCurrentScene);

        string chara = Record(SaveRecords.CharaPart);
        var player = gm.currentPlayer != null ? gm.currentPlayer.GetComponent<savePlayerInformations>() : null;
        if (player != null) yield return new WaitUntil(() => player.loadChararcterParams(chara));
        Progress(" 6 : Player Character Loaded", "5 : Player Character Loaded");

        b_IngameDataHasBeenLoaded = true;
        gm.b_AllowCharacterMovment = true;
        gm.b_Ingame_Pause = false;
        if (gm.canvasPlayerInfos != null) gm.canvasPlayerInfos.deleteAllButtons();
    }

    /// <summary>
    /// Gives registered object i field i of the `_Objs` record (the empty string when the record has fewer
    /// fields; extra fields are ignored). An inactive, missing or hookless object counts as loaded at once.
    /// </summary>
    internal void DistributeObjectStrings(LevelManager lm, string record)
    {
        if (lm == null) return;
        var list = lm.listOfGameObjectForSaveSystem;
        var fields = SaveRecords.SplitObjs(record, list.Count, out int fieldCount);
        if (!string.IsNullOrEmpty(record) && fieldCount != list.Count)
            Debug.LogWarning($"loadProcess : the record of scene \"{ActiveSceneName}\" has {fieldCount} object strings for {list.Count} registered objects; "
                + (fieldCount < list.Count ? "the objects without one take their defaults" : "the extra strings are ignored"));
        while (lm.listState.Count < list.Count) lm.listState.Add(false);
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || !o.activeInHierarchy) { lm.listState[i] = true; continue; }
            var sd = o.GetComponent<SaveData>();
            if (sd == null)
            {
                Debug.LogWarning($"loadProcess : registered object \"{o.name}\" has no SaveData; counted as loaded");
                lm.listState[i] = true;
                continue;
            }
            sd.LoadData(fields[i]);
        }
    }

    IEnumerator WaitForObjects(LevelManager lm)
    {
        if (lm == null) yield break;
        float deadline = Time.unscaledTime + objectsLoadTimeout;
        yield return new WaitUntil(() => lm == null || lm.allObjectsInitiliazed() || Time.unscaledTime >= deadline);
        if (lm == null || lm.allObjectsInitiliazed()) yield break;
        var silent = new List<string>();
        for (int i = 0; i < lm.listState.Count; i++)
            if (!lm.listState[i])
            {
                var o = i < lm.listOfGameObjectForSaveSystem.Count ? lm.listOfGameObjectForSaveSystem[i] : null;
                silent.Add(o != null ? o.name : "#" + i);
                lm.listState[i] = true;
            }
        Debug.LogError($"loadProcess : no loading-done signal after {objectsLoadTimeout} s from {string.Join(", ", silent)}; the load goes on");
    }

    // ---- slots ----

    /// <summary>Loads the scene of the current slot (field 11 of its global record, or the first scene of a new
    /// game) and applies its records. The slot is the global currentSaveSlot; <paramref name="slotNumber"/> is not read.</summary>
    public void LoadGameFromSlot(int slotNumber)
    {
        if (Busy("loading a slot")) return;
        StartSlotLoad("loading a slot");
    }

    void StartSlotLoad(string name)
    {
        var gm = GM;
        string record = returnDataDependingHisType(SaveRecords.InGameManagerPart);
        int first = gm != null && gm.dataFolder != null ? gm.dataFolder.firstSceneBuildInIndex : 1;
        int index = SaveRecords.TryReadSceneIndex(record, out int saved) ? saved : first;
        if (gm != null && gm.voiceOverManager != null) gm.voiceOverManager.StopVoiceOver();
        ShowLoadingPage("LoadingScreen");
        BeginSequence(name, LoadYourAsyncScene(index, first));
    }

    public IEnumerator LoadYourAsyncScene(int index) => LoadYourAsyncScene(index, index);

    /// <summary>The part every scene change shares: clear the icon buttons, wait for the scene, let the manager find
    /// the new scene's objects, then apply the slot's records.</summary>
    IEnumerator ApplyLoadedScene(SceneLoad load)
    {
        var gm = GM;
        if (gm != null && gm.canvasPlayerInfos != null) yield return new WaitUntil(gm.canvasPlayerInfos.deleteAllButtons);
        Progress("Init UI Buttons (interactive, item)");
        while (!load.isDone) yield return null;
        Progress("Scene is loaded");
        gm = GM;
        if (gm != null) yield return new WaitUntil(gm.initIngameGlobalManageVariables);
        Progress("ingameGlobalManager OK");
        b_IngameDataHasBeenLoaded = false;
        StartPart(loadProcess());
        yield return new WaitUntil(() => b_IngameDataHasBeenLoaded);
    }

    IEnumerator LoadYourAsyncScene(int index, int fallback)
    {
        var gm = GM;
        initDebugCanvas();
        var load = StartSceneLoad(index, fallback);
        if (load == null) { ShowLoadingPage("NoLoadingScreen"); yield break; }
        yield return ApplyLoadedScene(load);
        gm = GM;
        Progress("Done OK");
        if (gm != null) gm.mouseWaitUnitlFirstMouseMove = false;
        ShowLoadingPage("NoLoadingScreen");
        if (AudioListener.pause) AudioListener.pause = false;
        if (gm != null) gm.navigationList.Clear();
    }

    /// <summary>Starts an asynchronous load of scene <paramref name="index"/>; a scene index that the scene list
    /// does not have (a record from another build) falls back to <paramref name="fallback"/>.</summary>
    SceneLoad StartSceneLoad(int index, int fallback)
    {
        if (index >= 0 && index < Scenes.Count) return sceneLoad = Scenes.LoadAsync(index);
        Debug.LogError($"SaveAndLoadManager : there is no scene {index}; scene {fallback} is loaded instead");
        if (fallback >= 0 && fallback < Scenes.Count) return sceneLoad = Scenes.LoadAsync(fallback);
        Debug.LogError($"SaveAndLoadManager : there is no scene {fallback} either; nothing is loaded");
        return sceneLoad = null;
    }

    /// <summary>Writes <paramref name="s_DateAndTime"/> into the slot's field of the `Slot` record, then loads the slot.</summary>
    public void F_Save_SlotInformation(int slotNumber, string s_DateAndTime, bool b_createNewData)
    {
        if (Busy("a new game")) return;
        WriteSlotDate(slotNumber, s_DateAndTime, null);
        StartSlotLoad("a new game");
    }

    /// <summary>Stores the `Slot` record with the slot's new date, together with <paramref name="erase"/> (records
    /// removed in the same change); false when nothing could be stored (reported).</summary>
    bool WriteSlotDate(int slotNumber, string date, IEnumerable<string> erase)
    {
        string record = F_Load_SlotInformation();
        var records = new List<KeyValuePair<string, string>>();
        if (erase != null) foreach (var key in erase) records.Add(new(key, null));
        records.Add(new(pathOfTheSavePart(SaveRecords.SlotPart), SaveRecords.WithSlotDate(record, slotNumber, date)));
        return CommitRecords(Store, records);
    }

    /// <summary>Erases every record of the current slot and starts a new game in it.</summary>
    public void EraseAndReplaceSaveSlot(int currentSelectedSlot)
    {
        if (Busy("erasing a slot")) return;
        var gm = GM;
        int slot = gm != null ? gm.currentSaveSlot : currentSelectedSlot;
        var scenes = gm != null && gm.dataFolder != null ? gm.dataFolder.buildinList : new List<string>();
        // The old records go and the slot's new date come in one change: a crash leaves the old slot or the new one.
        // A new game over records that are still there would continue the old one, so a refused change stops here.
        if (!WriteSlotDate(slot, SaveRecords.SlotDate(Application.UtcNow), SaveRecords.KeysOfSlot(slot, scenes))) return;
        StartSlotLoad("erasing a slot");
    }

    // ---- level change ----

    /// <summary>Level change for method lists and UI controls: starts <see cref="I_GoToAnotherLevel"/>.</summary>
    public void F_GoToAnotherLevel(string spawnPointName, int BuildInSceneIndex) =>
        BeginSequence("the level change", GoToAnotherLevel(spawnPointName, BuildInSceneIndex));

    /// <summary>Saves the scene being left (without the player's body), loads the next one, applies its
    /// records and places the player at the spawn point named <paramref name="spawnPointName"/>.</summary>
    public IEnumerator I_GoToAnotherLevel(string spawnPointName, int BuildInSceneIndex)
    {
        // The manager runs the level change as its own sequence; this routine (whoever runs it) waits for it.
        var r = BeginSequence("the level change", GoToAnotherLevel(spawnPointName, BuildInSceneIndex));
        if (r != null) yield return r;
    }

    IEnumerator GoToAnotherLevel(string spawnPointName, int index)
    {
        var gm = GM;
        initDebugCanvas();
        if (gm != null)
        {
            gm.b_AllowCharacterMovment = false;
            var link = PlayerBodyLink.Of(gm.currentPlayer);
            link.SetContinuous(false);
            link.isKinematic = true;
            link.capsuleEnabled = false;
        }
        ShowLoadingPage("LoadingScreen");
        yield return WaitForEndOfFrame.Instance;

        b_saveProcessFinished = false;
        StartPart(SaveProcess(false));
        yield return new WaitUntil(() => b_saveProcessFinished);
        Progress("Save Ok");

        var load = StartSceneLoad(index, index);
        if (load == null) { ShowLoadingPage("NoLoadingScreen"); yield break; }
        Progress("Start loading");
        yield return ApplyLoadedScene(load);
        gm = GM;
        Progress("Load Data OK");

        if (gm != null)
        {
            gm.mouseWaitUnitlFirstMouseMove = false;
            var spawn = string.IsNullOrEmpty(spawnPointName) ? null : SceneObject.Find(spawnPointName);
            var player = gm.currentPlayer != null ? gm.currentPlayer.GetComponent<savePlayerInformations>() : null;
            if (spawn != null && player != null)
            {
                yield return new WaitUntil(() => player.initChararcterParamsTeleport(spawn.transform));
                if (showDebugLog) Debug.Log(" 5 : Player Character Position Initialized");
            }
            else if (spawn == null && showDebugLog)
                Debug.Log($"I_GoToAnotherLevel : no spawn point \"{spawnPointName}\"; the player stays where the load placed it");
        }
        ShowLoadingPage("NoLoadingScreen");
    }

    // ---- main menu ----

    /// <summary>Returns to a menu scene (the pause menu's button, the ending screen). No record is read.</summary>
    public void F_Load_MainMenu_Scene(int BuildInSceneIndex)
    {
        BeginSequence("the return to the menu", LoadMainMenu(BuildInSceneIndex));
    }

    IEnumerator LoadMainMenu(int index)
    {
        initDebugCanvas();
        ShowLoadingPage("LoadingScreen");
        yield return WaitForEndOfFrame.Instance;
        var load = StartSceneLoad(index, 0);
        if (load == null) { ShowLoadingPage("NoLoadingScreen"); yield break; }
        if (showDebugLog) Debug.Log("Start loading");
        while (!load.isDone) yield return null;
        if (showDebugLog) Debug.Log("Scene is loaded");
        // The menu is used with the pointer: shown, and free again when play had locked it (the ending screen
        // leaves straight from play, with the cursor still locked by the look).
        if (load.sceneIndex == 0)
        {
            Cursor.visible = true;
            Cursor.lockState = CursorLockMode.None;
        }
        ShowLoadingPage("NoLoadingScreen");
        var gm = GM;
        if (gm == null) yield break;
        // The menu always starts unpaused: a toggle would pause it when the caller (the ending screen) was not paused.
        gm.onlyUnPauseGame();
        gm.navigationList.Clear();
        if (showDebugLog) Debug.Log(" 5 : UI Text Loaded");
        yield return new WaitUntil(createListOfAllUITextInTheCurrentScene);
        if (showDebugLog) Debug.Log(" 6 : init InGameGlobalManager");
        yield return new WaitUntil(gm.initIngameGlobalManageVariables);
    }

    // ---- scene helpers ----

    /// <summary>Fills the global UITextList with the TextProperties of every UI text below every canvas below every
    /// root object of the active scene, inactive ones included, in walk order (nested canvases list a text twice).</summary>
    public bool createListOfAllUITextInTheCurrentScene()
    {
        var gm = GM;
        if (gm == null) return true;
        gm.UITextList.Clear();
        var scene = Scenes.Active;
        if (scene == null) return true;
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root == null) continue;
            foreach (var canvas in root.GetComponentsInChildren<Canvas>(true))
                foreach (var text in canvas.gameObject.GetComponentsInChildren<Text>(true))
                {
                    var tp = text.GetComponent<TextProperties>();
                    if (tp != null) gm.UITextList.Add(tp);
                }
        }
        return true;
    }

    /// <summary>A scene started directly (in the editor, or with --scene): every registered object takes its default.</summary>
    public void initLevelManagerObjectsZyrelEditorOnly()
    {
        BeginSequence("the scene initialisation", InitLevelManagerObjects());
    }

    IEnumerator InitLevelManagerObjects()
    {
        yield return WaitForEndOfFrame.Instance;
        var lm = _levelManager;
        if (lm == null) yield break;
        DistributeObjectStrings(lm, "");
        yield return WaitForObjects(lm);
        yield return null;
    }

    public void initDebugCanvas()
    {
        var gm = GM;
        if (gm == null) return;
        gm._D = false;
        gm._P = false;
    }
}
