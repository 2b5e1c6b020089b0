// The clue system. Tulm_Clue is a puzzle's clue box: an ordered list of clues, each a text and an optional
// picture per language and a lock. Tulm_ClueButton (on the player information canvas's puzzle group) opens
// the clue screen, page 12 of the menu canvas, and closes it on a back input; Tulm_ClueUIManager (on the
// object "ClueManager") holds the screen's widgets and its previous, next and unlock buttons. A clue
// unlocks one second after its button is pressed, and only when the clue before it is unlocked. The locks
// ride in the clue box object's save string, after the save hook's own fields.
using System.Collections;
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>One clue.</summary>
public class clueParams
{
    public List<string> txt_Clue = new();
    public List<Sprite> spriteClue = new();
    public bool b_Lock = false;
}

public class Tulm_Clue : Behaviour
{
    public List<clueParams> clueList = new() { new clueParams() };
    public int currentClue = 0;

    /// <summary>Shows clue <paramref name="clueNumber"/> on the clue screen (currentClue does not change).</summary>
    public void displayClueWithItsNumber(int clueNumber)
    {
        var ui = Tulm_ClueUIManager.Find();
        if (ui == null || clueList == null || clueNumber < 0 || clueNumber >= clueList.Count) return;
        int count = clueList.Count;
        if (count == 1)
        {
            Show(ui.previousClue, false);
            Show(ui.nextClue, false);
            Show(ui.obj_Txt_HowManyClues, false);
        }
        var clue = clueList[clueNumber] ?? new clueParams();
        ShowUnlockButton(ui, clue.b_Lock);
        if (clue.b_Lock)
        {
            Show(ui.obj_padLock, true);
            Show(ui.obj_Txt_Clue, false);
            Show(ui.obj_Sprite_Clue, false);
            Show(ui.obj_Faketxt, false);
            bool previousLocked = clueNumber > 0 && clueList[clueNumber - 1] != null && clueList[clueNumber - 1].b_Lock;
            if (ui.obj_padLock != null) ui.obj_padLock.sprite = previousLocked ? ui.spriteNoneAvailable : ui.spriteLock;
        }
        else
        {
            Show(ui.obj_padLock, false);
            Show(ui.obj_Txt_Clue, true);
            var gm = ingameGlobalManager.instance;
            int language = gm != null ? gm.currentLanguage : 0;
            if (clue.txt_Clue.Count < language + 1) language = 0;
            if (ui.obj_Txt_Clue != null) ui.obj_Txt_Clue.text = language < clue.txt_Clue.Count ? clue.txt_Clue[language] ?? "" : "";
            var sprite = language < clue.spriteClue.Count ? clue.spriteClue[language] : null;
            if (sprite != null)
            {
                Show(ui.obj_Sprite_Clue, true);
                ui.obj_Sprite_Clue.sprite = sprite;
                Show(ui.obj_Faketxt, false);
            }
            else
            {
                Show(ui.obj_Sprite_Clue, false);
                Show(ui.obj_Faketxt, true);
            }
        }
        if (ui.obj_Txt_HowManyClues != null)
            ui.obj_Txt_HowManyClues.text = (clueNumber + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The unlock button stands only under a locked clue; when it goes while keys or a gamepad have it
    /// selected, the selection moves to the next (or previous) button so that navigation goes on.</summary>
    static void ShowUnlockButton(Tulm_ClueUIManager ui, bool locked)
    {
        var button = ui.unlockButton;
        if (button == null) return;
        var selection = SelectionSystem.current;
        if (!locked && selection != null && ReferenceEquals(selection.currentSelectedGameObject, button))
        {
            var next = ui.nextClue != null && ui.nextClue.activeInHierarchy ? ui.nextClue
                : ui.previousClue != null && ui.previousClue.activeInHierarchy ? ui.previousClue : null;
            selection.SetSelectedGameObject(next);
        }
        Show(button, locked);
    }

    static void Show(Component c, bool value) { if (c != null) Show(c.gameObject, value); }
    static void Show(SceneObject o, bool value) { if (o != null && o.activeSelf != value) o.SetActive(value); }

    public void Tulm_PreviousClue()
    {
        if (clueList == null || clueList.Count == 0) return;
        currentClue--;
        if (currentClue < 0 || currentClue >= clueList.Count) currentClue = clueList.Count - 1;
        displayClueWithItsNumber(currentClue);
    }

    public void Tulm_NextClue()
    {
        if (clueList == null || clueList.Count == 0) return;
        currentClue = ((currentClue + 1) % clueList.Count + clueList.Count) % clueList.Count;
        displayClueWithItsNumber(currentClue);
    }

    /// <summary>Unlocks clue currentClue and shows it.</summary>
    public void Tulm_UnlockClue()
    {
        if (clueList == null || currentClue < 0 || currentClue >= clueList.Count || clueList[currentClue] == null) return;
        clueList[currentClue].b_Lock = false;
        displayClueWithItsNumber(currentClue);
    }

    /// <summary>"T" (locked) or "F" per clue, each followed by "_".</summary>
    public string Tulm_SaveData()
    {
        Debug.Log("Save Clue: ");
        var sb = new StringBuilder();
        foreach (var c in clueList ?? new List<clueParams>()) sb.Append(r_TrueFalse(c != null && c.b_Lock)).Append('_');
        return sb.ToString();
    }

    /// <summary>Restores the locks from the clue box object's whole save string: they follow its active flag
    /// and, when the object has voice properties, its voice flag. A clue without a field keeps its lock.</summary>
    public void Tulm_InitClue(string s_ObjectDatas)
    {
        Debug.Log("Load Clue: " + s_ObjectDatas);
        if (string.IsNullOrEmpty(s_ObjectDatas) || clueList == null) return;
        int start = GetComponent<VoiceProperties>() != null ? 2 : 1;
        Debug.Log("startValue: " + start.ToString(CultureInfo.InvariantCulture));
        var codes = s_ObjectDatas.Split('_');
        for (int i = 0; i < clueList.Count; i++)
        {
            int at = start + i;
            if (clueList[i] == null || at >= codes.Length || codes[at].Length == 0) continue;
            clueList[i].b_Lock = codes[at] == "T";
        }
    }

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";

    /// <summary>The clue box of the puzzle in focus, or null.</summary>
    public static Tulm_Clue Current()
    {
        var gm = ingameGlobalManager.instance;
        var puzzle = gm != null ? gm.currentPuzzle : null;
        return puzzle != null ? puzzle.objClueBox : null;
    }
}

public class Tulm_ClueButton : Behaviour
{
    /// <summary>Opens the clue screen of the puzzle in focus, on clue 0 (from which navigation and unlocking go on).</summary>
    public void Tulm_DisplayClueUI()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) return;
        gm.onlyPauseGame();
        var box = Tulm_Clue.Current();
        if (box != null)
        {
            // The screen opens on clue 0; currentClue follows, so that the buttons act on the clue shown.
            box.currentClue = 0;
            box.displayClueWithItsNumber(0);
        }
        if (gm.canvasMainMenu != null) gm.canvasMainMenu.GoToOtherPageWithHisNumber(Tulm_ClueUIManager.CluePage);
        gm.navigationList.Add("Clue");
        // The manager runs the cursor routine: this button's group hides just below.
        gm.StartRoutine(gm.changeLockStateConfined(true));
        gm.b_AllowCharacterMovment = false;
        if (gm.reticule != null && gm.reticule.activeSelf && gm.b_DesktopInputs) gm.reticule.SetActive(false);
        if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
        if (gm.reticuleJoystickImage != null && gm.b_Joystick) gm.reticuleJoystickImage.gameObject.SetActive(true);
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null)
        {
            if (canvas.obj_Grp_InfoPuzzle != null) canvas.obj_Grp_InfoPuzzle.SetActive(false);
            canvas.deactivateIcons(false);
        }
        var prompts = gm.canvasMainMenu != null ? gm.canvasMainMenu.GetComponent<iconsInfoInputs>() : null;
        prompts?.displayAvailableActionOnScreen(false, false);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(5);
        prompts?.displayAvailableActionOnScreen(false, true);
    }

    /// <summary>Closes the clue screen (the back input with "Clue" on top).</summary>
    public void Tulm_HideClueUI()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) return;
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null && canvas.obj_Grp_InfoPuzzle != null) canvas.obj_Grp_InfoPuzzle.SetActive(true);
        if (gm.navigationList.Count > 0) gm.navigationList.RemoveAt(gm.navigationList.Count - 1);
        var menu = gm.canvasMainMenu;
        var game = menu != null ? menu.r_PageByName("Game") : null;
        if (game != null) menu.GoToOtherPage(game);
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(0);
        gm.onlyUnPauseGame();
    }
}

