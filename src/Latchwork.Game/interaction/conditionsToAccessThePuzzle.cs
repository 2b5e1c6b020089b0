// conditionsToAccessThePuzzle: the gate between a click on a puzzle's icon and the puzzle taking input. It
// glides the camera into the puzzle's focus view, then checks the needed inventory items and the extra
// method-list conditions. Playable: the reset and clue buttons show, the needed items leave the inventory
// viewer and b_PuzzleIsActivated rises (every puzzle kind polls it). Not playable: the not-available notice,
// and a feedback line when configured. It also becomes the manager's current puzzle and, for a gamepad,
// centres the pointer. A generic action object skips the camera and runs its Tulm_Generic actions at once.
// Needs: the global manager, the focus camera, the player information canvas (under "Grp_Canvas").
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class conditionsToAccessThePuzzle : Behaviour
{
    public bool b_PuzzleIsActivated = false;
    public SceneObject iconPuzzleNotAvailable;
    public SceneObject iconResetPuzzle;
    public SceneObject iconMobile_ExitPuzzle;
    public SceneObject iconPuzzleClue;
    public Tulm_Clue objClueBox;
    public bool b_OnlyFocus;
    public bool b_Generic;
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public CallMethods callMethods;
    public actionsWhenPuzzleIsSolved _actionsWhenPuzzleIsSolved;
    public List<idList> inventoryIDList = new() { new idList() };
    public bool b_feedbackActivated;
    public List<idList> feedbackIDList = new() { new idList() };
    public bool b_ActivateDoubleTapIcon = true;

    UIVariousFunctions canvas;

    CallMethods Calls => callMethods ??= new CallMethods(this, nameof(methodsList));

    /// <summary>Before the first frame: the solved actions, the canvas buttons and this puzzle's clue box.</summary>
    public override void Start()
    {
        if (_actionsWhenPuzzleIsSolved == null) _actionsWhenPuzzleIsSolved = GetComponent<actionsWhenPuzzleIsSolved>();
        var group = SceneObject.Find("Grp_Canvas");
        if (group != null)
        {
            var canvasObject = Below(group.transform, "Canvas_PlayerInfos");
            canvas = canvasObject != null ? canvasObject.GetComponent<UIVariousFunctions>() : null;
            var clue = Below(group.transform, "btn_Clue");
            if (clue != null) iconPuzzleClue = clue;
        }
        if (canvas != null)
        {
            if (canvas.obj_PuzzleNotAvailable != null) iconPuzzleNotAvailable = canvas.obj_PuzzleNotAvailable;
            if (canvas.obj_ResetPuzzle != null) iconResetPuzzle = canvas.obj_ResetPuzzle;
            if (canvas.obj_Btn_Mobile_ExitPuzzle != null) iconMobile_ExitPuzzle = canvas.obj_Btn_Mobile_ExitPuzzle;
        }
        var box = Below(transform, "ClueBox");
        if (box != null && box != gameObject) objClueBox = box.GetComponent<Tulm_Clue>();
    }

    /// <summary>The first object named <paramref name="name"/> below <paramref name="root"/>, inactive ones included.</summary>
    static SceneObject Below(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child.gameObject;
            var deeper = Below(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>The puzzle icon's click: focus on this puzzle (a generic object only checks, at once).</summary>
    public void F_ActivateFocus(SceneObject currentPuzzle)
    {
        if (b_Generic)
        {
            checkIfPuzzleIsAvailable();
            return;
        }
        var gm = ingameGlobalManager.instance;
        if (gm != null) gm.navigationList.Add("Focus");
        enterFocusMode(currentPuzzle, true);
    }

    /// <summary>A door or drawer that holds this puzzle opened in focus mode: no camera move of its own.</summary>
    public void F_PuzzleInsideDoorOrDrawer(SceneObject currentPuzzle) => enterFocusMode(currentPuzzle, false);

    /// <summary>Leaving focus: the puzzle's buttons hide and it stops taking input.</summary>
    public void F_PuzzleInsideDoorOrDrawerExit(SceneObject currentPuzzle)
    {
        if (iconPuzzleNotAvailable != null) iconPuzzleNotAvailable.SetActive(false);
        if (iconResetPuzzle != null) iconResetPuzzle.SetActive(false);
        if (iconPuzzleClue != null && objClueBox != null) iconPuzzleClue.SetActive(false);
        var gm = ingameGlobalManager.instance;
        if (gm != null && !gm.b_DesktopInputs && iconMobile_ExitPuzzle != null) iconMobile_ExitPuzzle.SetActive(false);
        b_PuzzleIsActivated = false;
    }

    public void enterFocusMode(SceneObject currentPuzzle, bool b_StartFocus)
    {
        if (b_StartFocus && currentPuzzle != null)
        {
            var cam = currentPuzzle.GetComponent<focusCamEffect>();
            if (cam != null) cam.MoveCameraToFocusPosition(cam.targetFocusCamera, b_ActivateDoubleTapIcon);
        }
        StartRoutine(checkEnterFocusEnded(b_StartFocus));
    }

    /// <summary>Waits for the glide to start and end, checks the conditions, becomes the current puzzle.</summary>
    public IEnumerator checkEnterFocusEnded(bool b_StartFocus)
    {
        var gm = ingameGlobalManager.instance;
        if (b_StartFocus)
        {
            var global = gm != null ? gm._focusCamEffect : null;
            if (global != null)
            {
                yield return new WaitUntil(() => global == null || !global.b_MovementEnded);
                yield return new WaitUntil(() => global == null || global.b_MovementEnded);
            }
        }
        checkIfPuzzleIsAvailable();
        gm = ingameGlobalManager.instance;
        if (gm != null)
        {
            gm.currentPuzzle = this;
            if (b_PuzzleIsActivated)
            {
                if (gm.b_DesktopInputs && gm.b_Joystick && GetComponent<focusOnly>() == null)
                {
                    if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
                    if (gm.reticuleJoystickImage != null) gm.reticuleJoystickImage.gameObject.SetActive(true);
                }
                if (HasComponentNamed("DragAndDrop")) gm.b_dragAndDropActivated = true;
            }
        }
        yield return null;
    }

    bool HasComponentNamed(string className)
    {
        foreach (var c in gameObject.Components)
            if (c.GetType().Name == className) return true;
        return false;
    }

    /// <summary>Decides whether the puzzle is playable now and shows what follows from it.</summary>
    public void checkIfPuzzleIsAvailable()
    {
        var gm = ingameGlobalManager.instance;
        bool ok = checkIfNeededObjectAreInTheInventory() && Calls.Call_A_Method_Only_Boolean(methodsList);
        bool solved = _actionsWhenPuzzleIsSolved != null && _actionsWhenPuzzleIsSolved.b_actionsWhenPuzzleIsSolved;
        bool debugOpen = gm != null && gm._D;
        if ((ok && iconResetPuzzle != null && !solved) || debugOpen)
        {
            if (!b_OnlyFocus && !b_Generic)
            {
                if (iconResetPuzzle != null) iconResetPuzzle.SetActive(true);
                if (iconPuzzleClue != null && objClueBox != null) iconPuzzleClue.SetActive(true);
            }
            DeactivateObjectInTheInvenetoryViewer();
            b_PuzzleIsActivated = true;
        }
        else if (!(checkIfNeededObjectAreInTheInventory() && Calls.Call_A_Method_Only_Boolean(methodsList)))
        {
            if (iconPuzzleNotAvailable != null && gm != null && gm.b_focusModeIsActivated)
            {
                iconPuzzleNotAvailable.SetActive(true);
                b_PuzzleIsActivated = false;
                if (b_feedbackActivated) PuzzleComponent.QueueFeedback(gameObject, true, feedbackIDList);
            }
        }

        if (b_Generic)
        {
            var generic = GetComponent<Tulm_Generic>();
            if (generic != null) generic.Tulm_Actions();
        }
        else if (!b_OnlyFocus && gm != null && !gm.b_DesktopInputs && iconMobile_ExitPuzzle != null)
            iconMobile_ExitPuzzle.SetActive(true);
    }

    /// <summary>True when every needed item is owned (an empty list needs nothing).</summary>
    public bool checkIfNeededObjectAreInTheInventory()
    {
        if (inventoryIDList == null || inventoryIDList.Count == 0) return true;
        var gm = ingameGlobalManager.instance;
        var owned = gm != null ? gm.currentPlayerInventoryList : null;
        if (owned == null || owned.Count == 0) return false;
        foreach (var need in inventoryIDList)
            if (need != null && !owned.Contains(need.ID)) return false;
        return true;
    }

    /// <summary>The needed items stop showing in the inventory (they stay in the list).</summary>
    public void DeactivateObjectInTheInvenetoryViewer()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || inventoryIDList == null) return;
        var owned = gm.currentPlayerInventoryList;
        var visible = gm.currentPlayerInventoryObjectVisibleList;
        foreach (var need in inventoryIDList)
        {
            if (need == null) continue;
            for (int j = 0; j < owned.Count && j < visible.Count; j++)
                if (owned[j] == need.ID) visible[j] = false;
        }
    }
}
