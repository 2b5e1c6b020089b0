// Placeholders for components that other parts of the game build (focus camera, back handling, doors,
// options). Each keeps only the names the game calls and does nothing (the back handler already leaves
// the interaction screens and the puzzle's focus), so the game runs and is tested today; when the real
// component lands, its class replaces the one here (delete the placeholder in the same change).
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Placeholder: the focus camera.</summary>
public class focusCamEffect : Behaviour
{
    public Transform targetFocusCamera;
    public bool b_MovementEnded = true;
    public void MoveCameraToFocusPosition(Transform trans, bool b_ActivateDoubleTapIcon) { }
    public void MoveCameraToDefaultPosition() { }
    public void Init() { }
    /// <summary>Eight fields: target name, stored position x, y, z, stored rotation x, y, z, w.</summary>
    public string saveFocusModeInformations() => "null,0,0,0,0,0,0,1";
    public void loadFocusModeInformations(List<string> s_Datas) { }
}

/// <summary>Placeholder: back and pause navigation. Until the real handler lands, the back key (keyboard
/// button 6), the right mouse button, the gamepad back button (gamepad button 3) and a double tap leave the
/// interaction screens through <see cref="InteractionBackRoutes.GoBack"/>, the call the handler makes for them,
/// close the clue screen and leave focus (only the puzzle's part: token, the puzzle's exit, the current
/// puzzle cleared).</summary>
public class backInputs : Behaviour
{
    public void ExitFocusMode()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) return;
        if (gm.navigationList.Count > 0) gm.navigationList.RemoveAt(gm.navigationList.Count - 1);
        if (gm.currentPuzzle != null) gm.currentPuzzle.F_PuzzleInsideDoorOrDrawerExit(null);
        gm.currentPuzzle = null;
        gm.currentFocusedGameObject = null;
        gm.b_dragAndDropActivated = false;
    }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated) return;
        if (gm.navigationList.Count == 0) return;
        var finger = gm.mobileInputFinger != null ? gm.mobileInputFinger : GetComponent<mobileInputsFingerMovement>();
        bool back = !gm.b_DesktopInputs ? finger != null && finger.checkDoubleTap()
            : gm.b_Joystick ? inventoryALLEntry.KeyDown(gm.inputListOfStringGamepadButton, 3)
            : inventoryALLEntry.KeyDown(gm.inputListOfStringKeyboardButton, 6) || Input.GetMouseButtonDown(1);
        if (!back) return;
        string top = gm.navigationList[^1];
        if (top == "Focus") { if (gm._focusCamEffect == null || gm._focusCamEffect.b_MovementEnded) ExitFocusMode(); }
        else if (top == "Clue") gm.canvasPlayerInfos?.obj_Grp_InfoPuzzle?.GetComponent<Tulm_ClueButton>()?.Tulm_HideClueUI();
        else InteractionBackRoutes.GoBack();
    }
}

/// <summary>Placeholder (comes with the focus camera): an entry reference into a text list or the inventory.</summary>
public class idList
{
    public int ID;
    public int uniqueID;
}

/// <summary>Placeholder: the focus-only view.</summary>
public class focusOnly : Behaviour { }

/// <summary>Placeholder: doors, drawers and lids.</summary>
public class objTranslateRotate : Behaviour
{
    public bool b_FocusMode_Desktop;
    public bool b_FocusMode_Mobile;
    public void MoveObject() { }
}

/// <summary>Placeholder: the options menu (language and subtitles).</summary>
public class GameOptionsManager : Behaviour
{
    public void initData() { }
}
