// Placeholders for components that other parts of the game build (focus camera, back handling, viewer,
// reader, notices, button sprites, options). Each keeps only the
// names the game core calls and does nothing (the notices keep the queue a request fills, so a request can
// be seen), so the core runs and is tested today; when the real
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

/// <summary>Placeholder: back and pause navigation. Leaving focus only does the puzzle's part (token, the
/// puzzle's exit, the current puzzle cleared).</summary>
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
}

/// <summary>Placeholder (comes with the focus camera): an entry reference into a text list or the inventory.</summary>
public class idList
{
    public int ID;
    public int uniqueID;
}

/// <summary>Placeholder: the focus-only view.</summary>
public class focusOnly : Behaviour { }

/// <summary>Placeholder: the 3D object viewer.</summary>
public class investigationCam : Behaviour { }

/// <summary>Placeholder: the player information canvas.</summary>
public class UIVariousFunctions : Behaviour
{
    public infoUI _infoUI;
    public Text txt3DViewer;
    public SceneObject obj_PuzzleNotAvailable;
    public SceneObject obj_ResetPuzzle;
    public SceneObject obj_Btn_Mobile_ExitPuzzle;
    public Transform ReticuleJoystick;
    public SceneObject obj_PuzzleClue;
    public SceneObject obj_Grp_InfoPuzzle;
    public void deactivateIcons(bool allowCharacterMovement) { }

    /// <summary>Removes every object icon; true (a wait condition).</summary>
    public bool deleteAllButtons() => true;
}

/// <summary>Placeholder: the multi-page document reader.</summary>
public class ingameMultiPageText : Behaviour { }

/// <summary>Placeholder: doors, drawers and lids.</summary>
public class objTranslateRotate : Behaviour
{
    public void MoveObject() { }
}

/// <summary>Placeholder: the select and back prompts of the menu canvas.</summary>
public class iconsInfoInputs : Behaviour
{
    public void displayAvailableActionOnScreen(bool b_LeftClic, bool b_RightClic) { }
}

/// <summary>Information notices, queuing half only: a request becomes a queued icon and text (the notice
/// on screen, its sliding and its sound come with the player information canvas). The queue is what a
/// caller's request leaves behind, so it can be read back.</summary>
public class infoUI : Behaviour
{
    public Sprite diarySprite;
    public Sprite inventorySprite;
    public Sprite feedbackSprite;
    public List<SceneObject> listRefGameObject = new();
    public List<Sprite> listSprite = new();
    public List<string> listTitle = new();
    public int creationCounter = 0;
    public string txt_Inventory = "New Item in the inventory :";
    public string txt_Diary = "New document in the diary :";
    public int inventoryID = 0;
    public int diaryID = 0;

    /// <summary>Queues a notice whose header is the localised first title line of the kind's entry of the
    /// information list ("Diary", "Inventory"), or the bare title when that entry is missing.</summary>
    public void playAnimInfo(string Title, string newSpriteType)
    {
        var gm = ingameGlobalManager.instance;
        var info = gm != null ? gm.currentInfo : null;
        int language = gm != null ? gm.currentLanguage : 0;
        string Header(int id) => info != null && info.r_Entry(language, id, "notice header") != null ? info.r_Title(language, id) + "\n" + Title : Title;
        switch (newSpriteType)
        {
            case "Diary": Queue(diarySprite, Header(diaryID)); break;
            case "Inventory": Queue(inventorySprite, Header(inventoryID)); break;
            default: Queue(feedbackSprite, Title); break;
        }
        listRefGameObject.Add(null);
    }

    /// <summary>Queues a notice with the fixed headers, remembering which object asked for it.</summary>
    public void playAnimInfo(string Title, string newSpriteType, SceneObject refGameObject)
    {
        switch (newSpriteType)
        {
            case "Diary": Queue(diarySprite, txt_Diary + "\n" + Title); break;
            case "Inventory": Queue(inventorySprite, txt_Inventory + "\n" + Title); break;
            default: Queue(feedbackSprite, Title); break;
        }
        listRefGameObject.Add(refGameObject);
    }

    void Queue(Sprite sprite, string text)
    {
        listSprite.Add(sprite);
        listTitle.Add(text);
        creationCounter++;
    }
}

/// <summary>Placeholder: an interactive object's icon button.</summary>
public class btn_Check : Behaviour
{
    public void updateText() { }
}

/// <summary>Placeholder: a UI button's sprites for pointer events (the sprites customEvent swaps).</summary>
public class buttonSprites : Behaviour
{
    public Sprite buttonOver;
    public Sprite buttonDefault;
}

/// <summary>Placeholder: the options menu (language and subtitles).</summary>
public class GameOptionsManager : Behaviour
{
    public void initData() { }
}
