// The study's keypad safe: its puzzle buttons on the player information canvas, the clue screen on the menu
// canvas, the safe itself (code from the diary page, clue box of three clues, the door on its hinge, the
// small gear inside), played through the real content.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Checks only how the canvas is wired: each field must lead to the object of the expected name,
/// before any puzzle has been touched.
/// </summary>
public class DemoSafeTests
{
    [Fact]
    public void The_canvas_knows_its_puzzle_buttons()
    {
        using var s = new Study();
        var c = s.Canvas;
        // The ?. turns a missing reference into null, so the assertion fails with the expected
        // name in its message instead of a null reference exception.
        Assert.Equal("btn_ResetPuzzle", c.obj_ResetPuzzle?.name);
        Assert.Equal("obj_PuzzleNotAvailable", c.obj_PuzzleNotAvailable?.name);
        Assert.Equal("btn_Mobile_ExitPuzzle", c.obj_Btn_Mobile_ExitPuzzle?.name);
        Assert.Equal("btn_Clue", c.obj_PuzzleClue?.name);
        Assert.NotNull(c.obj_Grp_InfoPuzzle?.GetComponent<Tulm_ClueButton>());
        // The reset button starts hidden. The play tests count on this, since they expect it to
        // appear with the focus and go again afterwards.
        Assert.False(c.obj_ResetPuzzle.activeSelf);
    }
}

/// <summary>
/// Each test builds its own Study, turns the player to the keypad, enters focus and then works the
/// keys through simulated input. The helpers hold no state, so the tests can run in any order.
/// </summary>
public class DemoSafePlayTests
{
    const string Safe = "/Study_KeypadSafe";

    /// <summary>
    /// Pad and Access search the scene on each use and are not cached. After a load they therefore
    /// read the keypad that stands in the scene then, not one remembered from before.
    /// </summary>
    static DigicodePuzzle Pad => SceneObject.Find(Safe + "/Keypad").GetComponent<DigicodePuzzle>();
    static conditionsToAccessThePuzzle Access => SceneObject.Find(Safe + "/Keypad").GetComponent<conditionsToAccessThePuzzle>();

    /// <summary>
    /// Enters focus by calling the access component directly instead of clicking its icon. It
    /// returns only once the puzzle counts as activated and two more frames have run, so that keys
    /// can be clicked right away.
    /// </summary>
    static void Focus(Study s)
    {
        Access.F_ActivateFocus(Access.gameObject);
        s.Until(() => Access.b_PuzzleIsActivated, 400, "the keypad in focus");
        s.F.Frames(2);
    }

    static void Click(Study s, char key)
    {
        // Each key object is named after its character, so '8' leads to
        // /Study_KeypadSafe/Keypad/8. Its position is projected through the main camera, which
        // therefore has to be facing the keypad already.
        var p = Camera.main.WorldToScreenPoint(SceneObject.Find(Safe + "/Keypad/" + key).transform.position);
        s.Devices.SetMousePosition(p.X, p.Y);
        // One frame runs with the pointer in its new place before the button goes down, so that
        // the press does not arrive together with the move.
        s.F.Frames(1);
        s.Press(KeyCode.Mouse0);
    }

    /// <summary>
    /// Walks inactive objects too and then filters by activeInHierarchy, so a prompt that is
    /// switched on under a hidden parent counts as hidden. With no prompt on screen the array is
    /// empty, which is what the callers assert.
    /// </summary>
    static string[] ShownPrompts(Study s)
    {
        var shown = new List<string>();
        foreach (var root in new[] { s.Canvas.gameObject, s.Gm.canvasMainMenu.gameObject })
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
                if (t.gameObject.name.StartsWith("Prompt_", StringComparison.Ordinal) && t.gameObject.activeInHierarchy) shown.Add(t.gameObject.name);
        return shown.ToArray();
    }

