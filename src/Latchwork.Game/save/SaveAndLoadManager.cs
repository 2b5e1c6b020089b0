// SaveAndLoadManager, storage: the functions that write and read single save records in the backend the
// project settings choose (0: preference store; any other value: one `.dat` file per record in the
// persistent data folder), and the record producers. A record that cannot be read (a corrupt `.dat` file)
// is reported in the debug log, its file is kept beside under another name, and it reads as empty. The
// sequences that use these functions are in SaveAndLoadManager.Sequences.cs.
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

    public string pathOfTheSavePart(string s_Name) => SaveRecords.PathOfTheSavePart(CurrentSlot, ActiveSceneName, s_Name);

    /// <summary>Stores one record under the key of <paramref name="savePartName"/>.</summary>
    public void savedataDependingHisType(string savePartName, string s_ObjectsDatas)
    {
        var store = CurrentStore();
        if (store is DatRecordStore) saveDAT(s_ObjectsDatas, savePartName);
        else Store(store, pathOfTheSavePart(savePartName), s_ObjectsDatas);
    }

    /// <summary>The record of <paramref name="s_Name"/>; "" when missing or unreadable.</summary>
    public string returnDataDependingHisType(string s_Name)
    {
        var store = CurrentStore();
        if (store is DatRecordStore) return LoadDAT(s_Name);
        return Read(store, pathOfTheSavePart(s_Name));
    }

    public void saveDAT(string s_ObjectsDatas, string savePartName) =>
        Store(new DatRecordStore(Application.persistentDataPath), pathOfTheSavePart(savePartName), s_ObjectsDatas);

    public string LoadDAT(string s_NameOfTheSavePart) =>
        Read(new DatRecordStore(Application.persistentDataPath), pathOfTheSavePart(s_NameOfTheSavePart));

    static void Store(ISaveRecordStore store, string key, string text)
    {
        if (!store.Write(key, text, out var error))
            Debug.LogError($"Save : the record \"{key}\" could not be stored in {store.Describe(key)}: {error}; the previous record is kept");
    }

    /// <summary>Reads a record; an unreadable one is reported, kept beside under another name, and read as "".</summary>
    internal static string Read(ISaveRecordStore store, string key)
    {
        if (store.TryRead(key, out var text, out var error)) return text;
        var kept = store.KeepCorrupt(key);
        Debug.LogError($"Save : the record \"{key}\" in {store.Describe(key)} is corrupt ({error}); "
            + (kept != null ? $"the file is kept as \"{kept}\" and " : "") + "it is read as empty");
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
        if (showDebugLog) Debug.Log("F_Save_Objs : " + record);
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
            if (!ok) Debug.LogWarning($"F_Load_SlotInformation : malformed slot record \"{record}\"; missing slots read as empty");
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
