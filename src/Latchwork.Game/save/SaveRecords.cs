// SaveRecords: the text grammars of the save records and the keys they are stored under. Pure code: no
// storage, no scene. Numbers are always written and read with the invariant culture ("." decimal point, no
// grouping), whatever the machine's language.
//   keys:        slot + "_InGameManager" | "_Inventory" | "_Diary" | "_Chara", slot + "_" + scene + "_Objs", "Slot"
//   _Inventory:  c ":" id ":" ... flag ":" ... flag          (no items: "0:")
//   _Diary:      id ":" id ...                               (empty diary: "")
//   _Objs:       object string ":" object string ...
//   _Chara:      16 fields joined by "_"
//   Slot:        three fields joined by "_", "Empty" or the UTC date the slot was started
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public static class SaveRecords
{
    public const string InGameManagerPart = "_InGameManager";
    public const string InventoryPart = "_Inventory";
    public const string DiaryPart = "_Diary";
    public const string CharaPart = "_Chara";
    public const string ObjsPart = "_Objs";
    public const string SlotPart = "Slot";
    public const string EmptySlot = "Empty";
    public const string DefaultSlotRecord = "Empty_Empty_Empty";
    public const int SlotCount = 3;
    public const int CharaFieldCount = 16;
    /// <summary>Field of the `_InGameManager` record that holds the scene index of the saved scene.</summary>
    public const int SceneIndexField = 11;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- keys ----

    /// <summary>The key of a save part: "_Objs" gives slot_scene_Objs, "Slot" gives "Slot", any other name slot + name.</summary>
    public static string PathOfTheSavePart(int slot, string sceneName, string partName)
    {
        if (partName == ObjsPart) return slot.ToString(Inv) + "_" + sceneName + ObjsPart;
        if (partName == SlotPart) return SlotPart;
        return slot.ToString(Inv) + partName;
    }

    /// <summary>Every key a slot can own, for the scenes of the scene list (the order in which they are erased).</summary>
    public static IEnumerable<string> KeysOfSlot(int slot, IEnumerable<string> sceneNames)
    {
        foreach (var n in sceneNames) yield return PathOfTheSavePart(slot, n, ObjsPart);
        foreach (var part in new[] { CharaPart, DiaryPart, InGameManagerPart, InventoryPart })
            yield return PathOfTheSavePart(slot, null, part);
    }

    // ---- values ----

    public static string Bool(bool b) => b ? "True" : "False";
    public static bool ReadBool(string s) => s == "True";
    public static string r_TrueFalse(bool b) => b ? "T" : "F";
    public static bool ReadFlag(string s) => s == "T";
    public static string Int(int i) => i.ToString(Inv);

    /// <summary>General notation, at most 7 significant digits, "." decimal point: 1.5, -0.25, 1E-05.</summary>
    public static string Float(float f) => (f == 0f ? 0f : f).ToString("G7", Inv); // no "-0"

    public static bool TryReadFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, Inv, out f) && float.IsFinite(f);

    public static bool TryReadInt(string s, out int i) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out i);

    // ---- _Inventory ----

    public static string Inventory(IReadOnlyList<int> ids, IReadOnlyList<bool> visible)
    {
        var sb = new StringBuilder();
        sb.Append(Int(ids.Count)).Append(':');
        foreach (var id in ids) sb.Append(Int(id)).Append(':');
        for (int k = 0; k < visible.Count; k++)
        {
            sb.Append(r_TrueFalse(visible[k]));
            if (k < visible.Count - 1) sb.Append(':');
        }
        return sb.ToString();
    }

    /// <summary>Parses an inventory record; "" is an empty inventory. False with a reason on a malformed record.</summary>
    public static bool TryParseInventory(string record, out List<int> ids, out List<bool> visible, out string error)
    {
        ids = new List<int>(); visible = new List<bool>(); error = null;
        if (string.IsNullOrEmpty(record)) return true;
        var f = record.Split(':');
        if (!TryReadInt(f[0], out int c) || c < 0) { error = $"item count \"{LogText.Clip(f[0])}\" is not a number"; return false; }
        // c items need the count, c ids and c flags; "0:" has one empty trailing field.
        int expected = c == 0 ? 2 : 1 + 2 * c;
        if (f.Length != expected || (c == 0 && f[1] != ""))
        { error = $"{f.Length} fields for {c} items (expected {expected})"; return false; }
        for (int i = 1; i <= c; i++)
        {
            if (!TryReadInt(f[i], out int id)) { error = $"item ID \"{LogText.Clip(f[i])}\" is not a number"; ids.Clear(); return false; }
            ids.Add(id);
        }
        for (int i = c + 1; i <= 2 * c; i++) visible.Add(ReadFlag(f[i]));
        return true;
    }

    // ---- _Diary ----

    public static string Diary(IReadOnlyList<int> ids)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < ids.Count; i++) { if (i > 0) sb.Append(':'); sb.Append(Int(ids[i])); }
        return sb.ToString();
    }

    public static bool TryParseDiary(string record, out List<int> ids, out string error)
    {
        ids = new List<int>(); error = null;
        if (string.IsNullOrEmpty(record)) return true;
        foreach (var f in record.Split(':'))
        {
            if (!TryReadInt(f, out int id)) { error = $"document ID \"{LogText.Clip(f)}\" is not a number"; ids.Clear(); return false; }
            ids.Add(id);
        }
        return true;
    }

    // ---- _Objs ----

    public static string Objs(IEnumerable<string> objectStrings) => string.Join(":", objectStrings);

    /// <summary>
    /// The object string of each of <paramref name="registered"/> objects: field i of the record, or "" when the
    /// record has fewer fields (an older save of the scene); fields beyond the registry are ignored.
    /// An empty record gives every object "".
    /// </summary>
    public static string[] SplitObjs(string record, int registered, out int fieldCount)
    {
        var result = new string[Math.Max(0, registered)];
        if (string.IsNullOrEmpty(record)) { fieldCount = 0; Array.Fill(result, ""); return result; }
        var f = record.Split(':');
        fieldCount = f.Length;
        for (int i = 0; i < result.Length; i++) result[i] = i < f.Length ? f[i] : "";
        return result;
    }

    // ---- Slot ----

    /// <summary>The three slot fields; a malformed record keeps its readable fields and fills the rest with "Empty".</summary>
    public static string[] SplitSlots(string record, out bool wellFormed)
    {
        var f = string.IsNullOrEmpty(record) ? Array.Empty<string>() : record.Split('_');
        wellFormed = f.Length == SlotCount && Array.TrueForAll(f, s => s.Length > 0);
        var result = new string[SlotCount];
        for (int i = 0; i < SlotCount; i++) result[i] = i < f.Length && f[i].Length > 0 ? f[i] : EmptySlot;
        return result;
    }

    public static string WithSlotDate(string record, int slot, string date)
    {
        var f = SplitSlots(record, out _);
        if (slot >= 0 && slot < SlotCount) f[slot] = SlotField(date);
        return string.Join("_", f);
    }

    /// <summary>The slot date text: the general date and time form of the UTC time, free of "_".</summary>
    public static string SlotDate(DateTime utc) => SlotField(utc.ToString("G", Inv));

    /// <summary>A slot field made safe to store: "_" becomes a space, and an empty text counts as "Empty".</summary>
    static string SlotField(string s) => string.IsNullOrEmpty(s) ? EmptySlot : s.Replace('_', ' ');

    // ---- _InGameManager ----

    /// <summary>The scene index of field 11 of an `_InGameManager` record; false when absent or not a number.</summary>
    public static bool TryReadSceneIndex(string record, out int index)
    {
        index = -1;
        if (string.IsNullOrEmpty(record)) return false;
        var f = record.Split(',');
        return f.Length > SceneIndexField && TryReadInt(f[SceneIndexField], out index) && index >= 0;
    }
}

