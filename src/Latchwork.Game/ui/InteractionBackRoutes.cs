// InteractionBackRoutes: the back-input routes out of the screens this folder owns, one per navigation token:
//   "Viewer3D"          GoBackFrom3DViewerToGame()           the viewer opened on a taken item
//   "MultiPages"        GoBackFromInGameMultiPageToGame()    the in-game reader
//   "InventoryViewer3D" GoBackFrom3DViewerToInventoryUI()    an inventory item in the viewer (the inventory stays open)
//   "DiaryMultiPages"   GoBackFromInGameMultiPageToDiaryUI() a document read in the diary (the diary stays open)
//   "Inventory"         GoBackFromInventoryToGame()          the inventory page
//   "Diary"             GoBackFromDiaryToGame()              the diary page
// GoBack() pops the top token through its route and answers whether it handled it. The back and pause handler
// calls these for its back key, right click, gamepad back button and double tap; each step checks for absent
// objects, so a scene without a viewer, a menu canvas or a reader still unwinds.
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>
/// The routes share one order: the token comes off the navigation list first, because the later
/// steps read the new top to learn whether focus mode lies underneath. Routes that return to the
/// game end by calling onlyUnPauseGame; the two that return to the inventory or the diary do not
/// call it, since a menu page stays open.
/// </summary>
public static class InteractionBackRoutes
{
    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    /// <summary>Leaves the screen named by the top navigation token when it is one of this folder's; false otherwise.</summary>
    public static bool GoBack()
    {
        var gm = Gm;
        if (gm == null || gm.navigationList.Count == 0) return false;
        // Only the last token is compared and nothing is removed here, as popping belongs to the
        // route. With the list "Focus", "Viewer3D" the viewer route runs and leaves "Focus" on
        // top; a further call then reaches the default, returns false and leaves the list
        // untouched for the caller to handle.
        switch (gm.navigationList[^1])
        {
            case "MultiPages": GoBackFromInGameMultiPageToGame(); return true;
            case "Viewer3D": GoBackFrom3DViewerToGame(); return true;
            case "InventoryViewer3D": GoBackFrom3DViewerToInventoryUI(); return true;
            case "DiaryMultiPages": GoBackFromInGameMultiPageToDiaryUI(); return true;
            case "Diary": GoBackFromDiaryToGame(); return true;
            case "Inventory": GoBackFromInventoryToGame(); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Removes whatever token is last without checking its name, so a route called directly must
    /// match the screen on top. An empty list is left alone.
    /// </summary>
    static void Pop(ingameGlobalManager gm) { if (gm.navigationList.Count > 0) gm.navigationList.RemoveAt(gm.navigationList.Count - 1); }
    /// <summary>
    /// Meaningful only after Pop: before it, the top is still the token of the screen being left,
    /// and the answer would be false even with "Focus" below.
    /// </summary>
    static bool InFocus(ingameGlobalManager gm) => gm.navigationList.Count > 0 && gm.navigationList[^1] == "Focus";
    static void Sound(ingameGlobalManager gm, int n) { if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(n); }
    /// <summary>
    /// Can yield null, which is why callers use the null-conditional call.
    /// </summary>
    static iconsInfoInputs Prompts(ingameGlobalManager gm) => inventoryALLEntry.MenuPrompts(gm);

    /// <summary>Prompts and gamepad pointer after leaving the viewer or the reader: the back prompt in focus mode, none outside.</summary>
    static void PromptsAfterLeaving(ingameGlobalManager gm)
    {
        if (InFocus(gm))
        {
            Prompts(gm)?.displayAvailableActionOnScreen(false, true);
            var image = gm.reticuleJoystickImage;
            // The pointer is centred only when it was hidden, so one already on screen keeps its
            // place. The halves are integer divisions: 1920 by 1080 gives 960, 540.
            if (gm.b_DesktopInputs && gm.b_Joystick && image != null && !image.gameObject.activeSelf)
            {
                if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
                image.gameObject.SetActive(true);
            }
        }
        else Prompts(gm)?.displayAvailableActionOnScreen(false, false);
    }

    /// <summary>The gamepad pointer after a page closes: shown for a playable focused puzzle or a focused door on gamepad, else hidden.</summary>
    static void GamepadPointerRule(ingameGlobalManager gm)
    {
        var image = gm.reticuleJoystickImage;
        if (image == null) return;
        bool gamepad = gm.b_DesktopInputs && gm.b_Joystick;
        var canvas = gm.canvasPlayerInfos;
        // The remembered flag holds whether the puzzle-not-available object was showing when it
        // was hidden, so such a puzzle gets no pointer. A puzzle with a focusOnly component, or
        // play without a gamepad, falls through to the door test and, with no door either, to
        // hidden.
        if (gm.currentPuzzle != null && reticuleGraphicRaycaster.ComponentNamed(gm.currentPuzzle.gameObject, "focusOnly") == null && gamepad)
            image.gameObject.SetActive(canvas == null || !canvas.b_rememberLastState);
        else if (gm.currentobjTranslateRotate != null) image.gameObject.SetActive(gamepad);
        else image.gameObject.SetActive(false);
    }

    public static void GoBackFromInGameMultiPageToGame()
    {
        var gm = Gm;
        if (gm == null) return;
        Pop(gm);
        // Besides switching to the "Game" page, this starts the icon routine and, outside focus
        // mode, gives movement and reticule back to the player.
        if (gm.canvasPlayerInfos != null) gm.canvasPlayerInfos.hideMultiPage();
        PromptsAfterLeaving(gm);
        inventoryALLEntry.RestoreRemembered(gm);
        // Runs after PromptsAfterLeaving and has the last word: a pointer switched on there is
        // hidden again when neither a playable puzzle nor a door is in focus.
        GamepadPointerRule(gm);
        Sound(gm, 0);
        gm.onlyUnPauseGame();
    }

    public static void GoBackFrom3DViewerToGame()
    {
        var gm = Gm;
        if (gm == null) return;
        Pop(gm);
        // Needs the token popped already: hideViewer looks for "Focus" on top to decide whether to
        // bring back the cursor or the gamepad pointer, and would find "Viewer3D" otherwise.
        if (gm.canvasPlayerInfos != null) gm.canvasPlayerInfos.hideViewer();
        PromptsAfterLeaving(gm);
        Sound(gm, 0);
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null && canvas.txt3DViewer != null) canvas.txt3DViewer.text = "";
        if (canvas != null)
        {
            // Both calls put the object back to its remembered state and then clear the flag, so
            // an object that was hidden before the viewer opened stays hidden.
            canvas.activateObjPuzzleNotAvailable();
            canvas.activateObjResetPuzzle();
        }
        if (gm.voiceOverManager != null) gm.voiceOverManager.activateObSubtitle();
        gm.onlyUnPauseGame();
    }

    public static void GoBackFrom3DViewerToInventoryUI()
    {
        var gm = Gm;
        if (gm == null) return;
        Pop(gm);
        var cam = SceneObject.Find("CamShowObject");
        var viewer = cam != null ? cam.GetComponent<investigationCam>() : null;
        if (viewer != null)
        {
            viewer.clearInvestigateView();
            cam.SetActive(false);
        }
        if (gm.canvasMainMenu != null)
            foreach (var page in gm.canvasMainMenu.List_GroupCanvas)
            {
                if (page == null || page.gameObject.name != "Inventory") continue;
                var black = FindBelow(page.transform, "BlackScreen");
                if (black != null) black.gameObject.SetActive(false);
            }
        var holder = SceneObject.FindWithTag("inventoryEntry");
        var inventory = holder != null ? holder.GetComponent<inventoryALLEntry>() : null;
        if (inventory != null)
            foreach (var slot in inventory.listEntry)
                if (slot != null && slot.transform.parent != null) slot.transform.parent.gameObject.SetActive(true);
        Prompts(gm)?.displayAvailableActionOnScreen(false, true);
        // Touch play takes this branch too, since only desktop input with a joystick counts as
        // gamepad. The manager's own visibility flag is set along with the cursor so that the two
        // agree.
        if (!(gm.b_DesktopInputs && gm.b_Joystick))
        {
            Cursor.visible = true;
            gm.b_currentCursorVisibility = true;
        }
        else if (gm.reticuleJoystickImage != null && !gm.reticuleJoystickImage.gameObject.activeSelf)
        {
            if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
            gm.reticuleJoystickImage.gameObject.SetActive(true);
        }
        Sound(gm, 0);
    }

    /// <summary>
    /// Depth-first search that returns the first match in child order, or null. The root itself is
    /// not tested, and inactive children are not skipped.
    /// </summary>
    static Transform FindBelow(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            if (c.gameObject.name == name) return c;
            var d = FindBelow(c, name);
            if (d != null) return d;
        }
        return null;
    }

