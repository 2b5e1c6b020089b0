// ingameGlobalManager, records and input lists: the _InGameManager, _Inventory and _Diary records (comma
// and colon grammars, invariant numbers) and the eight input lists read from the input settings model.
// Malformed records are reported in the debug log and change nothing, so a damaged save starts the game
// from its defaults instead of half-applied state.
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class ingameGlobalManager
{
    /// <summary>Fields of a full _InGameManager record before the navigation tokens.</summary>
    public const int InGameManagerFixedFields = 20;
    const string NoFocusCamera = "null,0,0,0,0,0,0,1";

    static readonly Dictionary<string, KeyCode> keyCodesByName = BuildKeyCodeNames();

    static Dictionary<string, KeyCode> BuildKeyCodeNames()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        var values = (KeyCode[])Enum.GetValues(typeof(KeyCode));
        Array.Sort(values);
        foreach (var k in values) d.TryAdd(k.ToString(), k); // ascending: the first code of a name wins
        return d;
    }

    /// <summary>The key code with exactly this name, or KeyCode.None.</summary>
    public KeyCode FindTheKeyCodeUpdate(string s_Convert) =>
        s_Convert != null && keyCodesByName.TryGetValue(s_Convert, out var k) ? k : KeyCode.None;

    /// <summary>Reloads the eight input lists from "InputsManager"'s input settings model.</summary>
    public void initInputsValues()
    {
        var im = SceneObject.Find("InputsManager");
        var model = im != null ? im.GetComponent<MM_MenuInputs>() : null;
        if (model == null) return;

        var parts = (model.loadInputs() ?? "").Split('_');
        string Part(int i) => i < parts.Length ? parts[i] : "";
        inputListOfStringGamepadAxis.Clear();
        inputListOfStringGamepadButton.Clear();
        inputListOfStringKeyboardAxis.Clear();
        inputListOfStringKeyboardButton.Clear();
        foreach (var s in Part(0).Split(':')) inputListOfStringGamepadAxis.Add(s);
        foreach (var s in Part(1).Split(':')) inputListOfStringGamepadButton.Add(FindTheKeyCodeUpdate(s));
        foreach (var s in Part(2).Split(':')) inputListOfStringKeyboardAxis.Add(s);
        foreach (var s in Part(3).Split(':')) inputListOfStringKeyboardButton.Add(FindTheKeyCodeUpdate(s));

        var floats = (model.loadInputsFloatsValue() ?? "").Split('_');
        inputListOfFloatGamepadButton.Clear();
        inputListOfFloatKeyboardButton.Clear();
        // A value that is not finite falls back to the entry's default (MM_MenuInputs.StoredFloat).
        if (floats.Length > 0) { var g = floats[0].Split(':'); for (int i = 0; i < g.Length; i++) inputListOfFloatGamepadButton.Add(model.StoredFloat(0, i, ParseFloat(g[i]))); }
        if (floats.Length > 1) { var g = floats[1].Split(':'); for (int i = 0; i < g.Length; i++) inputListOfFloatKeyboardButton.Add(model.StoredFloat(1, i, ParseFloat(g[i]))); }

        var bools = (model.loadInputsBoolsValue() ?? "").Split('_');
        inputListOfBoolGamepadButton.Clear();
        inputListOfBoolKeyboardButton.Clear();
        if (bools.Length > 0) foreach (var s in bools[0].Split(':')) inputListOfBoolGamepadButton.Add(s == "True");
        if (bools.Length > 1) foreach (var s in bools[1].Split(':')) inputListOfBoolKeyboardButton.Add(s == "True");
    }

    /// <summary>A stored decimal number ("." point, any culture); 0 when it is not a number.</summary>
    internal static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    internal static string FormatFloat(float f) => f.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The _InGameManager record: 20 fixed fields joined by ",", then the navigation tokens.</summary>
    public string saveInGameManagerParams()
    {
        var sb = new StringBuilder(160);
        void Add(string s) { if (sb.Length > 0) sb.Append(','); sb.Append(s); }
        Add(b_Ingame_Pause.ToString());
        Add(b_AllowCharacterMovment.ToString());
        Add(b_DesktopInputs.ToString());
        Add(currentLanguage.ToString(CultureInfo.InvariantCulture));
        Add(currentSaveSlot.ToString(CultureInfo.InvariantCulture));
        Add(b_currentCursorState.ToString());
        Add(b_currentCursorVisibility.ToString());
        Add(isPaused.ToString());
        Add(b_focusModeIsActivated.ToString());
        Add(RecordName(currentFocusedGameObject));
        Add(RecordName(currentobjTranslateRotate != null ? currentobjTranslateRotate.gameObject : null));
        Add(ActiveSceneIndex.ToString(CultureInfo.InvariantCulture));
        var cam = _focusCamEffect != null ? _focusCamEffect : GetComponent<focusCamEffect>();
        string camFields = cam != null ? cam.saveFocusModeInformations() : NoFocusCamera;
        if (camFields == null || camFields.Split(',').Length != 8)
        {
            Debug.LogWarning($"saveInGameManagerParams : the focus camera gave \"{camFields}\" instead of 8 fields; defaults written");
            camFields = NoFocusCamera;
        }
        Add(camFields);
        foreach (var token in navigationList)
        {
            if (string.IsNullOrEmpty(token) || token.Contains(','))
            {
                Debug.LogWarning($"saveInGameManagerParams : navigation token \"{token}\" cannot be stored; skipped");
                continue;
            }
            Add(token);
        }
        return sb.ToString();
    }

    static string RecordName(SceneObject o)
    {
        if (o == null) return "null";
        if (string.IsNullOrEmpty(o.name) || o.name.Contains(','))
        {
            Debug.LogWarning($"saveInGameManagerParams : the name \"{o.name}\" cannot be stored; \"null\" written");
            return "null";
        }
        return o.name;
    }

    /// <summary>Applies an _InGameManager record; a non-empty record of fewer than 20 fields is rejected.</summary>
    public bool loadInGameManager(string s_Datas)
    {
        if (showDebugLog) Debug.Log("loadInGameManager : " + LogText.Clip(s_Datas, 400));
        if (!string.IsNullOrEmpty(s_Datas))
        {
            var codes = s_Datas.Split(',');
            if (codes.Length < InGameManagerFixedFields)
                Debug.LogWarning($"loadInGameManager : the record has {codes.Length} fields, at least {InGameManagerFixedFields} are needed; it is ignored and the game starts from its defaults");
            else
                ApplyInGameManager(codes);
        }
        if (b_DesktopInputs) StartRoutine(changeLockStateLock());
        return true;
    }

    void ApplyInGameManager(string[] codes)
    {
        b_AllowCharacterMovment = codes[1] == "True";
        b_DesktopInputs = codes[2] == "True";
        currentLanguage = ParseInt(codes[3], currentLanguage);
        currentSaveSlot = ParseInt(codes[4], currentSaveSlot);
        b_currentCursorState = codes[5] == "True";
        b_currentCursorVisibility = codes[6] == "True";
        isPaused = codes[7] == "True";
        b_focusModeIsActivated = codes[8] == "True";
        if (codes[9] != "null") currentFocusedGameObject = SceneObject.Find(codes[9]);
        if (codes[10] != "null")
        {
            var o = SceneObject.Find(codes[10]);
            currentobjTranslateRotate = o != null ? o.GetComponent<objTranslateRotate>() : null;
        }
        currentSceneBuildInIndex = ParseInt(codes[11], currentSceneBuildInIndex);
        var cam = GetComponent<focusCamEffect>();
        if (cam != null) cam.loadFocusModeInformations(new List<string>(codes[13..20]));
        int n = codes.Length - InGameManagerFixedFields;
        if (showDebugLog) Debug.Log("codes.Length :" + codes.Length + " : _navLength : " + n);
        if (n > 0)
        {
            navigationList.Clear();
            for (int i = InGameManagerFixedFields; i < codes.Length; i++) navigationList.Add(codes[i]);
        }
    }

    static int ParseInt(string s, int fallback)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Debug.LogWarning($"loadInGameManager : \"{LogText.Clip(s)}\" is not an integer; the value is kept");
        return fallback;
    }

    /// <summary>Applies an _Inventory record ("2:4:7:T:F"); empty changes nothing, a malformed one is reported and ignored.
    /// The record is walked in place (no string per field), so a long record costs about its own size.</summary>
    public bool loadPlayerInventoryList(string s_Datas)
    {
        if (string.IsNullOrEmpty(s_Datas)) return true;
        var text = s_Datas.AsSpan();
        int fields = text.Count(':') + 1;
        var parts = text.Split(':');
        parts.MoveNext();
        if (!int.TryParse(text[parts.Current], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) || c < 0 || fields < 2L * c + 1)
        {
            Debug.LogWarning($"loadPlayerInventoryList : malformed record \"{LogText.Clip(s_Datas)}\"; the inventory is left as it was");
            return true;
        }
        var ids = new List<int>(c);
        var flags = new List<bool>(c);
        for (int i = 1; i <= 2 * c && parts.MoveNext(); i++)
        {
            var f = text[parts.Current];
            if (i > c) { flags.Add(f.SequenceEqual("T")); continue; }
            if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Debug.LogWarning($"loadPlayerInventoryList : malformed record \"{LogText.Clip(s_Datas)}\"; the inventory is left as it was");
                return true;
            }
            ids.Add(id);
        }
        currentPlayerInventoryList.Clear();
        currentPlayerInventoryObjectVisibleList.Clear();
        currentPlayerInventoryList.AddRange(ids);
        currentPlayerInventoryObjectVisibleList.AddRange(flags);
        return true;
    }

    /// <summary>Applies a _Diary record ("3:8"); empty changes nothing, a malformed one is reported and ignored.
    /// The record is walked in place, once to check it and once to fill the list, so a long record costs about its own size.</summary>
    public bool loadPlayerDiaryList(string s_Datas)
    {
        if (string.IsNullOrEmpty(s_Datas)) return true;
        var text = s_Datas.AsSpan();
        foreach (var r in text.Split(':'))
            if (!int.TryParse(text[r], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                Debug.LogWarning($"loadPlayerDiaryList : malformed record \"{LogText.Clip(s_Datas)}\"; the diary is left as it was");
                return true;
            }
        currentPlayerDiaryList.Clear();
        currentPlayerDiaryList.Capacity = Math.Max(currentPlayerDiaryList.Capacity, text.Count(':') + 1);
        foreach (var r in text.Split(':'))
            currentPlayerDiaryList.Add(int.Parse(text[r], NumberStyles.Integer, CultureInfo.InvariantCulture));
        return true;
    }
}