    [Fact]
    public void The_code_from_the_diary_page_opens_the_safe_on_its_hinge_and_the_small_gear_can_be_taken()
    {
        using var s = new Study();
        var door = SceneObject.Find(Safe + "/Safe_Door").GetComponent<objTranslateRotate>();
        var gear = SceneObject.Find(Safe + "/SmallGear");
        var diary = s.Gm.currentDiary;
        int page = s.DiaryPage.GetComponent<TextProperties>().managerID;
        // The code may stand in any of the four texts r_Page gives for n from 0 to 3. A null text
        // becomes an empty string, and the joining spaces keep digits of two texts from forming
        // the code by accident.
        Assert.Contains(Pad.resultCode, string.Join(" ", Enumerable.Range(0, 4).Select(n => diary.r_Page(0, page, n) ?? "")));   // the code is on the diary page

        s.LookAt(new Vector3(-0.9f, 0f, -1.6f), gear.transform.position, 30);
        int seen = s.IconIndex(gear);
        // A negative index means that the canvas has no icon for the gear. It is tested first,
        // because objVisible cannot be indexed with it.
        Assert.True(seen < 0 || !s.Canvas.objVisible[seen], "the gear's icon shows through the closed door");
        s.LookAt(new Vector3(-1.2f, 0f, -1.45f), SceneObject.Find(Safe + "/Keypad/Icon").transform.position);
        Focus(s);
        Assert.True(s.Canvas.obj_ResetPuzzle.activeSelf);
        Assert.True(s.Canvas.obj_PuzzleClue.activeSelf);
        // A wrong code, 1234, typed in two halves so that the display can be read while it still
        // holds "12". The fourth digit completes the entry, and within 40 frames the display is
        // empty again with the door still shut.
        foreach (var k in "12") Click(s, k);
        Assert.Equal("12", Pad.txt_result.text);
        foreach (var k in "34") Click(s, k);
        s.F.Frames(40);
        Assert.Equal("", Pad.txt_result.text);
        Assert.False(door.b_objStateOpen);

        // The digits are written out here, while the diary was compared with Pad.resultCode.
        // Solving the puzzle thus also shows that the two agree.
        foreach (var k in "1884") Click(s, k);
        Assert.True(Pad.b_PuzzleSolved);
        // The way out has stages: input returns and the navigation list empties, then the camera
        // ends its glide, then 60 more frames leave the door time to turn. Measuring the hinge
        // earlier could catch it halfway.
        s.Until(() => s.Gm.b_InputIsActivated && s.Gm.navigationList.Count == 0, 400, "the solved sequence and the way out of focus");
        s.Until(() => s.Gm._focusCamEffect.b_MovementEnded, 400, "the glide back");
        s.F.Frames(60);
        Assert.True(door.b_objStateOpen);
        var pivot = SceneObject.Find(Safe + "/Safe_Door/Door_Pivot").transform;
        // Only the size of the angle counts, so 90 and -90 both pass.
        Assert.True(MathF.Abs(pivot.localEulerAngles.Y) > 45f, $"the door turned {pivot.localEulerAngles.Y} degrees");
        Assert.Empty(ShownPrompts(s));
        Assert.Null(s.Gm.currentPuzzle);

        // The same standing place as before the safe was opened, so the door is what makes the
        // difference to the icon.
        s.LookAt(new Vector3(-0.9f, 0f, -1.6f), gear.transform.position);
        // The index is looked up afresh on each check, since the gear may have had no icon
        // earlier.
        s.Until(() => s.IconIndex(gear) >= 0 && s.Canvas.objVisible[s.IconIndex(gear)], 120, "the gear's icon");
        s.Press(KeyCode.Mouse0);
        Assert.Contains(3, s.Gm.currentPlayerInventoryList);       // the small gear
        s.Press(KeyCode.Backspace);
        s.F.Frames(3);

        // Saved and loaded: the keypad stays solved (no replay), the door open, the gear owned and hidden.
        var gm = s.Gm;
        gm.saveAndLoadManager.F_SaveProcess();
        // The save runs over several frames. Loading waits for both the finished flag and the end
        // of the sequence, otherwise it could start on a slot that is not yet written.
        s.Until(() => gm.saveAndLoadManager.b_saveProcessFinished && gm.saveAndLoadManager.runningSequence == null, 300, "the save");
        gm.saveAndLoadManager.LoadGameFromSlot(0);
        s.Until(() => gm.saveAndLoadManager.runningSequence == null, 600, "the load");
        s.F.Frames(30);
        Assert.True(Pad.b_PuzzleSolved);
        // Being solved and having carried out the follow-up actions are two separate flags, and
        // both have to come back.
        Assert.True(Access.GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved);
        Assert.True(gm.b_InputIsActivated);
        // Searched again because the variable door was taken before the load.
        Assert.True(SceneObject.Find(Safe + "/Safe_Door").GetComponent<objTranslateRotate>().b_objStateOpen);
        Assert.Contains(3, gm.currentPlayerInventoryList);
        // The taken gear is still found in the scene; it is hidden by its disabled renderer.
        Assert.False(SceneObject.Find(Safe + "/SmallGear").GetComponent<Renderer>().enabled);
    }

