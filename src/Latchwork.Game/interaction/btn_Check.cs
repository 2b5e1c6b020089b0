// btn_Check and btn_Puzzle: what an object icon does when clicked. btn_Check takes an item into the
// inventory and shows it in the 3D viewer, takes a document into the diary and opens it in the in-game
// reader, or moves a door or drawer; it can also show the object's title on the icon. btn_Puzzle asks a
// puzzle's access conditions for focus. Clicks come from the reticule (mouse, gamepad) or from the icon's own
// button (touch), which content binds to the same operations.
using Latchwork.Engine;

namespace Latchwork.Game;

public class btn_Check : Behaviour
{
    public SceneObject objRef;
    public int index;
    public Text descriptionTxt;
    public variousVoiceOverMethods variousVoiceOverMethods;
    public bool b_showTitle;

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    /// <summary>Called by the player information canvas when it makes the icon.</summary>
    public void SetupButton(SceneObject newRef, int newIndex, bool b_showTitleOnUIButton)
    {
        objRef = newRef;
        index = newIndex;
        b_showTitle = b_showTitleOnUIButton;
        if (b_showTitle) updateText();
        else if (descriptionTxt != null) descriptionTxt.text = "";
    }

    /// <summary>Writes the entry's title in the current language on the icon (after a language change too).</summary>
    public void updateText()
    {
        var gm = Gm;
        if (!b_showTitle || descriptionTxt == null || index == -1 || objRef == null || gm == null) return;
        var list = ListOf(objRef);
        if (list != null && (list == gm.currentInventory || list == gm.currentDiary || list == gm.currentFeedback))
            descriptionTxt.text = list.r_Title(gm.currentLanguage, index);
    }

    static TextList ListOf(SceneObject obj)
    {
        var tp = obj != null ? obj.GetComponent<TextProperties>() : null;
        return tp != null ? tp.r_TextList() : null;
    }

    /// <summary>A click on an item or document icon: takes it and shows it in the viewer or the reader.</summary>
    public void VisualizeGameobject()
    {
        var gm = Gm;
        if (gm == null || objRef == null) return;
        var voice = objRef.GetComponent<VoiceProperties>();
        if (voice != null && voice.r_TextList() != null && voice.r_TextList() == gm.currentDiary)
        {
            variousVoiceOverMethods = gameObject.GetComponent<variousVoiceOverMethods>() ?? gameObject.AddComponent<variousVoiceOverMethods>();
            variousVoiceOverMethods.voiceOver(objRef);
        }
        InitDoubleTap(gm);
        if (gm.cameraViewer3D == null)
        {
            Debug.Log("Info : You need to connect cameraShowObject to the ingameGlobalManager");
            return;
        }
        var list = ListOf(objRef);
        if (list != null && list == gm.currentInventory) ShowItem(gm, list);
        else ShowDocument(gm, list);
    }

