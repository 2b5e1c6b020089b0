// SaveAndLoadManager, storage: the functions that write and read single save records in the backend the
// project settings choose (0: preference store; any other value: one `.dat` file per record in the
// persistent data folder), and the record producers. A record that cannot be read (a corrupt `.dat` file, a
// preference of the wrong kind) is reported in the debug log, kept aside under another name, and read as
// empty; one that cannot be kept aside is never written over (the save fails instead). A save sequence
// gathers its records and stores them together at its end, in the backend it picked when it began; a
// failed save leaves the slot as it was, says so in the log and shows the player a notice. The sequences
// that use these functions are in SaveAndLoadManager.Sequences.cs.
// Needs: ingameGlobalManager.instance (slot, settings asset, lists), the engine's preference store and data folder.
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class SaveAndLoadManager : Behaviour
{
    public LevelManager _levelManager;
    public bool b_IngameDataHasBeenLoaded = true;
    public string currentSpawnName;
    public bool b_saveProcessFinished = true;
    public Text txt_Debug;
    public bool showDebugLog = false;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    /// <summary>The backend in use at the moment of the call.</summary>
    public static ISaveRecordStore CurrentStore()
    {
        var gm = GM;
        int choice = gm != null && gm.dataFolder != null ? gm.dataFolder.int_CurrentDatasSaveSystem : 0;
        return StoreFor(choice, EngineLoop.Current);
    }

    /// <summary>The backend for a settings value: 0 the preference store, any other value the `.dat` files.</summary>
    public static ISaveRecordStore StoreFor(int saveSystem, EngineLoop loop)
    {
        if (saveSystem == 0) return new PrefsRecordStore(loop?.Prefs ?? new PreferenceStore());
        return new DatRecordStore(loop?.App.PersistentDataPath ?? Application.persistentDataPath);
    }

    static int CurrentSlot => GM != null ? GM.currentSaveSlot : 0;
    static string ActiveSceneName => Scenes.Active?.name ?? "";

    /// <summary>The text of the player's notice when a save fails (content may translate it).</summary>
    public string saveFailedNotice = "The game could not be saved";

    /// <summary>False when the last save (or slot change) could not be stored; <see cref="lastSaveProblem"/> says why.</summary>
    public bool b_lastSaveSucceeded = true;
    public string lastSaveProblem;

    /// <summary>The backend picked when the running sequence began (null between sequences).</summary>
    ISaveRecordStore sequenceStore;

    /// <summary>The records of the running save, stored together when it ends (null outside a save).</summary>
    List<KeyValuePair<string, string>> pendingRecords;

    /// <summary>The running sequence's backend, or the one in use now.</summary>
    ISaveRecordStore Store => sequenceStore ?? PickStore();

    /// <summary>Test hook: wraps the backend the manager picks (to stand for a folder that refuses renames).</summary>
    internal Func<ISaveRecordStore, ISaveRecordStore> wrapStore;

    ISaveRecordStore PickStore() => wrapStore != null ? wrapStore(CurrentStore()) : CurrentStore();

    public string pathOfTheSavePart(string s_Name) => SaveRecords.PathOfTheSavePart(CurrentSlot, ActiveSceneName, s_Name);

    /// <summary>Stores one record under the key of <paramref name="savePartName"/>. During a save sequence the record
    /// joins the others of the slot, which are stored together when the sequence ends.</summary>
    public void savedataDependingHisType(string savePartName, string s_ObjectsDatas)
    {
        var key = pathOfTheSavePart(savePartName);
        if (pendingRecords != null)
        {
            pendingRecords.RemoveAll(r => r.Key == key);
            pendingRecords.Add(new(key, s_ObjectsDatas ?? ""));
            return;
        }
        var store = Store;
        if (store is DatRecordStore) saveDAT(s_ObjectsDatas, savePartName);
        else StoreOne(store, key, s_ObjectsDatas);
    }

    /// <summary>The record of <paramref name="s_Name"/>; "" when missing or unreadable.</summary>
    public string returnDataDependingHisType(string s_Name)
    {
        var store = Store;
        if (store is DatRecordStore && sequenceStore == null) return LoadDAT(s_Name);
        return Read(store, pathOfTheSavePart(s_Name));
    }

    public void saveDAT(string s_ObjectsDatas, string savePartName) =>
        StoreOne(new DatRecordStore(Application.persistentDataPath), pathOfTheSavePart(savePartName), s_ObjectsDatas);

    public string LoadDAT(string s_NameOfTheSavePart) =>
        Read(new DatRecordStore(Application.persistentDataPath), pathOfTheSavePart(s_NameOfTheSavePart));

    /// <summary>Stores a single record (outside a save sequence), never over a damaged one that could not be kept aside.</summary>
    bool StoreOne(ISaveRecordStore store, string key, string text) =>
        CommitRecords(store, new List<KeyValuePair<string, string>> { new(key, text ?? "") });

    /// <summary>
    /// Stores <paramref name="records"/> together (a null text removes a record). A record in storage that is damaged
    /// is kept aside first; one that cannot be kept aside is not written over, and then nothing is stored. A failure is
    /// reported (the debug log names the record and the reason, the player sees a notice) and answered false.
    /// </summary>
    internal bool CommitRecords(ISaveRecordStore store, List<KeyValuePair<string, string>> records)
    {
        foreach (var (key, _) in records)
            if (!CanReplace(store, key, out var problem)) return SaveFailed(problem);
        if (!store.Commit(records, out var error))
        {
            var keys = string.Join(", ", records.Select(r => "\"" + LogText.Clip(r.Key) + "\""));
            return SaveFailed($"the record(s) {keys} could not be stored in {(store is DatRecordStore d ? "\"" + d.Folder + "\"" : store.BackendName)} ({LogText.Clip(error)}); the slot is as it was");
        }
        b_lastSaveSucceeded = true;
        lastSaveProblem = null;
        return true;
    }

    /// <summary>True when the record in storage may be replaced: it is missing or readable, or damaged and now kept aside.</summary>
    static bool CanReplace(ISaveRecordStore store, string key, out string problem)
    {
        problem = null;
        if (store.TryRead(key, out _, out var error)) return true;
        var kept = store.KeepCorrupt(key, out var keepProblem);
        if (kept != null)
        {
            Debug.LogError($"Save : the record \"{LogText.Clip(key)}\" in {store.Describe(key)} is damaged ({LogText.Clip(error)}); it is kept as \"{LogText.Clip(kept, 200)}\"");
            return true;
        }
        if (store.TryRead(key, out _, out _)) return true; // it went away meanwhile
        problem = $"the record \"{LogText.Clip(key)}\" in {store.Describe(key)} is damaged ({LogText.Clip(error)}) and could not be kept aside ({LogText.Clip(keepProblem)}); it is not written over";
        return false;
    }

    /// <summary>Reports a save that stored nothing: debug log, <see cref="lastSaveProblem"/>, and a notice for the player.</summary>
    bool SaveFailed(string problem)
    {
        b_lastSaveSucceeded = false;
        lastSaveProblem = problem;
        Debug.LogError("Save : the game could not be saved: " + problem);
        var notices = SceneObject.Find("UI_Infos");
        var info = notices != null ? notices.GetComponent<infoUI>() : null;
        if (info != null) info.playAnimInfo(saveFailedNotice, "Feedback");
        return false;
    }

    /// <summary>Reads a record; an unreadable one is reported, kept aside under another name, and read as "".</summary>
    internal static string Read(ISaveRecordStore store, string key)
    {
        if (store.TryRead(key, out var text, out var error)) return text;
        var kept = store.KeepCorrupt(key, out var keepProblem);
        Debug.LogError($"Save : the record \"{LogText.Clip(key)}\" in {store.Describe(key)} is corrupt ({LogText.Clip(error)}); "
            + (kept != null ? $"it is kept as \"{LogText.Clip(kept, 200)}\" and read as empty"
                            : $"it could not be kept aside ({LogText.Clip(keepProblem)}): it is read as empty and no save will write over it"));
        return "";
    }

    // ---- record producers (each answers true: they are wait conditions) ----

    public bool F_Save_InGameManager(string savePartName)
    {
        var gm = GM;
        if (gm != null) savedataDependingHisType(savePartName, gm.saveInGameManagerParams());
        return true;
    }

    public bool F_Save_Objs(string savePartName)
    {
        var record = ObjsRecord();
        savedataDependingHisType(savePartName, record);
        if (showDebugLog) Debug.Log("F_Save_Objs : " + LogText.Clip(record, 2000));
        return true;
    }

    /// <summary>The object strings of the registered objects joined by ":"; an object without SaveData gives "".</summary>
    internal string ObjsRecord()
    {
        var lm = _levelManager;
        if (lm == null || lm.listOfGameObjectForSaveSystem == null) return "";
        var sb = new System.Text.StringBuilder();
        var list = lm.listOfGameObjectForSaveSystem;
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(':');
            var o = list[i];
            var sd = o != null ? o.GetComponent<SaveData>() : null;
            if (sd == null) continue;
            var s = sd.R_SaveData() ?? "";
            if (s.Contains(':'))
            {
                // A ":" would shift every later object's string by one field on load.
                Debug.LogWarning($"F_Save_Objs : the string of \"{o.name}\" contains \":\"; it is stored without it");
                s = s.Replace(":", "");
            }
            sb.Append(s);
        }
        return sb.ToString();
    }

    // What the last full save stored of the game's progress (null: nothing saved in this scene yet).
    string savedProgress;

    /// <summary>The progress a save keeps, in one string: the scene, the slot, the objects, the inventory, the diary
    /// and the character (the manager's pause and cursor flags change with the menus and are left out).</summary>
    internal string ProgressRecord()
    {
        var gm = GM;
        if (gm == null) return "";
        var player = gm.currentPlayer != null ? gm.currentPlayer.GetComponent<savePlayerInformations>() : null;
        return string.Join("|", ActiveSceneName, gm.currentSaveSlot, ObjsRecord(),
            SaveRecords.Inventory(gm.currentPlayerInventoryList, gm.currentPlayerInventoryObjectVisibleList),
            SaveRecords.Diary(gm.currentPlayerDiaryList), player != null ? player.saveChararcterParams() : "");
    }

    /// <summary>True unless the game is exactly as the last full save in this scene left it.</summary>
    public bool b_ProgressSinceLastSave() => savedProgress == null || savedProgress != ProgressRecord();

    public bool F_Save_Inventory(string savePartName)
    {
        var gm = GM;
        if (gm != null)
            savedataDependingHisType(savePartName, SaveRecords.Inventory(gm.currentPlayerInventoryList, gm.currentPlayerInventoryObjectVisibleList));
        return true;
    }

    public bool F_Save_Diary(string savePartName)
    {
        var gm = GM;
        if (gm != null) savedataDependingHisType(savePartName, SaveRecords.Diary(gm.currentPlayerDiaryList));
        return true;
    }

    public bool F_Save_Chara(string savePartName)
    {
        var gm = GM;
        var player = gm != null && gm.currentPlayer != null ? gm.currentPlayer.GetComponent<savePlayerInformations>() : null;
        savedataDependingHisType(savePartName, player != null ? player.saveChararcterParams() : "");
        return true;
    }

    /// <summary>The `Slot` record; a missing (or unreadable) one is stored as "Empty_Empty_Empty" and returned.</summary>
    public string F_Load_SlotInformation()
    {
        var record = returnDataDependingHisType(SaveRecords.SlotPart);
        if (string.IsNullOrEmpty(record))
        {
            record = SaveRecords.DefaultSlotRecord;
            savedataDependingHisType(SaveRecords.SlotPart, record);
        }
        else
        {
            SaveRecords.SplitSlots(record, out bool ok);
            if (!ok) Debug.LogWarning($"F_Load_SlotInformation : malformed slot record \"{LogText.Clip(record)}\"; missing slots read as empty");
        }
        return record;
    }

    public string r_TrueFalse(bool s_Ref) => SaveRecords.r_TrueFalse(s_Ref);
}

/// <summary>Debugging utilities over preference strings split by the save separators.</summary>
public class SaveDataMethods
{
    public string s_SplitEntry = ":";
    public string s_SplitValues = "_";

    /// <summary>The preference string under <paramref name="playerPrefsName"/> split at <see cref="s_SplitEntry"/>.</summary>
    public string[] returnArray(string playerPrefsName) =>
        Preferences.GetString(playerPrefsName, "").Split(s_SplitEntry);

    /// <summary>Writes one debug log line per entry with its number of values.</summary>
    public void parseString(string playerPrefsName)
    {
        foreach (var entry in returnArray(playerPrefsName))
            Debug.Log("ID : " + entry + " / Number of values :" + entry.Split(s_SplitValues).Length);
    }
}