    [Fact]
    public void The_clue_screen_keeps_Back_in_the_middle_and_nothing_overlaps_for_a_locked_and_an_open_clue()
    {
        using var s = new Study();
        s.LookAt(new Vector3(-1.2f, 0f, -1.45f), SceneObject.Find(Safe + "/Keypad/Icon").transform.position);
        Focus(s);
        s.Canvas.obj_PuzzleClue.GetComponent<Button>().InvokeClick();
        s.F.Frames(5);
        var ui = SceneObject.Find("ClueManager").GetComponent<Tulm_ClueUIManager>();
        var panel = ui.obj_padLock.transform.parent.GetComponent<UIRect>();
        var close = panel.transform.Find("Btn_Close").GetComponent<UIRect>();

        // Run once per clue state. Two frames let the layout settle, then the Back button's
        // centre, the panel's bounds and each pair of visible elements are checked; state names
        // the case in a failure message.
        void Check(string state)
        {
            s.F.Frames(2);
            Assert.True(MathF.Abs(close.screenRect.center.X - panel.screenRect.center.X) < 0.5f, $"{state}: Back stands in the middle of the panel");
            // Elements that are not active are left out, so the unlock button takes part only
            // while the clue is locked.
            var shown = new[] { ui.previousClue, ui.nextClue, ui.unlockButton, close.gameObject, ui.obj_padLock.gameObject, ui.obj_Txt_Clue.gameObject }
                .Where(o => o.activeInHierarchy).Select(o => (o.name, r: o.GetComponent<UIRect>().screenRect)).ToArray();
            foreach (var (name, r) in shown)
                Assert.True(r.xMin >= panel.screenRect.xMin && r.xMax <= panel.screenRect.xMax && r.yMin >= panel.screenRect.yMin && r.yMax <= panel.screenRect.yMax,
                    $"{state}: {name} lies inside the panel");
            // Starting j at i + 1 compares each pair once and never an element with itself.
            for (int i = 0; i < shown.Length; i++)
                for (int j = i + 1; j < shown.Length; j++)
                {
                    var o = shown[i].r.Intersect(shown[j].r);
                    // Touching edges are allowed: spans 0 to 100 and 100 to 200 share a width of
                    // 0, and an overlap needs both width and height above zero.
                    Assert.False(o.width > 0 && o.height > 0, $"{state}: {shown[i].name} and {shown[j].name} overlap");
                }
        }

        Assert.True(ui.unlockButton.activeInHierarchy);
        Check("a locked clue");
        ui.Tulm_Btn_ShowAds();
        // The clue does not open at once after the call, so 75 frames pass before the button is
        // expected to be gone.
        s.F.Frames(75);
        Assert.False(ui.unlockButton.activeInHierarchy);
        Check("an open clue");
    }

    [Fact]
    public void A_save_in_the_middle_keeps_the_partial_code_and_the_unlocked_clue()
    {
        using var s = new Study();
        var gm = s.Gm;
        s.LookAt(new Vector3(-1.2f, 0f, -1.45f), SceneObject.Find(Safe + "/Keypad/Icon").transform.position);
        Focus(s);
        foreach (var k in "18") Click(s, k);
        s.Canvas.obj_PuzzleClue.GetComponent<Button>().InvokeClick();
        s.F.Frames(5);
        // The clue screen lies on top of the focus view in the navigation list. That is why two
        // presses of Backspace are needed below, the first back to "Focus" and the second out of
        // it.
        Assert.Equal("Clue", gm.navigationList[^1]);
        var ui = SceneObject.Find("ClueManager").GetComponent<Tulm_ClueUIManager>();
        var unlock = ui.unlockButton;
        Assert.True(unlock.activeInHierarchy);
        unlock.GetComponent<Button>().Select(); // a keyboard or gamepad player stands on it
        ui.Tulm_Btn_ShowAds();
        s.F.Frames(75);
        var box = Access.objClueBox;
        Assert.Equal(new[] { false, true, true }, box.clueList.Select(c => c.b_Lock));
        // An open clue has no unlock button; the selection moves on to the next button, and a locked clue shows it again.
        Assert.False(unlock.activeSelf);
        Assert.Same(ui.nextClue, SelectionSystem.current.currentSelectedGameObject);
        ui.Tulm_Btn_NextClue();
        Assert.True(unlock.activeInHierarchy);
        ui.Tulm_Btn_PreviousClue();
        Assert.False(unlock.activeSelf);
        s.Press(KeyCode.Backspace);
        s.F.Frames(5);
        Assert.Equal("Focus", gm.navigationList[^1]);
        s.Press(KeyCode.Backspace);
        s.Until(() => gm._focusCamEffect.b_MovementEnded && gm.navigationList.Count == 0, 400, "the way out of focus");

        gm.saveAndLoadManager.F_SaveProcess();
        s.Until(() => gm.saveAndLoadManager.b_saveProcessFinished && gm.saveAndLoadManager.runningSequence == null, 300, "the save");
        // The typed digits are part of the keypad's record. The test looks for a substring because
        // the same preference holds the records of other objects as well.
        Assert.Contains("F_18_F_F_", Preferences.GetString("0_Level1_Objs"));
        gm.saveAndLoadManager.LoadGameFromSlot(0);
        s.Until(() => gm.saveAndLoadManager.runningSequence == null, 600, "the load");
        s.F.Frames(10);
        Assert.Equal("18", Pad.txt_result.text);
        Assert.False(Pad.b_PuzzleSolved);
        // Read through Access again, since box still refers to the clue box from before the load.
        Assert.Equal(new[] { false, true, true }, Access.objClueBox.clueList.Select(c => c.b_Lock));
    }