    void ShowItem(ingameGlobalManager gm, TextList list)
    {
        var first = list.r_Entry(0, index, "item");
        if (first == null || first.itemType != 0) return;
        addEntryToTheInventory();
        gm.cameraViewer3D.gameObject.SetActive(true);
        var clicked = objRef;
        if (first.refGameObject != null) objRef = first.refGameObject;
        gm.cameraViewer3D.newObjectToInvestigate(objRef, first.prefabSizeInViewer, first.prefabRotationInViewer, true, false);
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null && canvas.txt3DViewer != null)
        {
            canvas.txt3DViewer.gameObject.SetActive(true);
            canvas.txt3DViewer.text = list.r_Title(gm.currentLanguage, index);
        }
        HideTree(clicked, deactivateWithoutRenderer: true);
        if (canvas != null)
        {
            HideOverlay(gm, canvas);
            gm.StartRoutine(gm.changeLockStateConfined(false));
        }
        gm.navigationList.Add("Viewer3D");
        MenuPrompts(gm, true, true);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(2);
    }

    void ShowDocument(ingameGlobalManager gm, TextList list)
    {
        var menu = gm.canvasMainMenu;
        if (menu == null) return;
        var page = menu.r_PageByName("Game_ObjectReader");
        if (page != null)
        {
            if (list != null && list == gm.currentDiary) addEntryToTheDiary();
            // The reader reads the entry from the list that holds it (a feedback text from the feedback list);
            // a document bound to no loaded list falls back to the diary.
            var readerList = list ?? gm.currentDiary;
            if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
            if (gm.reticuleJoystickImage != null && gm.b_DesktopInputs && gm.b_Joystick) gm.reticuleJoystickImage.gameObject.SetActive(true);
            gm.b_AllowCharacterMovment = false;
            if (gm.Game_ObjectReader != null) gm.Game_ObjectReader.showDiaryEntry(index, readerList);
            menu.GoToOtherPage(page);
            gm.StartRoutine(gm.changeLockStateConfined(true));
        }
        HideTree(objRef, deactivateWithoutRenderer: false);
        if (gm.canvasPlayerInfos != null) HideOverlay(gm, gm.canvasPlayerInfos);
        gm.navigationList.Add("MultiPages");
        MenuPrompts(gm, false, true);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(3);
    }

    /// <summary>Hides the object icons, the touch controls and the desktop reticule while a page or the viewer is open.</summary>
    static void HideOverlay(ingameGlobalManager gm, UIVariousFunctions canvas)
    {
        canvas.deactivateIcons(false);
        if (gm.canvasMobileInputs != null && gm.canvasMobileInputs.activeSelf) gm.canvasMobileInputs.SetActive(false);
        if (gm.reticule != null && gm.reticule.activeSelf && gm.b_DesktopInputs) gm.reticule.SetActive(false);
    }

    /// <summary>Switches off the renderers of <paramref name="root"/> and below; a descendant without one is deactivated when asked.</summary>
    static void HideTree(SceneObject root, bool deactivateWithoutRenderer)
    {
        if (root == null) return;
        var own = root.GetComponent<Renderer>();
        if (own != null) own.enabled = false;
        foreach (var t in Below(root.transform))
        {
            var r = t.gameObject.GetComponent<Renderer>();
            if (r != null) r.enabled = false;
            else if (deactivateWithoutRenderer) t.gameObject.SetActive(false);
        }
    }

    static IEnumerable<Transform> Below(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            yield return c;
            foreach (var d in Below(c)) yield return d;
        }
    }

    static void MenuPrompts(ingameGlobalManager gm, bool select, bool back)
    {
        var prompts = gm.canvasMainMenu != null ? gm.canvasMainMenu.GetComponent<iconsInfoInputs>() : null;
        if (prompts != null) prompts.displayAvailableActionOnScreen(select, back);
    }

    static void InitDoubleTap(ingameGlobalManager gm)
    {
        var finger = gm.GetComponent<mobileInputsFingerMovement>();
        if (finger != null) finger.initDoubleTap();
    }

    /// <summary>Adds the item to the owned list with its visible flag and an "Inventory" notice (once, listed items only).</summary>
    public void addEntryToTheInventory()
    {
        var gm = Gm;
        var list = gm != null ? gm.currentInventory : null;
        if (list == null || !list.r_Available(0, index) || gm.currentPlayerInventoryList.Contains(index)) return;
        Notice(gm)?.playAnimInfo(list.r_Title(gm.currentLanguage, index), "Inventory");
        gm.currentPlayerInventoryList.Add(index);
        gm.currentPlayerInventoryObjectVisibleList.Add(true);
    }

    /// <summary>Adds the document to the diary with a "Diary" notice (once, listed documents only).</summary>
    public void addEntryToTheDiary()
    {
        var gm = Gm;
        var list = gm != null ? gm.currentDiary : null;
        if (list == null || !list.r_Available(0, index) || gm.currentPlayerDiaryList.Contains(index)) return;
        Notice(gm)?.playAnimInfo(list.r_Title(gm.currentLanguage, index), "Diary");
        gm.currentPlayerDiaryList.Add(index);
    }

    static infoUI Notice(ingameGlobalManager gm) => gm.canvasPlayerInfos != null ? gm.canvasPlayerInfos._infoUI : null;

    /// <summary>A click on a door or drawer icon: the first objTranslateRotate at or above the object moves.</summary>
    public void ObjTranslateRotate()
    {
        var gm = Gm;
        if (gm == null) return;
        InitDoubleTap(gm);
        var mover = objRef != null ? objRef.GetComponentInParent<objTranslateRotate>() : null;
        if (mover == null) return;
        bool desktop = gm.b_DesktopInputs;
        if ((mover.b_FocusMode_Desktop && desktop) || (mover.b_FocusMode_Mobile && !desktop)) gm.currentobjTranslateRotate = mover;
        mover.MoveObject();
    }
}

public class btn_Puzzle : Behaviour
{
    public SceneObject currentPuzzle;

    /// <summary>Asks the puzzle's access conditions for focus; nothing while focus mode is already on.</summary>
    public void focusPuzzle()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || gm.b_focusModeIsActivated || currentPuzzle == null) return;
        var access = currentPuzzle.GetComponent<conditionsToAccessThePuzzle>();
        if (access != null) access.F_ActivateFocus(currentPuzzle);
    }
}