public class Tulm_ClueUIManager : Behaviour
{
    public Text obj_Txt_Clue;
    public Text obj_Faketxt;
    public Image obj_Sprite_Clue;
    public SceneObject previousClue;
    public SceneObject nextClue;
    public Text obj_Txt_HowManyClues;
    public Image obj_padLock;
    public Sprite spriteLock;
    public Sprite spriteNoneAvailable;
    public AudioClip a_Validate;
    public AudioClip a_Wrong;
    /// <summary>The "Unlock this clue" button: shown while the clue on screen is locked, hidden once it is open.</summary>
    public SceneObject unlockButton;

    /// <summary>The page of the menu canvas that shows the clues.</summary>
    public const int CluePage = 12;
    public const float UnlockDelay = 1f;

    /// <summary>The screen's manager on the object "ClueManager", or null.</summary>
    public static Tulm_ClueUIManager Find()
    {
        var o = SceneObject.Find("ClueManager");
        return o != null ? o.GetComponent<Tulm_ClueUIManager>() : null;
    }

    public void Tulm_Btn_PreviousClue()
    {
        Tulm_Clue.Current()?.Tulm_PreviousClue();
        Play(a_Validate);
    }

    public void Tulm_Btn_NextClue()
    {
        Tulm_Clue.Current()?.Tulm_NextClue();
        Play(a_Validate);
    }

    /// <summary>The unlock button: the shown clue unlocks a second later when its padlock can be opened;
    /// otherwise the wrong sound (the clue before it is still locked).</summary>
    public void Tulm_Btn_ShowAds()
    {
        if (obj_padLock != null && obj_padLock.sprite != null && obj_padLock.sprite == spriteLock)
        {
            Debug.Log("Show Ads");
            Play(a_Validate);
            var gm = ingameGlobalManager.instance;
            var owner = (Behaviour)gm ?? this;
            owner.StartRoutine(unlockClue(Tulm_Clue.Current()));
        }
        else
        {
            Play(a_Wrong);
            Debug.Log("Previous Clue must be unlock first");
        }
    }

    /// <summary>Waits a second of scaled time (the clue screen's pause does not stop it), then unlocks the
    /// current clue of the box whose padlock was pressed.</summary>
    public IEnumerator unlockClue(Tulm_Clue box)
    {
        yield return new WaitForSeconds(UnlockDelay);
        if (box != null) box.Tulm_UnlockClue();
    }

    static void Play(AudioClip clip)
    {
        var gm = ingameGlobalManager.instance;
        var source = gm != null ? gm.audioMenu : null;
        if (source == null || clip == null) return;
        source.clip = clip;
        source.Play();
    }
}