    [Fact]
    public void Leaving_the_keypad_with_the_back_key_hides_the_focus_prompts()
    {
        using var s = new Study();
        s.LookAt(new Vector3(-1.2f, 0f, -1.45f), SceneObject.Find(Safe + "/Keypad/Icon").transform.position);
        Focus(s);
        // Shows that focus really put a control on screen, so that the checks for hidden ones
        // afterwards mean something.
        Assert.True(s.Canvas.btn_RightClic.activeInHierarchy);
        // The key is taken from the game's own list of bindings, so the test follows whichever key
        // is bound at index 6.
        s.Press(s.Gm.inputListOfStringKeyboardButton[6]);
        s.Until(() => s.Gm._focusCamEffect.b_MovementEnded && s.Gm.navigationList.Count == 0, 400, "the way out of focus");
        Assert.Empty(ShownPrompts(s));
        Assert.False(Access.b_PuzzleIsActivated);
        Assert.False(s.Canvas.obj_ResetPuzzle.activeSelf);
        Assert.False(s.Canvas.obj_PuzzleClue.activeSelf);
    }

    [Fact]
    public void By_touch_the_keys_are_tapped_and_the_touch_controls_come_back_after_the_safe_opens()
    {
        using var s = new Study();
        var gm = s.Gm;
        // A single touch away from the keypad switches the game from desktop to touch input. It
        // comes before the focus, so that the keypad is entered in touch mode.
        s.Devices.TouchDown(9, 640, 500);
        s.F.Frames(2);
        s.Devices.TouchUp(9);
        s.F.Frames(5);
        Assert.False(gm.b_DesktopInputs);
        s.LookAt(new Vector3(-1.2f, 0f, -1.45f), SceneObject.Find(Safe + "/Keypad/Icon").transform.position);
        Focus(s);
        Assert.True(s.Canvas.obj_Btn_Mobile_ExitPuzzle.activeSelf);
        Assert.False(gm.canvasMobileInputs.activeSelf);
        foreach (var k in "1884")
        {
            // The same projection as in Click, but tapped: the finger stays down for 2 frames and
            // 6 more pass before the next key, which keeps the four taps apart.
            var p = Camera.main.WorldToScreenPoint(SceneObject.Find(Safe + "/Keypad/" + k).transform.position);
            s.Devices.TouchDown(1, p.X, p.Y);
            s.F.Frames(2);
            s.Devices.TouchUp(1);
            s.F.Frames(6);
        }
        Assert.True(Pad.b_PuzzleSolved);
        s.Until(() => gm.b_InputIsActivated && gm.navigationList.Count == 0, 400, "the way out of focus");
        s.Until(() => gm._focusCamEffect.b_MovementEnded, 400, "the glide back");
        s.F.Frames(10);
        // The movement controls were hidden during focus, so solving the puzzle has to bring them
        // back along with the freedom to walk.
        Assert.True(gm.canvasMobileInputs.activeSelf, "the touch controls are back");
        Assert.True(gm.b_AllowCharacterMovment);
        Assert.False(gm.b_focusModeIsActivated);
    }
}
