// MM_MenuInputs, input settings model: the four name groups (gamepad axes, gamepad buttons, keyboard axes,
// keyboard keys), the two float groups (look sensitivities) and the two bool groups (invert switches), their
// defaults, and the three stored strings "InputList", "InputList_Float", "InputList_Bool". Numbers are
// stored with a "." decimal point whatever the machine's language. The remapping page adds its own part of
// this class (buttons, panels, rebinding) in MM_MenuInputs.Remap.cs and its glyphs in MM_MenuInputs.Page.cs.
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class MM_MenuInputs : Behaviour
{
    /// <summary>One remappable input per entry; all lists run in parallel.</summary>
    public class RemapButtons
    {
        public List<Button> buttonsList = new();
        public List<string> inputNameList = new();
        public List<bool> stateList = new();
        public List<bool> b_Axis = new();
        public List<string> defaultNamePC = new();
        public List<string> defaultNameMac = new();

        /// <summary>Number of entries: the default names define them.</summary>
        public int Count => Math.Max(defaultNamePC.Count, inputNameList.Count);
    }

    /// <summary>Float settings: the slider of each entry holds its current value.</summary>
    public class FloatValues
    {
        public List<SceneObject> buttonsList = new();
        public List<float> b_Values = new();
        internal readonly List<float> current = new();

        public int Count => Math.Max(buttonsList.Count, b_Values.Count);
    }

    /// <summary>Bool settings: the toggle of each entry holds its current value.</summary>
    public class BoolValues
    {
        public List<SceneObject> buttonsList = new();
        public List<bool> b_Values = new();
        internal readonly List<bool> current = new();

        public int Count => Math.Max(buttonsList.Count, b_Values.Count);
    }

    public const string KeyInputList = "InputList";
    public const string KeyInputListFloat = "InputList_Float";
    public const string KeyInputListBool = "InputList_Bool";
    public const string KeyInputsType = "InputsType";

    public List<RemapButtons> remapButtons = new();
    public List<FloatValues> floatValues = new();
    public List<BoolValues> boolValues = new();
    public bool b_PC = true;

    public override void Awake() => NormaliseModel();

    /// <summary>Before the first frame: the model from storage, or the defaults at first start.</summary>
    public override void Start()
    {
        StartPage();
        if (Preferences.HasKey(KeyInputList)) defaultInputsAlreadyExist();
        else
        {
            defaultInputs(0);
            defaultInputs(1);
            defaultInputs(2);
            defaultInputs(3);
        }
    }

    /// <summary>Four name groups, two float and two bool groups, each with its parallel lists filled.</summary>
    void NormaliseModel()
    {
        while (remapButtons.Count < 4) remapButtons.Add(new RemapButtons());
        while (floatValues.Count < 2) floatValues.Add(new FloatValues());
        while (boolValues.Count < 2) boolValues.Add(new BoolValues());
        foreach (var g in remapButtons)
        {
            int n = g.Count;
            for (int i = g.inputNameList.Count; i < n; i++) g.inputNameList.Add(DefaultName(g, i));
            while (g.stateList.Count < n) g.stateList.Add(false);
            while (g.b_Axis.Count < n) g.b_Axis.Add(false);
        }
        foreach (var f in floatValues)
            for (int i = f.current.Count; i < f.Count; i++) f.current.Add(i < f.b_Values.Count ? f.b_Values[i] : 0f);
        foreach (var b in boolValues)
            for (int i = b.current.Count; i < b.Count; i++) b.current.Add(i < b.b_Values.Count && b.b_Values[i]);
    }

    string DefaultName(RemapButtons g, int i)
    {
        var set = b_PC ? g.defaultNamePC : g.defaultNameMac;
        if (i < set.Count && !string.IsNullOrEmpty(set[i])) return set[i];
        return i < g.defaultNamePC.Count ? g.defaultNamePC[i] : "";
    }

    // ---- entries and their widgets ----

    void SetName(RemapButtons g, int i, string newName)
    {
        while (g.inputNameList.Count <= i) g.inputNameList.Add("");
        g.inputNameList[i] = newName;
        ShowEntry(g, i);
    }

    static Slider SliderOf(FloatValues f, int i) =>
        i < f.buttonsList.Count && f.buttonsList[i] != null ? f.buttonsList[i].GetComponentInChildren<Slider>(true) : null;

    static Toggle ToggleOf(BoolValues b, int i) =>
        i < b.buttonsList.Count && b.buttonsList[i] != null ? b.buttonsList[i].GetComponentInChildren<Toggle>(true) : null;

    static void SetFloat(FloatValues f, int i, float v)
    {
        while (f.current.Count <= i) f.current.Add(0f);
        f.current[i] = v;
        var s = SliderOf(f, i);
        if (s != null) s.value = v;
    }

    static void SetBool(BoolValues b, int i, bool v)
    {
        while (b.current.Count <= i) b.current.Add(false);
        b.current[i] = v;
        var t = ToggleOf(b, i);
        if (t != null) t.isOn = v;
    }

    /// <summary>The entry's current value: its slider's, or the remembered one when the page has no slider.</summary>
    static float FloatOf(FloatValues f, int i, out bool hasSlider)
    {
        var s = SliderOf(f, i);
        hasSlider = s != null;
        if (s != null) return s.value;
        return i < f.current.Count ? f.current[i] : i < f.b_Values.Count ? f.b_Values[i] : 0f;
    }

    static bool BoolOf(BoolValues b, int i, out bool hasToggle)
    {
        var t = ToggleOf(b, i);
        hasToggle = t != null;
        if (t != null) return t.isOn;
        return i < b.current.Count ? b.current[i] : i < b.b_Values.Count && b.b_Values[i];
    }

    static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    static bool DesktopDevice => ingameGlobalManager.instance == null || ingameGlobalManager.instance.b_DesktopInputs;

    // ---- defaults ----

    /// <summary>Resets one device's half of the model: 3 the keyboard set, any other value the gamepad set.</summary>
    public void defaultInputs(int value)
    {
        if (!DesktopDevice) return;
        NormaliseModel();
        int g = value == 3 ? 2 : 0, h = g + 1, f = value == 3 ? 1 : 0;
        foreach (int group in new[] { g, h })
        {
            var rg = remapButtons[group];
            for (int i = 0; i < rg.Count; i++) SetName(rg, i, DefaultName(rg, i));
        }
        var fg = floatValues[f];
        for (int i = 0; i < fg.Count; i++) SetFloat(fg, i, i < fg.b_Values.Count ? fg.b_Values[i] : 0f);
        var bg = boolValues[f];
        for (int i = 0; i < bg.Count; i++) SetBool(bg, i, i < bg.b_Values.Count && bg.b_Values[i]);
    }

    /// <summary>The model from the stored strings; entries without a stored value keep theirs, extra values are ignored.</summary>
    public void defaultInputsAlreadyExist()
    {
        NormaliseModel();
        var parts = loadInputs().Split('_');
        for (int group = 0; group < 4 && group < parts.Length; group++)
        {
            var names = parts[group].Split(':');
            var rg = remapButtons[group];
            for (int i = 0; i < names.Length && i < rg.Count; i++) SetName(rg, i, names[i]);
        }
        var floats = loadInputsFloatsValue().Split('_');
        for (int group = 0; group < 2 && group < floats.Length; group++)
        {
            var values = floats[group].Split(':');
            var fg = floatValues[group];
            for (int i = 0; i < values.Length && i < fg.Count; i++)
                if (float.TryParse(values[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) SetFloat(fg, i, StoredFloat(group, i, v));
        }
        var bools = loadInputsBoolsValue().Split('_');
        for (int group = 0; group < 2 && group < bools.Length; group++)
        {
            var values = bools[group].Split(':');
            var bg = boolValues[group];
            for (int i = 0; i < values.Length && i < bg.Count; i++) SetBool(bg, i, values[i] == "True");
        }
    }

    /// <summary>A stored value of float group <paramref name="group"/>, entry <paramref name="index"/>: a value that is
    /// not finite ("NaN", "Infinity", "1e39") would freeze or fling the view, so it falls back to the entry's default
    /// (0 when it has none) with a log line.</summary>
    public float StoredFloat(int group, int index, float value)
    {
        if (float.IsFinite(value)) return value;
        var fg = group >= 0 && group < floatValues.Count ? floatValues[group] : null;
        float fallback = fg != null && index >= 0 && index < fg.b_Values.Count ? fg.b_Values[index] : 0f;
        Debug.LogWarning($"MM_MenuInputs : the stored input value {group}:{index} of \"{KeyInputListFloat}\" is not finite ({Num(value)}); its default {Num(fallback)} is used");
        return fallback;
    }

    // ---- stored strings ----

    public string loadInputs() => Preferences.HasKey(KeyInputList) ? Preferences.GetString(KeyInputList) : returnDefaultInputs();
    public string loadInputsFloatsValue() => Preferences.HasKey(KeyInputListFloat) ? Preferences.GetString(KeyInputListFloat) : returnDefaultInputsFloatValue();
    public string loadInputsBoolsValue() => Preferences.HasKey(KeyInputListBool) ? Preferences.GetString(KeyInputListBool) : returnDefaultInputsBoolValue();

    /// <summary>Sets every name to its default, then serialises the four groups as saveInputs does.</summary>
    public string returnDefaultInputs()
    {
        NormaliseModel();
        foreach (var rg in remapButtons)
            for (int i = 0; i < rg.Count; i++) SetName(rg, i, DefaultName(rg, i));
        return SerialiseNames();
    }

    public string returnDefaultInputsFloatValue()
    {
        NormaliseModel();
        string Group(FloatValues f)
        {
            if (f.Count == 0) return "0";
            var parts = new string[f.Count];
            for (int i = 0; i < f.Count; i++) parts[i] = Num(i < f.b_Values.Count ? f.b_Values[i] : 0f);
            return string.Join(":", parts);
        }
        return Group(floatValues[0]) + "_" + Group(floatValues[1]);
    }

    public string returnDefaultInputsBoolValue()
    {
        NormaliseModel();
        string Group(BoolValues b)
        {
            if (b.Count == 0) return "False";
            var parts = new string[b.Count];
            for (int i = 0; i < b.Count; i++) parts[i] = i < b.b_Values.Count && b.b_Values[i] ? "True" : "False";
            return string.Join(":", parts);
        }
        return Group(boolValues[0]) + "_" + Group(boolValues[1]);
    }

    string SerialiseNames()
    {
        var sb = new StringBuilder();
        for (int group = 0; group < 4; group++)
        {
            var rg = remapButtons[group];
            if (rg.Count == 0) { sb.Append("NoInput_"); continue; }
            for (int i = 0; i < rg.Count; i++)
            {
                if (i > 0) sb.Append(':');
                sb.Append(i < rg.inputNameList.Count ? rg.inputNameList[i] : "");
            }
            if (group < 3) sb.Append('_');
        }
        return sb.ToString();
    }

    string SerialiseFloats()
    {
        string Group(FloatValues f)
        {
            var parts = new string[f.Count];
            for (int i = 0; i < f.Count; i++)
            {
                parts[i] = Num(FloatOf(f, i, out bool hasSlider));
                if (!hasSlider) Debug.Log("Slider is not setup in the input Menu");
            }
            return string.Join(":", parts);
        }
        var g0 = floatValues[0].Count == 0 ? "0" : Group(floatValues[0]);
        var g1 = floatValues[1].Count == 0 ? "_0" : "_" + Group(floatValues[1]);
        return g0 + g1;
    }

    string SerialiseBools()
    {
        string Group(BoolValues b)
        {
            var parts = new string[b.Count];
            for (int i = 0; i < b.Count; i++)
            {
                bool v = BoolOf(b, i, out bool hasToggle);
                if (!hasToggle) Debug.Log("Toggle is not setup in the input Menu");
                parts[i] = hasToggle && v ? "True" : "False"; // a missing toggle is stored as "False"
            }
            return string.Join(":", parts);
        }
        var g0 = boolValues[0].Count == 0 ? "False" : Group(boolValues[0]);
        var g1 = boolValues[1].Count == 0 ? "_False" : "_" + Group(boolValues[1]);
        return g0 + g1;
    }

    /// <summary>Stores the model under the three keys and makes the global manager reload its lists.</summary>
    public void saveInputs()
    {
        NormaliseModel();
        string names = SerialiseNames();
        Debug.Log(names);
        Preferences.SetString(KeyInputList, names);
        Preferences.SetString(KeyInputListFloat, SerialiseFloats());
        Preferences.SetString(KeyInputListBool, SerialiseBools());
        Debug.Log("InputList : " + Preferences.GetString(KeyInputList));
        Debug.Log("InputList_Float : " + Preferences.GetString(KeyInputListFloat));
        Debug.Log("InputList_Bool : " + Preferences.GetString(KeyInputListBool));
        if (ingameGlobalManager.instance != null) ingameGlobalManager.instance.initInputsValues();
    }
}
