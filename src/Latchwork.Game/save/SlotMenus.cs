// Slot menus of the main menu. LoadAndCreateMenu writes the three slot labels (the date a used slot was
// started, or the localised "empty" label), starts a new game in an empty slot, asks on the page
// "SlotAlreadyExist" before overwriting a used one, and loads a used slot; its optional load buttons are
// available only for used slots. ContinueGame enables a start
// button once a hidden button was pressed; F_PlayerPrefs stores the input device choice.
// Needs: the global manager and its SaveAndLoadManager, TextProperties, Menu_Manager, the preference store.
using Latchwork.Engine;

namespace Latchwork.Game;

public class LoadAndCreateMenu : Behaviour
{
    public List<Text> ListOfUIText = new();
    public Menu_Manager menuManager;
    public int currentSelectedSlot;
    /// <summary>Optional load buttons, one per slot: each is available only while its slot is used.</summary>
    public List<Button> ListOfLoadButtons = new();

    static ingameGlobalManager GM => ingameGlobalManager.instance;
    static SaveAndLoadManager Saves => GM != null ? GM.saveAndLoadManager : null;

    Text SlotText(int slot) => ListOfUIText != null && slot >= 0 && slot < ListOfUIText.Count ? ListOfUIText[slot] : null;

    static string EmptyLabel(Text t)
    {
        var tp = t != null ? t.GetComponent<TextProperties>() : null;
        return tp != null ? tp.returnInfoText() : SaveRecords.EmptySlot;
    }

    /// <summary>A slot is used when its label differs from its localised empty label.</summary>
    public bool IsSlotUsed(int slot)
    {
        var t = SlotText(slot);
        return t != null && t.text != EmptyLabel(t);
    }

    public void LoadSlotInformation()
    {
        var saves = Saves;
        if (saves == null) return;
        var fields = SaveRecords.SplitSlots(saves.F_Load_SlotInformation(), out _);
        for (int i = 0; i < ListOfUIText.Count && i < fields.Length; i++)
        {
            var t = ListOfUIText[i];
            if (t == null) continue;
            t.text = fields[i] == SaveRecords.EmptySlot ? EmptyLabel(t) : fields[i];
        }
        UpdateLoadButtons();
    }

    /// <summary>A load button of an empty slot is unavailable; a selection left on one moves to the first available
    /// one, or below the slots when none is.</summary>
    void UpdateLoadButtons()
    {
        if (ListOfLoadButtons == null || ListOfLoadButtons.Count == 0) return;
        Button firstAvailable = null;
        bool selectionUnavailable = false;
        var selection = SelectionSystem.current;
        for (int i = 0; i < ListOfLoadButtons.Count; i++)
        {
            var b = ListOfLoadButtons[i];
            if (b == null) continue;
            b.interactable = IsSlotUsed(i);
            if (b.interactable && firstAvailable == null) firstAvailable = b;
            if (!b.interactable && selection != null && selection.currentSelectedGameObject == b.gameObject) selectionUnavailable = true;
        }
        if (!selectionUnavailable) return;
        if (firstAvailable != null) selection.SetSelectedGameObject(firstAvailable.gameObject);
        else StartRoutine(SelectBelow(selection.currentSelectedGameObject));
    }

    /// <summary>No slot to load: once the page is laid out, the next available control below the slots (the
    /// page's back button) takes the selection, if it is still on the unavailable one.</summary>
    System.Collections.IEnumerator SelectBelow(SceneObject from)
    {
        yield return null;
        var selection = SelectionSystem.current;
        if (selection == null || from == null || selection.currentSelectedGameObject != from) yield break;
        var below = from.GetComponent<Selectable>()?.FindSelectableOnDown();
        if (below != null) selection.SetSelectedGameObject(below.gameObject);
    }

    public void SaveSlotInformation(int slotNumber)
    {
        currentSelectedSlot = slotNumber;
        var t = SlotText(slotNumber);
        var gm = GM;
        if (t == null || gm == null) return;
        gm.currentSaveSlot = slotNumber;
        if (!IsSlotUsed(slotNumber) || menuManager == null)
        {
            string date = SaveRecords.SlotDate(Application.UtcNow);
            if (Saves != null) Saves.F_Save_SlotInformation(slotNumber, date, true);
            t.text = date;
        }
        else
        {
            menuManager.GoToOtherPageWithHisName("SlotAlreadyExist");
            gm.navigationList.Add("SlotAlreadyExist");
        }
    }

    public void EraseAndReplaceSaveSlot()
    {
        var gm = GM;
        if (gm == null) return;
        currentSelectedSlot = gm.currentSaveSlot;
        if (Saves != null) Saves.EraseAndReplaceSaveSlot(currentSelectedSlot);
    }

    public void LoadGame(int slotNumber)
    {
        currentSelectedSlot = slotNumber;
        var gm = GM;
        if (gm == null || !IsSlotUsed(slotNumber)) return;
        gm.currentSaveSlot = slotNumber;
        if (gm.saveAndLoadManager != null) gm.saveAndLoadManager.LoadGameFromSlot(slotNumber);
    }
}

public class ContinueGame : Behaviour
{
    public const string StartButtonKey = "startButton";
    public Button startButton;

    public override void Start()
    {
        if (startButton != null) startButton.interactable = Preferences.GetInt(StartButtonKey, 0) != 0;
    }

    public void HiddenButton()
    {
        Preferences.SetInt(StartButtonKey, 1);
        Preferences.Save();
    }
}

public class F_PlayerPrefs : Behaviour
{
    public void SetInputType(int inputType)
    {
        Preferences.SetInt("InputsType", inputType);
        var gm = ingameGlobalManager.instance;
        if (gm != null) gm.switchKeyboardJoystick();
    }
}
