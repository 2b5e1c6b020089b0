// inventoryALLEntry: the inventory page of the menu canvas ("inventoryAllEntryManager", tag "inventoryEntry").
// It lists the items the player owns and has not used up, nine to a page, as slot images; a selected slot
// shows the item's name and description, a second selection (keyboard, mouse, gamepad) or the view control
// (touch) shows the item in the 3D viewer. Its own input opens and closes it; the back input closes it (and
// leaves the viewer) through the back routes. While it is open the game is paused and the cursor is free.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class inventoryALLEntry : Behaviour
{
    /// <summary>Largest side, in pixels, of a slot image; larger sprites are scaled down to it, keeping their shape.</summary>
    public const float SlotImageMaxSide = 210f;

    public bool SeeInspector = false;
    public List<Image> listEntry = new();
    public List<Text> listText = new();
    public TextList inventory;
    public SceneObject lastPage;
    public SceneObject nextPage;
    public int currentPage = 0;
    public int howManyENtryByPage = 9;
    public List<int> entryCurrentlyVisibleInInventory = new();
    public Text inventoryTitleTxt;
    public Text inventoryDescriptionTxt;
    public int currentEntryDisplayedOnScreen = 0;
    public UIRect borderObjectSelected;
    public SceneObject showSelectedObject;
    public investigationCam _investigationCam;
    public int inventoryButtonDesktop = 4;
    public int inventoryButtonJoystick = 0;
    public PageGroup canvasInventory;
    public PageGroup canvasGame;
    public SceneObject blackScreen;
    /// <summary>The line that says the page is empty ("No items yet..."), shown while no item is listed.</summary>
    public SceneObject emptyListInfo;

    // The slot the selection frame stands on (-1: none); the frame's own position is layout data.
    int selectedSlot = -1;

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    public override void Start() => StartRoutine(I_Init());

    /// <summary>Waits until the scene is initialised, then lists page <see cref="currentPage"/>.</summary>
    public IEnumerator I_Init()
    {
        while (Gm == null || !Gm.r_InitBool()) yield return null;
        inventory = Gm.currentInventory;
        // The viewer camera is an object of the scene, outside the menu canvas's template: the one the
        // global manager found by name serves when none is set.
        if (_investigationCam == null) _investigationCam = Gm.cameraViewer3D;
        GenerateListOfinventoryEntry(currentPage);
        if (borderObjectSelected != null) borderObjectSelected.gameObject.SetActive(false);
        selectedSlot = -1;
    }

    public override void Update()
    {
        var gm = Gm;
        if (gm == null || !gm.b_InputIsActivated) return;
        bool pressed = gm.b_Joystick ? KeyDown(gm.inputListOfStringGamepadButton, inventoryButtonJoystick) : KeyDown(gm.inputListOfStringKeyboardButton, inventoryButtonDesktop);
        if (!pressed) return;
        var nav = gm.navigationList;
        if (nav.Count > 0 && nav[0] == "MainMenuManager") return;
        string last = nav.Count > 0 ? nav[^1] : null;
        if (last is null or not ("Inventory" or "Viewer3D" or "MultiPages" or "DiaryMultiPages" or "InventoryViewer3D"))
            showInventory(last != "Diary");
        else if (last == "Inventory") HideInventory();
    }

    internal static bool KeyDown(List<KeyCode> keys, int i) => keys != null && i >= 0 && i < keys.Count && Input.GetKeyDown(keys[i]);

    /// <summary>Opens the inventory; with false (replacing the open diary) the states the diary stored are kept.</summary>
    public void showInventory(bool b_saveObjPuzzleNotAvailableState)
    {
        var gm = Gm;
        if (gm == null) return;
        StartRoutine(I_Init());
        OpenMenuPage(gm, canvasInventory, "Inventory", "Diary", b_saveObjPuzzleNotAvailableState);
        var prompts = MenuPrompts(gm);
        prompts?.displayAvailableActionOnScreen(false, false);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(5);
        prompts?.displayAvailableActionOnScreen(false, true);
    }

    internal static iconsInfoInputs MenuPrompts(ingameGlobalManager gm) =>
        gm.canvasMainMenu != null ? gm.canvasMainMenu.GetComponent<iconsInfoInputs>() : null;

    /// <summary>What opening the inventory or the diary shares: the game paused, the page shown in place of
    /// <paramref name="replaces"/> on the navigation list, the cursor confined, movement and reticules off,
    /// and (with <paramref name="hideObjectInfo"/>) the object title, puzzle notes and subtitle hidden.</summary>
    internal static void OpenMenuPage(ingameGlobalManager gm, PageGroup page, string name, string replaces, bool hideObjectInfo)
    {
        if (gm.canvasMobileInputs != null && gm.canvasMobileInputs.activeSelf) gm.canvasMobileInputs.SetActive(false);
        gm.onlyPauseGame();
        var nav = gm.navigationList;
        if (nav.Count > 0 && nav[^1] == replaces) nav.RemoveAt(nav.Count - 1);
        if (gm.canvasMainMenu != null && page != null) gm.canvasMainMenu.GoToOtherPage(page);
        nav.Add(name);
        gm.StartRoutine(gm.changeLockStateConfined(true));
        gm.b_AllowCharacterMovment = false;
        if (gm.reticule != null && gm.reticule.activeSelf && gm.b_DesktopInputs) gm.reticule.SetActive(false);
        if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
        if (gm.b_Joystick && gm.reticuleJoystickImage != null) gm.reticuleJoystickImage.gameObject.SetActive(true);
        var canvas = gm.canvasPlayerInfos;
        if (hideObjectInfo)
        {
            if (canvas != null)
            {
                canvas.deactivateObjTitle();
                canvas.deactivateObjPuzzleNotAvailable();
                canvas.deactivateObjResetPuzzle();
            }
            if (gm.voiceOverManager != null) gm.voiceOverManager.deactivateObSubtitle();
        }
        if (canvas != null) canvas.deactivateIcons(false);
    }

    /// <summary>What closing the inventory or the diary by its own input shares: the game resumed, the game
    /// page back, the page off the navigation list, play or focus restored and the hidden object info shown.</summary>
    internal static void CloseMenuPage(ingameGlobalManager gm, PageGroup canvasGame, bool inventoryRoute)
    {
        gm.onlyUnPauseGame();
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null) canvas.gameObject.SetActive(true);
        if (gm.canvasMobileInputs != null && !gm.canvasMobileInputs.activeSelf && !gm.b_DesktopInputs) gm.canvasMobileInputs.SetActive(true);
        if (gm.canvasMainMenu != null && canvasGame != null) gm.canvasMainMenu.GoToOtherPage(canvasGame);
        var nav = gm.navigationList;
        if (nav.Count > 0) nav.RemoveAt(nav.Count - 1);
        ReturnToPlayOrFocus(gm, inventoryRoute);
        if (canvas != null) canvas.activateIcons();
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(0);
        MenuPrompts(gm)?.displayAvailableActionOnScreen(false, false);
        RestoreRemembered(gm);
    }

    /// <summary>Closes the inventory (its own input; the back input has its own route).</summary>
    public void HideInventory()
    {
        var gm = Gm;
        if (gm == null) return;
        CloseMenuPage(gm, canvasGame, inventoryRoute: true);
        foreach (var slot in listEntry) if (slot != null) slot.gameObject.SetActive(false);
        clearInventoryVisualization();
    }

    /// <summary>The cursor, movement and reticules after a page closes, by whether focus mode is under it.</summary>
    internal static void ReturnToPlayOrFocus(ingameGlobalManager gm, bool inventoryRoute)
    {
        var nav = gm.navigationList;
        bool desktop = gm.b_DesktopInputs;
        if (nav.Count > 0 && nav[^1] == "Focus")
        {
            gm.b_currentCursorVisibility = Cursor.visible;
            if (gm.reticule != null && gm.reticule.activeSelf && desktop)
            {
                gm.StartRoutine(gm.changeLockStateConfined(true));
                gm.b_AllowCharacterMovment = false;
                gm.reticule.SetActive(false);
            }
            else if (inventoryRoute) gm.b_AllowCharacterMovment = false;
            var image = gm.reticuleJoystickImage;
            if (image == null) return;
            bool gamepad = desktop && gm.b_Joystick;
            var canvas = gm.canvasPlayerInfos;
            if (gm.currentPuzzle != null && reticuleGraphicRaycaster.ComponentNamed(gm.currentPuzzle.gameObject, "focusOnly") == null && gamepad)
                image.gameObject.SetActive(canvas == null || !canvas.b_rememberLastState);
            else if (gm.currentobjTranslateRotate != null)
            {
                if (gamepad && !inventoryRoute && gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
                image.gameObject.SetActive(gamepad);
            }
            else image.gameObject.SetActive(false);
        }
        else
        {
            Cursor.visible = true;
            gm.b_currentCursorVisibility = true;
            gm.StartRoutine(gm.changeLockStateLock());
            gm.b_AllowCharacterMovment = true;
            if (gm.reticule != null && !gm.reticule.activeSelf && desktop) gm.reticule.SetActive(true);
            // Back in free play the reticule aims; the gamepad pointer goes away after the diary as after the
            // inventory, so two aims never show at once.
            if (gm.reticuleJoystickImage != null && gm.reticuleJoystickImage.gameObject.activeSelf)
                gm.reticuleJoystickImage.gameObject.SetActive(false);
        }
    }

    internal static void RestoreRemembered(ingameGlobalManager gm)
    {
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null)
        {
            canvas.activateObjTitle();
            canvas.activateObjPuzzleNotAvailable();
            canvas.activateObjResetPuzzle();
        }
        if (gm.voiceOverManager != null) gm.voiceOverManager.activateObSubtitle();
    }

    /// <summary>Fills the slots of page <paramref name="Page"/> with the owned, not used-up items.</summary>
    public void GenerateListOfinventoryEntry(int Page)
    {
        clearInventoryVisualization();
        var gm = Gm;
        entryCurrentlyVisibleInInventory.Clear();
        if (gm != null)
        {
            var owned = gm.currentPlayerInventoryList;
            var shown = gm.currentPlayerInventoryObjectVisibleList;
            for (int i = 0; i < owned.Count; i++)
                if (i < shown.Count && shown[i]) entryCurrentlyVisibleInInventory.Add(owned[i]);
        }
        int n = howManyENtryByPage, count = entryCurrentlyVisibleInInventory.Count, first = Page * n;
        if (nextPage != null) nextPage.SetActive(first + n < count);
        if (lastPage != null) lastPage.SetActive(Page != 0);
        if (emptyListInfo != null) emptyListInfo.SetActive(count == 0);
        var list = inventory ?? gm?.currentInventory;
        for (int i = first; i < first + n; i++)
        {
            int slot = i % n;
            if (slot >= listEntry.Count || listEntry[slot] == null) continue;
            var image = listEntry[slot];
            if (i < count)
            {
                var sprite = list?.r_Sprite(0, entryCurrentlyVisibleInInventory[i]);
                if (sprite != null && image.rect != null)
                {
                    var size = new Vector2(sprite.width, sprite.height);
                    float larger = MathF.Max(size.X, size.Y);
                    if (larger > SlotImageMaxSide) size *= SlotImageMaxSide / larger;
                    image.rect.sizeDelta = size;
                }
                image.sprite = sprite;
                image.gameObject.SetActive(true);
            }
            else image.gameObject.SetActive(false);
        }
    }

    public void F_nextPage() { currentPage++; GenerateListOfinventoryEntry(currentPage); }
    public void F_lastPage() { currentPage--; GenerateListOfinventoryEntry(currentPage); }
    public void InitinventoryAllEntry() => GenerateListOfinventoryEntry(currentPage);

    /// <summary>Selects slot <paramref name="value"/> of the page; selecting it again (not on touch) shows the item.</summary>
    public void showinventoryEntry(int value)
    {
        var gm = Gm;
        int at = value + currentPage * howManyENtryByPage;
        if (gm == null || at < 0 || at >= entryCurrentlyVisibleInInventory.Count) return;
        currentEntryDisplayedOnScreen = entryCurrentlyVisibleInInventory[at];
        if (borderObjectSelected != null && borderObjectSelected.gameObject.activeSelf && selectedSlot == value)
        {
            if (gm.b_DesktopInputs && gm.b_Joystick && gm.reticuleJoystickImage != null && gm.reticuleJoystickImage.gameObject.activeSelf)
                gm.reticuleJoystickImage.gameObject.SetActive(false);
            if (gm.b_DesktopInputs)
            {
                if (blackScreen != null) blackScreen.SetActive(true);
                showItem();
            }
            return;
        }
        var list = inventory ?? gm.currentInventory;
        int L = gm.currentLanguage;
        if (inventoryTitleTxt != null) inventoryTitleTxt.text = list?.r_Title(L, currentEntryDisplayedOnScreen) ?? "";
        if (inventoryDescriptionTxt != null) inventoryDescriptionTxt.text = list?.r_Page(L, currentEntryDisplayedOnScreen, 0) ?? "";
        if (borderObjectSelected != null)
        {
            borderObjectSelected.gameObject.SetActive(true);
            // The frame and the slot images share a parent: the frame takes the selected image's place.
            var slotRect = value < listEntry.Count && listEntry[value] != null ? listEntry[value].rect : null;
            if (slotRect != null) borderObjectSelected.anchoredPosition = slotRect.anchoredPosition;
        }
        selectedSlot = value;
        if (showSelectedObject != null) showSelectedObject.SetActive(list?.r_Entry(0, currentEntryDisplayedOnScreen, "item")?.refGameObject != null);
    }

    /// <summary>Shows the selected item in the 3D viewer ("InventoryViewer3D"); bound to the view control.</summary>
    public void showItem()
    {
        var gm = Gm;
        if (_investigationCam == null || gm == null) return;
        // Already on show (the view control pressed again): a second copy and token would need two backs.
        if (gm.navigationList.Count > 0 && gm.navigationList[^1] == "InventoryViewer3D") return;
        foreach (var slot in listEntry)
            if (slot != null && slot.transform.parent != null) slot.transform.parent.gameObject.SetActive(false);
        _investigationCam.gameObject.SetActive(true);
        var entry = (inventory ?? gm.currentInventory)?.r_Entry(0, currentEntryDisplayedOnScreen, "item");
        if (entry == null || entry.refGameObject == null) return;
        _investigationCam.newObjectToInvestigate(entry.refGameObject, entry.prefabSizeInViewer,
            new Vector3(entry.prefabRotationInViewer.X, entry.prefabRotationInViewer.Y, entry.prefabRotationInViewer.Z), false, false);
        gm.navigationList.Add("InventoryViewer3D");
        MenuPrompts(gm)?.displayAvailableActionOnScreen(true, true);
        Cursor.visible = false;
        gm.b_currentCursorVisibility = false;
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(2);
    }

    /// <summary>Clears the viewer (bound to a UI control).</summary>
    public void hideViewer()
    {
        if (_investigationCam != null) _investigationCam.clearInvestigateView();
    }

    /// <summary>Hides the view control and the selection frame and empties the name and description.</summary>
    public void clearInventoryVisualization()
    {
        if (showSelectedObject != null) showSelectedObject.SetActive(false);
        if (borderObjectSelected != null) borderObjectSelected.gameObject.SetActive(false);
        selectedSlot = -1;
        if (inventoryTitleTxt != null) inventoryTitleTxt.text = "";
        if (inventoryDescriptionTxt != null) inventoryDescriptionTxt.text = "";
    }
}
