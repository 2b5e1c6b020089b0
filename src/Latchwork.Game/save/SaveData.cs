// Object save hooks. SaveData sits on every registered object and asks the component its method list names
// for the object string (ReturnSaveData), hands a loaded string back (saveSystemInitGameObject) and resets a
// puzzle (F_ResetPuzzle). isObjectActivated is the save component of plain objects that appear, disappear or
// are taken: its string is "T"/"F" for shown, an optional voice flag, then the strings of its save extensions.
// Needs: CallMethods (method lists), LevelManager's loading-done signal, VoiceProperties.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class SaveData : Behaviour
{
    public bool SeeInspector = false;
    public bool moreOptions = false;
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public CallMethods callMethods;
    public bool b_isObjectActivated = false;
    public int isObjectActivatedIndex = 0;

    CallMethods Calls => callMethods ??= new CallMethods(this, nameof(methodsList));

    /// <summary>The object string: the ReturnSaveData result of the last entry, "" if none.</summary>
    public string R_SaveData() => Calls.Call_A_Method_Only_String_SaveData(methodsList, "");

    /// <summary>Every entry's saveSystemInitGameObject receives the string.</summary>
    public void LoadData(string s_ObjectDatas) => Calls.Call_A_Method_ObjectLoadData(methodsList, s_ObjectDatas);

    /// <summary>Every entry's F_ResetPuzzle.</summary>
    public void ResetPuzzle(string s_ObjectDatas) => Calls.Call_A_Method_F_ResetPuzzle(methodsList, s_ObjectDatas);
}

public class isObjectActivated : Behaviour
{
    public bool SaveVoiceOverProperties = true;
    public bool firstTimeEnabledObject = false;
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public List<EditorMethodsList.MethodsList> methodsListObjDeactivated = new();
    public List<EditorMethodsList.MethodsList> methodsListSaveExtend = new();
    public List<EditorMethodsList.MethodsList> methodsListSaveExtendLoadProcess = new();
    public CallMethods callMethods;

    CallMethods hidden, extend, extendLoad;
    CallMethods shownCalls => callMethods ??= new CallMethods(this, nameof(methodsList));
    CallMethods hiddenCalls => hidden ??= new CallMethods(this, nameof(methodsListObjDeactivated));
    CallMethods extendCalls => extend ??= new CallMethods(this, nameof(methodsListSaveExtend));
    CallMethods extendLoadCalls => extendLoad ??= new CallMethods(this, nameof(methodsListSaveExtendLoadProcess));

    Renderer OwnRenderer => GetComponent<Renderer>();
    VoiceProperties Voice => GetComponent<VoiceProperties>();

    /// <summary>Shown: the renderer's enabled flag when the object has one, else its own active flag.</summary>
    bool IsShown()
    {
        var r = OwnRenderer;
        return r != null ? r.enabled : gameObject.activeSelf;
    }

    public string ReturnSaveData()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(r_TrueFalse(IsShown()));
        var voice = Voice;
        if (SaveVoiceOverProperties && voice != null) sb.Append('_').Append(r_TrueFalse(voice.b_alreadyPlayed));
        var ext = methodsListSaveExtend;
        if (ext != null)
            for (int i = 0; i < ext.Count; i++)
            {
                // one field per entry: the entry's own string, or "" when it has none
                var one = new List<EditorMethodsList.MethodsList> { ext[i] };
                sb.Append('_').Append(extendCalls.Call_A_Method_Only_String(one, "") ?? "");
            }
        return sb.ToString();
    }

    /// <summary>Applies a saved string: the show or hide routine, the extension loaders, the loading-done signal,
    /// then the voice flag.</summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        s_ObjectDatas ??= "";
        int mode = OwnRenderer != null ? 0 : 1;
        var codes = s_ObjectDatas.Split('_');
        if (s_ObjectDatas.Length > 0)
        {
            if (codes[0] == "T") StartRoutine(CallAllTheMethodsOneByOne(methodsList, mode, true));
            else if (codes[0] == "F") StartRoutine(CallAllTheMethodsOneByOne(methodsListObjDeactivated, mode, false));
            else Debug.LogWarning($"isObjectActivated \"{name}\": saved string \"{LogText.Clip(s_ObjectDatas)}\" does not start with T or F; the object is left as it is");
        }
        else if (firstTimeEnabledObject) StartRoutine(CallAllTheMethodsOneByOne(methodsList, mode, true));
        else StartRoutine(CallAllTheMethodsOneByOne(methodsListObjDeactivated, mode, false));

        extendLoadCalls.Call_A_Method_WithSpecificStringArgument(methodsListSaveExtendLoadProcess, s_ObjectDatas);
        LevelManager.SignalLoaded(gameObject);

        var voice = Voice;
        if (codes.Length >= 2 && SaveVoiceOverProperties && voice != null)
        {
            if (codes[1] == "T") voice.b_alreadyPlayed = true;
            else if (codes[1] == "F") voice.b_alreadyPlayed = false;
        }
    }

    /// <summary>Waits for each bool method of the list to answer true (checked once per frame), then shows or
    /// hides the object: value 1 sets its active flag, value 0 its renderers.</summary>
    public IEnumerator CallAllTheMethodsOneByOne(List<EditorMethodsList.MethodsList> listOfMethods, int value, bool TorF)
    {
        var calls = listOfMethods == methodsListObjDeactivated ? hiddenCalls : shownCalls;
        int count = listOfMethods?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            yield return new WaitUntil(() => calls.Call_One_Bool_Method(listOfMethods, index));
        }
        yield return WaitForEndOfFrame.Instance;
        if (value == 1) gameObject.SetActive(TorF);
        else InitRenderer(gameObject, TorF);
        yield return null;
    }

    public void ActivateObject() => gameObject.SetActive(true);
    public void DeactivateObject() => gameObject.SetActive(false);
    public bool B_Tulm_ActivateObject() { gameObject.SetActive(true); return true; }
    public bool B_Tulm_DeactivateObject() { gameObject.SetActive(false); return true; }
    public void ActivateRenderer() => InitRenderer(gameObject, true);
    public void DeactivateRenderer() => InitRenderer(gameObject, false);

    public bool SwitchObjectEnabledState()
    {
        gameObject.SetActive(!gameObject.activeInHierarchy);
        return true;
    }

    public bool Bool_returnIfObjectIsActivated() => gameObject.activeInHierarchy;
    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";
    public string r_TrueFalseVoiceAlreadyPlayed(bool s_Ref) => s_Ref ? "T" : "F";

    /// <summary>Sets obj's renderer, and for obj and everything below it (inactive included) the renderer's enabled
    /// flag, or the active flag of an object without renderer. An obj without renderer is reported and skipped.</summary>
    public void InitRenderer(SceneObject obj, bool b_Enabled)
    {
        if (obj == null) return;
        var own = obj.GetComponent<Renderer>();
        if (own == null)
        {
            Debug.LogWarning($"isObjectActivated : InitRenderer needs a renderer on \"{obj.name}\"; nothing changed");
            return;
        }
        own.enabled = b_Enabled;
        Apply(obj.transform, b_Enabled);
    }

    static void Apply(Transform t, bool b_Enabled)
    {
        var o = t.gameObject;
        var r = o.GetComponent<Renderer>();
        if (r != null) r.enabled = b_Enabled;
        else o.SetActive(b_Enabled);
        foreach (var child in t.Children.ToArray()) Apply(child, b_Enabled);
    }
}
