// MM_MenuInputs, remapping page: the keyboard and gamepad panels, the three-step rebind (validate an entry,
// press the new key or push the new axis, navigation comes back a quarter of a second later), cancel by
// moving the selection away or with Escape, the duplicate check within a group, and the save that makes the
// global manager reload its lists. A binding already used by another entry of the same group opens a choice:
// swap the two bindings, or cancel and keep both as they were. The page's widgets come from the page itself
// (inputsPageLink attaches them when the page is shown), so the model lives in every scene and the page in
// whichever menu canvas shows it.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class MM_MenuInputs
{
    public const string NavRemapInput = "RemapInput";
    public const string NoMoveInMenu = "NoMoveInMenu";

    public bool SeeInspector = false;
    public SceneObject btnKeyboard;
    public SceneObject btnJoystick;
    public SceneObject selectedInputType;
    public SceneObject keyboardPanel;
    public SceneObject joystickPanel;
    public SelectionSystem eventSystem;
    public UIInputModule standInputModule;
    /// <summary>The menu's hover selection and sounds; found on demand by name ("mainMenu", then "MainMenuManager").</summary>
    public MainMenu mainMenu;
    public int currentlySelected = -1;
    public int lastSelected = -1;
    public List<KeyCode> keyCodeList = new();
    public List<KeyCode> keyCodeNotAvailableList = new();
    public List<string> AxisList = new();
    public Text txt_PlayerInfo;
    public TextProperties txt_PlayerInfoTextProp;
    public SceneObject K_ref_Button, K_ref_Slider, K_ref_Toggle, J_ref_Button, J_ref_Slider, J_ref_Toggle;

    // ---- the binding-conflict choice ----

    /// <summary>A new binding that another entry of the same group already has offers a swap instead of a refusal.</summary>
    public bool b_OfferSwap = true;
    /// <summary>The choice shown on a conflict (hidden otherwise); its two buttons call F_ConflictSwap and F_ConflictCancel.</summary>
    public SceneObject conflictPanel;
    public Text txt_Conflict;
    /// <summary>Localised "{0} is already used by {1}." (the key, the other entry's action).</summary>
    public TextProperties txt_ConflictTextProp;
    public SceneObject btnConflictSwap;
    public SceneObject btnConflictCancel;

    /// <summary>The rebind waiting on the choice: its group, the entry, the other entry and the new input (group −1: none).</summary>
    public int conflictGroup = -1;
    public int conflictEntry = -1;
    public int conflictOther = -1;
    public string conflictInput = "";

    public bool b_ConflictPending => conflictGroup >= 0;

    int currentType;
    Routine infoRoutine;
    Routine reactivateRoutine;
    bool? shownGamepad;
    bool? lastDeviceSeen;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    /// <summary>The page set-up: the UI selection system and its input module, the message's text binding.</summary>
    void StartPage()
    {
        var es = SceneObject.Find("EventSystem");
        if (es != null)
        {
            eventSystem = es.GetComponent<SelectionSystem>();
            standInputModule = es.GetComponent<UIInputModule>();
        }
        if (txt_PlayerInfo != null && txt_PlayerInfoTextProp == null) txt_PlayerInfoTextProp = txt_PlayerInfo.GetComponent<TextProperties>();
        if (txt_Conflict != null && txt_ConflictTextProp == null) txt_ConflictTextProp = txt_Conflict.GetComponent<TextProperties>();
        if (conflictPanel != null) conflictPanel.SetActive(false);
    }

    SelectionSystem Selection => eventSystem != null ? eventSystem : SelectionSystem.current;

    public override void Update()
    {
        var gm = GM;
        if (gm != null && !gm.b_InputIsActivated) return;
        FollowDevice(gm);
        FollowGlyphFamily();
        if (b_ConflictPending) { ConflictInput(); return; }

        // 1. the selected remap button, and its group
        var selectedObj = Selection != null ? Selection.currentSelectedGameObject : null;
        currentlySelected = -1;
        currentType = gm != null && gm.b_Joystick ? 0 : 1;
        if (selectedObj != null)
            for (int g = 0; g < remapButtons.Count; g++)
            {
                var list = remapButtons[g].buttonsList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] != null && list[i].gameObject == selectedObj) { currentlySelected = i; currentType = g; }
            }

        // 2. moving the selection away cancels a wait
        if (lastSelected != -1 && lastSelected != currentlySelected)
            for (int g = 0; g < remapButtons.Count; g++)
                if (lastSelected < remapButtons[g].buttonsList.Count) DisableRemap(g);

        // 3. an axis pushed all the way while an axis entry waits
        if (PageWaiting && currentlySelected >= 0)
            foreach (var axis in AxisList)
            {
                float v = Input.GetAxisRaw(axis);
                if (v != 1f && v != -1f) continue;
                if (EntryWaits(0, currentlySelected) && IsAxisEntry(0, currentlySelected))
                {
                    Debug.Log("Axis : " + axis);
                    newInputForJoystick(0, axis);
                    break;
                }
                if (EntryWaits(2, currentlySelected) && IsAxisEntry(2, currentlySelected))
                {
                    Debug.Log("Axis : " + axis);
                    newInputForJoystick(2, axis);
                    break;
                }
            }

        // 4. a key
        if (Input.anyKeyDown && !b_ConflictPending) KeyInput();

        // 5.
        lastSelected = currentlySelected;
        DropStaleRemapToken();
    }

    void KeyInput()
    {
        string name = KeyCodes.Name(FindTheKeyCodeUpdate());
        int type = currentType, i = currentlySelected;
        bool exists = i >= 0 && type < remapButtons.Count && i < remapButtons[type].Count;
        bool waits = exists && EntryWaits(type, i);
        if (i >= 0)
            foreach (var k in keyCodeList)
            {
                if (!Input.GetKeyDown(k)) continue;
                if (waits && IsValidateKey(k)) continue;
                Debug.Log(name);
                Debug.Log("Button is pressed");
                if (exists && !waits)
                {
                    // Only a validation starts a rebind: the d-pad buttons are in the list (they can be bound) but
                    // they also move the selection, and a move must not open a rebind on the entry it lands on.
                    if (Validates(k)) enableInputRemap(type);
                }
                else if (type == 3 && waits) Tell(Message());
                else if (type == 1 && waits)
                {
                    if (!IsAxisEntry(1, i)) newInputForJoystick(1, KeyCodes.Name(k));
                    else if (k == KeyCode.Escape) DisableRemap(1);
                    else Tell(Message());
                }
                return;
            }
        if (!waits) return;
        if (type == 3)
        {
            // Escape is never bound; on a keyboard entry it cancels the wait as it does on a gamepad entry.
            if (Input.GetKeyDown(KeyCode.Escape)) { DisableRemap(3); return; }
            bool refused = false;
            foreach (var k in keyCodeNotAvailableList) if (KeyCodes.Name(k) == name) refused = true;
            if (!refused) newInputForDesktop(3, name);
            else Tell(Message()); // a key that cannot be bound says so rather than doing nothing
        }
        else if (type == 1)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) DisableRemap(1);
            else Tell(Message());
        }
    }

    /// <summary>The keys that validate a keyboard and mouse selection (Return, the keypad's Enter, Space, the left
    /// mouse button): while an entry waits they are not read as a second validation, so a keyboard entry can take them.</summary>
    static bool IsValidateKey(KeyCode k) => k is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space or KeyCode.Mouse0;

    /// <summary>True when the key is the left mouse button or a key of the UI input module's submit button.</summary>
    bool Validates(KeyCode k)
    {
        if (k == KeyCode.Mouse0) return true;
        string submit = standInputModule != null ? standInputModule.submitButton : "Submit";
        return Input.GetButtonDown(submit) || (standInputModule == null && IsValidateKey(k));
    }

    bool PageWaiting => standInputModule != null && standInputModule.horizontalAxis == NoMoveInMenu && standInputModule.verticalAxis == NoMoveInMenu;

    bool EntryWaits(int g, int i) => g < remapButtons.Count && i >= 0 && i < remapButtons[g].stateList.Count && remapButtons[g].stateList[i];
    bool IsAxisEntry(int g, int i) => g < remapButtons.Count && i >= 0 && i < remapButtons[g].b_Axis.Count && remapButtons[g].b_Axis[i];

    string Message() => txt_PlayerInfoTextProp != null ? txt_PlayerInfoTextProp.returnInfoText() : "";

    /// <summary>The first key code, in the key-code order, that went down this frame (None when no key did).</summary>
    public KeyCode FindTheKeyCodeUpdate()
    {
        var best = KeyCode.None;
        foreach (var k in Input.KeysDownThisFrame)
            if (best == KeyCode.None || k < best) best = k;
        return best;
    }

    /// <summary>Entry currentlySelected of the group waits for its new input; menu navigation stops.</summary>
    public void enableInputRemap(int inputRemapType)
    {
        if (inputRemapType < 0 || inputRemapType >= remapButtons.Count) return;
        var g = remapButtons[inputRemapType];
        int i = currentlySelected;
        if (i < 0 || i >= g.Count) return;
        NormaliseModel();
        g.stateList[i] = true;
        changeStandInputModuleState(NoMoveInMenu, NoMoveInMenu, NoMoveInMenu, NoMoveInMenu);
        var label = LabelOf(g, i);
        var prompt = PromptOf(g, i);
        if (label != null) label.text = prompt != null ? prompt.returnInfoText() : "...";
        Debug.Log("Nagigation disabled");
        RefreshGlyph(inputRemapType, i);
    }

    /// <summary>Entry lastSelected of the group stops waiting and shows its name again; navigation comes back.</summary>
    public void DisableRemap(int inputRemapType)
    {
        if (inputRemapType < 0 || inputRemapType >= remapButtons.Count) return;
        var g = remapButtons[inputRemapType];
        int i = lastSelected;
        if (i < 0 || i >= g.Count) return;
        NormaliseModel();
        g.stateList[i] = false;
        changeStandInputModuleState("MenuNagHorizontal", "MenuNagVertical", "Submit", "Cancel");
        SetName(g, i, g.inputNameList[i]);
        PopRemapToken();
        RefreshGlyph(inputRemapType, i);
    }

    public void newInputForJoystick(int inputRemapType, string newInput) => TakeNewInput(inputRemapType, newInput);
    public void newInputForDesktop(int inputRemapType, string newInput) => TakeNewInput(inputRemapType, newInput);

    void TakeNewInput(int type, string newInput)
    {
        if (type < 0 || type >= remapButtons.Count) return;
        int i = currentlySelected;
        var g = remapButtons[type];
        if (i < 0 || i >= g.Count) return;
        if (checkIfInputAlreadyUsed(type, newInput))
        {
            int other = g.inputNameList.FindIndex(n => n == newInput);
            if (b_OfferSwap && other >= 0 && other != i) OpenConflict(type, i, other, newInput);
            else Tell(Message());
            return;
        }
        Bind(type, i, newInput);
    }

    void Bind(int type, int i, string newInput)
    {
        var g = remapButtons[type];
        g.stateList[i] = false;
        SetName(g, i, newInput);
        Debug.Log("Nagigation enabled");
        RefreshGlyph(type, i);
        if (reactivateRoutine != null) StopRoutine(reactivateRoutine);
        reactivateRoutine = StartRoutine(reactivateNavigation());
    }

    /// <summary>True when another entry of the same group already has this name (groups are compared only with themselves).</summary>
    public bool checkIfInputAlreadyUsed(int inputRemapType, string newInput)
    {
        if (inputRemapType < 0 || inputRemapType >= remapButtons.Count) return false;
        var g = remapButtons[inputRemapType];
        for (int i = 0; i < g.inputNameList.Count; i++)
            if (g.inputNameList[i] == newInput && i != currentlySelected) return true;
        return false;
    }

    public void changeStandInputModuleState(string horizontalAxis, string verticalAxis, string submitButton, string cancelButton)
    {
        if (standInputModule == null) return;
        standInputModule.horizontalAxis = horizontalAxis;
        standInputModule.verticalAxis = verticalAxis;
        standInputModule.submitButton = submitButton;
        standInputModule.cancelButton = cancelButton;
    }

    public IEnumerator reactivateNavigation()
    {
        Debug.Log("reactivate");
        yield return new WaitForSecondsRealtime(0.25f);
        changeStandInputModuleState("MenuNagHorizontal", "MenuNagVertical", "Submit", "Cancel");
        PopRemapToken();
        Input.ResetInputAxes();
        saveInputs();
        reactivateRoutine = null;
    }

    /// <summary>Starts infoPlayer, stopping the one that runs: a newer message replaces the old one.</summary>
    void Tell(string newtext)
    {
        if (infoRoutine != null) StopRoutine(infoRoutine);
        infoRoutine = StartRoutine(infoPlayer(newtext));
    }

    /// <summary>Shows the message for four seconds (started through Tell, which stops the previous one).</summary>
    public IEnumerator infoPlayer(string newtext)
    {
        if (txt_PlayerInfo != null) txt_PlayerInfo.text = newtext;
        yield return new WaitForSecondsRealtime(4f);
        if (txt_PlayerInfo != null) txt_PlayerInfo.text = "";
        infoRoutine = null;
    }

    /// <summary>A "RemapInput" left on top with no entry waiting (a click that started no rebind) would hold the back
    /// handling on this page for good: it is removed.</summary>
    void DropStaleRemapToken()
    {
        if (reactivateRoutine != null || b_ConflictPending) return;
        foreach (var g in remapButtons)
            foreach (var w in g.stateList) if (w) return;
        PopRemapToken();
    }

    static void PopRemapToken()
    {
        var gm = GM;
        if (gm == null || gm.navigationList.Count == 0 || gm.navigationList[^1] != NavRemapInput) return;
        gm.navigationList.RemoveAt(gm.navigationList.Count - 1);
    }

    static Text LabelOf(RemapButtons g, int i)
    {
        var b = i < g.buttonsList.Count ? g.buttonsList[i] : null;
        if (b == null || b.transform.childCount == 0) return null;
        return b.transform.GetChild(0).gameObject.GetComponent<Text>();
    }

    static TextProperties PromptOf(RemapButtons g, int i)
    {
        var b = i < g.buttonsList.Count ? g.buttonsList[i] : null;
        if (b == null || b.transform.childCount == 0) return null;
        return b.transform.GetChild(0).gameObject.GetComponent<TextProperties>();
    }

    // ---- the conflict choice ----

    void OpenConflict(int type, int entry, int other, string newInput)
    {
        conflictGroup = type;
        conflictEntry = entry;
        conflictOther = other;
        conflictInput = newInput;
        // Navigation comes back so that every device can pick one of the two answers.
        changeStandInputModuleState("MenuNagHorizontal", "MenuNagVertical", "Submit", "Cancel");
        if (txt_Conflict != null)
        {
            string format = txt_ConflictTextProp != null ? txt_ConflictTextProp.returnInfoText() : "{0} : {1}";
            txt_Conflict.text = SafeFormat(format, DisplayName(newInput), ActionLabel(type, other));
        }
        if (conflictPanel != null) conflictPanel.SetActive(true);
        if (btnConflictSwap != null) Selection?.SetSelectedGameObject(btnConflictSwap);
        Debug.Log($"Input conflict : {newInput} is used by entry {other} of group {type}");
    }

    static string SafeFormat(string format, string a, string b)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, a, b); }
        catch (FormatException) { return format; }
    }

    /// <summary>While the choice is open: Escape or the gamepad's back button cancels, like the cancel button.</summary>
    void ConflictInput()
    {
        var gm = GM;
        bool back = Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(1);
        if (gm != null && !back)
        {
            int pad = 3;
            if (pad < gm.inputListOfStringGamepadButton.Count && Input.GetKeyDown(gm.inputListOfStringGamepadButton[pad])) back = true;
        }
        if (back) F_ConflictCancel();
    }

    /// <summary>The waiting entry takes the new input and the other entry takes the waiting entry's old one.</summary>
    public void F_ConflictSwap()
    {
        if (!b_ConflictPending) return;
        int type = conflictGroup, entry = conflictEntry, other = conflictOther;
        var g = remapButtons[type];
        string old = g.inputNameList[entry];
        CloseConflict();
        SetName(g, other, old);
        RefreshGlyph(type, other);
        currentlySelected = lastSelected = entry;
        Bind(type, entry, conflictInput);
        SelectEntry(type, entry);
    }

    /// <summary>Both entries keep their bindings; the waiting entry goes back to idle.</summary>
    public void F_ConflictCancel()
    {
        if (!b_ConflictPending) return;
        int type = conflictGroup, entry = conflictEntry;
        CloseConflict();
        lastSelected = entry;
        DisableRemap(type);
        currentlySelected = lastSelected = entry;
        SelectEntry(type, entry);
    }

    void CloseConflict()
    {
        conflictGroup = -1;
        if (conflictPanel != null) conflictPanel.SetActive(false);
        if (txt_Conflict != null) txt_Conflict.text = "";
    }

    void SelectEntry(int type, int entry)
    {
        var b = entry < remapButtons[type].buttonsList.Count ? remapButtons[type].buttonsList[entry] : null;
        if (b != null) Selection?.SetSelectedGameObject(b.gameObject);
    }

    /// <summary>The action an entry serves, from the text beside its button (the row's "Txt_Action"), else its number.</summary>
    string ActionLabel(int type, int i)
    {
        var b = i < remapButtons[type].buttonsList.Count ? remapButtons[type].buttonsList[i] : null;
        var row = b != null ? b.transform.parent : null;
        if (row != null)
            for (int c = 0; c < row.childCount; c++)
            {
                var child = row.GetChild(c).gameObject;
                if (child.name == "Txt_Action" && child.GetComponent<Text>() is { } t) return t.text;
            }
        return "#" + (i + 1);
    }

    static string DisplayName(string inputName) => inputGlyphs.DisplayName(inputName);

    // ---- device panel ----

    /// <summary>Shows the panel of the stored device and selects its device button.</summary>
    public void updateInputPage()
    {
        if (!Preferences.HasKey(KeyInputsType)) Preferences.SetInt(KeyInputsType, 0);
        bool gamepad = Preferences.GetInt(KeyInputsType, 0) != 0;
        // On touch there are no keys to bind: the page shows the subtitle options alone, never a device
        // panel drawn over them.
        var gm = GM;
        if (gm != null && !gm.b_DesktopInputs && page != null && page.subtitlePanel != null)
        {
            page.F_ShowSubtitlePanel();
            return;
        }
        ShowPanel(gamepad, select: true);
    }

    void ShowPanel(bool gamepad, bool select)
    {
        shownGamepad = gamepad;
        var btn = gamepad ? btnJoystick : btnKeyboard;
        if (selectedInputType != null && btn != null)
        {
            var marker = selectedInputType.GetComponent<UIRect>();
            var target = btn.GetComponent<UIRect>();
            if (marker != null && target != null) marker.anchoredPosition = target.anchoredPosition;
        }
        if (keyboardPanel != null) keyboardPanel.SetActive(!gamepad);
        if (joystickPanel != null) joystickPanel.SetActive(gamepad);
        if (select && btn != null) Selection?.SetSelectedGameObject(btn);
        var first = remapButtons[gamepad ? 1 : 3].buttonsList;
        page?.WireTabs(first.Count > 0 ? first[0] : null);
        RefreshAllGlyphs();
    }

    /// <summary>The page follows the device last used: when the manager's mode flips (the device follower or the
    /// options write "InputsType"), the other panel is shown at once, unless a rebind is under way.</summary>
    void FollowDevice(ingameGlobalManager gm)
    {
        if (gm == null) return;
        if (!PageShown || lastDeviceSeen == null) { lastDeviceSeen = gm.b_Joystick; return; }
        if (PageWaiting || b_ConflictPending) return;
        if (gm.b_Joystick == lastDeviceSeen.Value) return;
        lastDeviceSeen = gm.b_Joystick;
        if (shownGamepad == gm.b_Joystick) return;
        var sel = Selection?.currentSelectedGameObject;
        bool onDeviceButton = sel == null || sel == btnKeyboard || sel == btnJoystick;
        ShowPanel(gm.b_Joystick, select: onDeviceButton);
    }

    bool PageShown => (keyboardPanel != null && keyboardPanel.activeInHierarchy) || (joystickPanel != null && joystickPanel.activeInHierarchy);

    /// <summary>Stores the device, applies it and shows its panel.</summary>
    public void F_SetInputType(int inputType)
    {
        Preferences.SetInt(KeyInputsType, inputType);
        GM?.switchKeyboardJoystick();
        ShowPanel(inputType != 0, select: true);
    }

    /// <summary>The page's device tabs: show a device's panel without changing the device in use (the device
    /// follower sets that from the device last touched, and a mouse click would set it straight back).</summary>
    public void F_ShowPanel(int inputType) => ShowPanel(inputType != 0, select: false);

    /// <summary>The menu back prompt of the current device on the player information canvas.</summary>
    public void updateMainMenuTopRightUIInfo()
    {
        var canvas = GM?.canvasPlayerInfos;
        if (canvas != null) canvas.displayAvailableActionOnScreen(true, "");
    }

    /// <summary>Back to the options page, through the back handling.</summary>
    public void backToMenuOptions()
    {
        var gm = GM;
        var back = gm != null ? gm.GetComponent<backInputs>() : null;
        if (back != null) back.MMS_GoToOptionsMenu();
    }

    // ---- menu operations bound to the page's controls ----

    /// <summary>Hover selection through the menu's MainMenu; none while the conflict choice is open (the page
    /// behind it must not take the selection).</summary>
    public void MM_pointerEnterSetSelected(SceneObject newObj)
    {
        if (newObj == null || b_ConflictPending) return;
        var menu = MenuOwner();
        if (menu != null) { menu.F_pointerEnterSetSelected(newObj); return; }
        var sel = Selection;
        if (sel == null || sel.currentSelectedGameObject == newObj) return;
        sel.SetSelectedGameObject(newObj);
    }

    public void MM_playSound(int soundToPlay) => MenuOwner()?.playSound(soundToPlay);

    MainMenu MenuOwner()
    {
        if (mainMenu != null) return mainMenu;
        var o = SceneObject.Find("mainMenu") ?? SceneObject.Find("MainMenuManager");
        mainMenu = o != null ? o.GetComponent<MainMenu>() : null;
        return mainMenu;
    }

    public void MM_newButtonSelected(SceneObject newObj)
    {
        if (GM != null) GM.lastUIButtonSelected = newObj;
    }

    /// <summary>Pushes a navigation token; "RemapInput" is not pushed again when it is already on top.</summary>
    public void MM_addToNavigationList(string navName) => NavigationStacks.Add(navName);

    public void MM_removeToNavigationList() => NavigationStacks.Remove();

    public void MM_addToNavigationButtonList(SceneObject newObj) => NavigationStacks.AddButton(newObj);

    /// <summary>Pops the top button of the button stack, as the menu's own operation does.</summary>
    public void MM_removeToNavigationButtonList() => NavigationStacks.RemoveButton();
}