/// <summary>The player's body as the `_Chara` record holds it (16 fields joined by "_").</summary>
public struct CharaRecord
{
    public System.Numerics.Vector3 position, euler, headPosition, headEuler;
    public bool isKinematic, isTrigger, crouch;
    public float mouseY;

    public override readonly string ToString()
    {
        static string V(System.Numerics.Vector3 v) =>
            SaveRecords.Float(v.X) + "_" + SaveRecords.Float(v.Y) + "_" + SaveRecords.Float(v.Z);
        return V(position) + "_" + V(euler) + "_" + SaveRecords.Bool(isKinematic) + "_" + SaveRecords.Bool(isTrigger)
             + "_" + V(headPosition) + "_" + V(headEuler) + "_" + SaveRecords.Float(mouseY) + "_" + SaveRecords.r_TrueFalse(crouch);
    }

    /// <summary>Parses a non-empty record; false with a reason when it has the wrong field count or bad numbers.</summary>
    public static bool TryParse(string s, out CharaRecord r, out string error)
    {
        r = default; error = null;
        var f = (s ?? "").Split('_');
        if (f.Length != SaveRecords.CharaFieldCount) { error = $"{f.Length} fields instead of {SaveRecords.CharaFieldCount}"; return false; }
        var n = new float[15];
        foreach (int i in new[] { 0, 1, 2, 3, 4, 5, 8, 9, 10, 11, 12, 13, 14 })
            if (!SaveRecords.TryReadFloat(f[i], out n[i])) { error = $"field {i} \"{LogText.Clip(f[i])}\" is not a number"; return false; }
        r.position = new(n[0], n[1], n[2]);
        r.euler = new(n[3], n[4], n[5]);
        r.isKinematic = SaveRecords.ReadBool(f[6]);
        r.isTrigger = SaveRecords.ReadBool(f[7]);
        r.headPosition = new(n[8], n[9], n[10]);
        r.headEuler = new(n[11], n[12], n[13]);
        r.mouseY = n[14];
        r.crouch = SaveRecords.ReadFlag(f[15]);
        return true;
    }
}