    public static void GoBackFromInGameMultiPageToDiaryUI()
    {
        var gm = Gm;
        if (gm == null) return;
        var holder = SceneObject.Find("diaryAllEntryManager");
        var diary = holder != null ? holder.GetComponent<diaryALLEntry>() : null;
        // With a diary manager in the scene the step back is left to showDiaryMultiPages, and this
        // route does not pop. Only the fallback pops the token and opens the diary page itself.
        if (diary != null) diary.showDiaryMultiPages();
        else
        {
            Pop(gm);
            var page = gm.canvasMainMenu != null ? gm.canvasMainMenu.r_PageByName("Diary_All_Entry") : null;
            if (page != null) gm.canvasMainMenu.GoToOtherPage(page);
            Prompts(gm)?.displayAvailableActionOnScreen(false, true);
        }
        Sound(gm, 0);
    }

    public static void GoBackFromDiaryToGame() => ClosePage(inventoryRoute: false);
    public static void GoBackFromInventoryToGame() => ClosePage(inventoryRoute: true);

    /// <summary>
    /// The flag separates the two pages in two places: stopping movement in focus mode, and
    /// clearing the inventory's slots at the end.
    /// </summary>
    static void ClosePage(bool inventoryRoute)
    {
        var gm = Gm;
        if (gm == null) return;
        if (!gm.b_DesktopInputs && gm.canvasMobileInputs != null && !gm.canvasMobileInputs.activeSelf) gm.canvasMobileInputs.SetActive(true);
        Pop(gm);
        var game = gm.canvasMainMenu != null ? gm.canvasMainMenu.r_PageByName("Game") : null;
        if (game != null) gm.canvasMainMenu.GoToOtherPage(game);
        bool desktop = gm.b_DesktopInputs;
        bool reticuleShown;
        if (InFocus(gm))
        {
            // Reads the reticule before it is switched off further down; testing it after that
            // would make this branch unreachable.
            if (gm.reticule != null && gm.reticule.activeSelf && desktop)
            {
                gm.b_currentCursorVisibility = Cursor.visible;
                gm.StartRoutine(gm.changeLockStateConfined(true));
                gm.b_AllowCharacterMovment = false;
            }
            else if (inventoryRoute) gm.b_AllowCharacterMovment = false;
            reticuleShown = false;
        }
        else
        {
            gm.StartRoutine(gm.changeLockStateLock());
            gm.b_AllowCharacterMovment = true;
            reticuleShown = true;
        }
        if (desktop && gm.reticule != null && gm.reticule.activeSelf != reticuleShown) gm.reticule.SetActive(reticuleShown);
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null)
        {
            if (!canvas.gameObject.activeSelf) canvas.gameObject.SetActive(true);
            // The icons return at the end of the frame, when the routine also drops those of
            // examined objects the player now owns.
            canvas.activateIcons();
        }
        Sound(gm, 0);
        gm.onlyUnPauseGame();
        GamepadPointerRule(gm);
        // Clears both prompts even in focus mode, unlike the viewer and reader routes, which keep
        // the back prompt there.
        Prompts(gm)?.displayAvailableActionOnScreen(false, false);
        inventoryALLEntry.RestoreRemembered(gm);
        if (inventoryRoute)
        {
            var holder = SceneObject.FindWithTag("inventoryEntry");
            var inventory = holder != null ? holder.GetComponent<inventoryALLEntry>() : null;
            if (inventory != null)
            {
                // Switches off the slots themselves, whereas the return from the viewer switches
                // on their parents.
                foreach (var slot in inventory.listEntry) if (slot != null) slot.gameObject.SetActive(false);
                inventory.clearInventoryVisualization();
            }
        }
    }
}
