// The keypad and the shared puzzle protocol it runs on: pieces picked by mouse, gamepad reticule and touch,
// the wrong-code blink, the solved sequence leaving focus, the debug switch, the save string and its load.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Drives a keypad through PuzzleWorld, which supplies the pad, its canvas, the manager and the
/// input devices; a new world per case keeps puzzle state from carrying over. Focus has to come
/// first, because keys pressed before it are ignored. Type and Press then send named pieces through
/// a device, while a few tests set the mouse by hand to stop after a single frame. Results are read
/// from the display text, the solved flag and the audio source's current clip. The save tests pass
/// nothing but the save string from one world to the next.
/// </summary>
public class KeypadPuzzleTests
{
    [Theory]
    [InlineData(PuzzleWorld.Device.Mouse)]
    [InlineData(PuzzleWorld.Device.Gamepad)]
    [InlineData(PuzzleWorld.Device.Touch)]
    public void Keys_are_picked_on_every_device(PuzzleWorld.Device device)
    {
        using var w = new PuzzleWorld();
        w.UseDevice(device);
        w.Focus();
        // Two keys leave the code unfinished, so the display still holds them and the last clip is
        // the key sound, not the solved or wrong one.
        w.Type("12", device);
        Assert.Equal("12", w.Display.text);
        Assert.Equal("key", w.Keypad.GetComponent<AudioSource>().clip?.name);
    }

    [Fact]
    public void The_gamepad_falls_back_to_touch_without_a_reticule_and_the_reticule_reports_a_piece_under_it()
    {
        using var w = new PuzzleWorld();
        w.UseDevice(PuzzleWorld.Device.Gamepad);
        w.Focus();
        var detector = new detectPuzzleClick();
        // Nothing is pressed here: the detector reports a piece as soon as the reticule lies over
        // it.
        w.ReticuleObject.transform.position = new Vector3(w.ScreenOf("5"), 0f);
        Assert.True(detector.F_detectPuzzleObject(w.Pad.myLayer, w.Gm, 4));
        w.Gm.navigationList.Add("Inventory");                      // only while "Focus" is on top
        Assert.False(detector.F_detectPuzzleObject(w.Pad.myLayer, w.Gm, 4));
        // "Focus" sits at index 0, so this takes off the "Inventory" entry just added and puts
        // "Focus" back on top.
        w.Gm.navigationList.RemoveAt(1);
        w.ReticuleObject.transform.position = new Vector3(5f, 5f, 0f);
        Assert.False(detector.F_detectPuzzleObject(w.Pad.myLayer, w.Gm, 4));

        // The device is still the gamepad; with no reticule to aim with, the touch press has to be
        // read instead.
        w.Canvas.ReticuleJoystick = null;
        w.Type("7", PuzzleWorld.Device.Touch);
        Assert.Equal("7", w.Display.text);
    }

    [Fact]
    public void Nothing_is_picked_before_the_access_opens_or_off_a_piece()
    {
        using var w = new PuzzleWorld();
        w.Press("1", PuzzleWorld.Device.Mouse);
        Assert.Equal("", w.Display.text);
        w.Focus();
        // A point away from the keys, with the mouse button worked by hand because Press aims at a
        // named piece.
        w.Devices.SetMousePosition(5, 5);
        w.Devices.SetKey(KeyCode.Mouse0, true);
        w.F.Frames(1);
        w.Devices.SetKey(KeyCode.Mouse0, false);
        w.F.Frames(1);
        Assert.Equal("", w.Display.text);
    }

    [Fact]
    public void A_wrong_full_code_shows_blanks_with_the_wrong_sound_shows_again_and_clears()
    {
        using var w = new PuzzleWorld("12");
        w.Focus();
        w.Type("1");
        // Pausing between two keys shows that the refused 3 neither reaches the display nor
        // removes the 1 already typed.
        w.Gm.onlyPauseGame();
        w.Press("3", PuzzleWorld.Device.Mouse);
        Assert.Equal("1", w.Display.text);         // a paused keypad takes no key
        w.Gm.onlyUnPauseGame();
        w.Press("3", PuzzleWorld.Device.Mouse);
        // Notes the text before each frame and keeps changes alone, so the blink is checked by its
        // order and not by its exact timing. The first note is the full code right after the key
        // press.
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            if (seen.Count == 0 || seen[^1] != w.Display.text) seen.Add(w.Display.text);
            w.F.Frames(1);
        }
        Assert.Equal(new[] { "13", "", "13", "" }, seen);
        Assert.Equal("wrong", w.Keypad.GetComponent<AudioSource>().clip?.name);
        Assert.False(w.Pad.b_PuzzleSolved);
        // The cleared display takes a fresh code, so a wrong try does not lock the keypad.
        w.Type("12");
        Assert.True(w.Pad.b_PuzzleSolved);
    }

    [Fact]
    public void The_right_code_runs_the_solved_sequence_and_leaves_focus()
    {
        using var w = new PuzzleWorld("42");
        var door = new SceneObject("SafeContents");
        door.SetActive(false);
        w.Solved.objectActivatedWhenPuzzleIsSolved = door;
        // Half a second of event keeps the sequence running while the checks after the last key
        // look at its middle state.
        w.Solved.listOfEvent.Add(new ListOfEvent { duration = 0.5f });
        w.Focus();
        Assert.Equal(w.Access, w.Gm.currentPuzzle);
        Assert.True(w.Canvas.obj_ResetPuzzle.activeSelf);
        w.Press("4", PuzzleWorld.Device.Mouse);
        // The last key goes down by hand and one frame runs, so the checks below see the sequence
        // just begun, with "Focus" still in the list and input held.
        w.Devices.SetMousePosition(w.ScreenOf("2").X, w.ScreenOf("2").Y);
        w.Devices.SetKey(KeyCode.Mouse0, true);
        w.F.Frames(1);
        w.Devices.SetKey(KeyCode.Mouse0, false);

        Assert.True(w.Pad.b_PuzzleSolved);
        Assert.True(w.Solved.b_actionsWhenPuzzleIsSolved);
        Assert.True(door.activeSelf);
        Assert.False(w.Gm.b_InputIsActivated);          // the sequence holds all input
        Assert.False(w.Canvas.obj_ResetPuzzle.activeSelf);
        Assert.Equal("solved", w.Keypad.GetComponent<AudioSource>().clip?.name);
        Assert.Contains("Focus", w.Gm.navigationList);

        // Input coming back marks the end of the sequence; by then focus, the current puzzle and
        // the access flag must all have been cleared.
        w.F.FramesUntil(() => w.Gm.b_InputIsActivated, "the solved sequence ends", 120);
        Assert.DoesNotContain("Focus", w.Gm.navigationList);
        Assert.Null(w.Gm.currentPuzzle);
        Assert.False(w.Access.b_PuzzleIsActivated);

        w.F.Frames(2); // solved is final: the keys are ignored
        w.Focus();
        Assert.False(w.Access.b_PuzzleIsActivated); // a solved puzzle opens to neither reset button nor notice
        Assert.False(w.Canvas.obj_PuzzleNotAvailable.activeSelf);
    }

    [Fact]
    public void With_P_the_first_accepted_key_solves_and_an_empty_code_accepts_nothing()
    {
        using (var w = new PuzzleWorld("9999"))
        {
            // The single key 1 is wrong for 9999 and three digits short, so solving here can come
            // from _P alone.
            w.Gm._P = true;
            w.Focus();
            w.Type("1");
            Assert.True(w.Pad.b_PuzzleSolved);
            Assert.Equal("1", w.Display.text);
        }
        using (var w = new PuzzleWorld(""))
        {
            w.Gm._P = true;
            w.Focus();
            w.Type("1");
            Assert.False(w.Pad.b_PuzzleSolved);
            Assert.Equal("", w.Display.text);
        }
    }

    [Fact]
    public void The_reset_piece_and_the_canvas_reset_button_clear_the_display()
    {
        using var w = new PuzzleWorld();
        w.Focus();
        w.Type("12");
        w.Press(DigicodePuzzle.ResetPieceName, PuzzleWorld.Device.Mouse);
        Assert.Equal("", w.Display.text);
        Assert.Equal("reset", w.Keypad.GetComponent<AudioSource>().clip?.name);
        w.Type("3");
        // The component is added and its handler called directly, which tests the button's effect
        // without a click on the canvas.
        var button = w.Canvas.obj_ResetPuzzle.AddComponent<resetPuzzleButton>();
        button.F_ButtonResetPuzzle();
        Assert.Equal("", w.Display.text);
    }

    [Fact]
    public void A_save_in_the_middle_keeps_the_partial_code_and_a_load_takes_the_remaining_keys()
    {
        string saved;
        using (var w = new PuzzleWorld())
        {
            w.Focus();
            w.Type("12");
            // The string holds the solved flag, the typed digits, the pop-up flag and the flag of
            // a notice still due, each closed by an underscore. The order matters, because loading
            // reads the same string back.
            saved = w.Keypad.GetComponent<SaveData>().R_SaveData();
        }
        Assert.Equal("F_12_F_F_", saved); // no pop-up object: its flag stays F; the notice was due once and went

        using (var w = new PuzzleWorld(withSaveRegistry: true))
        {
            w.Keypad.GetComponent<SaveData>().LoadData(saved);
            Assert.Equal("12", w.Display.text);
            Assert.False(w.Pad.b_UIFeedback);
            Assert.True(w.F.Loop.Scenes.Active != null);
            w.Focus();
            // Two keys complete the code because the restored 12 counts as typed; had the load
            // filled the display alone, 34 would not solve it.
            w.Type("34");
            Assert.True(w.Pad.b_PuzzleSolved);
        }
    }

    [Fact]
    public void A_solved_save_is_restored_without_replaying_the_sequence_unless_P_is_on()
    {
        string saved;
        using (var w = new PuzzleWorld("1"))
        {
            w.Focus();
            w.Type("1");
            // Waits for the end of the sequence, so the string describes a puzzle at rest.
            w.F.FramesUntil(() => w.Gm.b_InputIsActivated, "the solved sequence ends", 120);
            saved = w.Pad.ReturnSaveData();
        }
        Assert.StartsWith("T_1_", saved);

        using (var w = new PuzzleWorld("1"))
        {
            // The load marks the puzzle solved and its actions as done, yet input stays active,
            // because the sequence that would hold it is not started.
            w.Pad.saveSystemInitGameObject(saved);
            Assert.True(w.Pad.b_PuzzleSolved);
            Assert.True(w.Solved.b_actionsWhenPuzzleIsSolved);
            Assert.True(w.Gm.b_InputIsActivated);
            Assert.DoesNotContain("solved", w.Sounds());
            // Gives a late start of the sequence two frames to show itself before the clip is
            // checked again.
            w.F.Frames(2);
            Assert.NotEqual("solved", w.Keypad.GetComponent<AudioSource>().clip?.name);
        }
        using (var w = new PuzzleWorld("1"))
        {
            // Must be set before the load, which is the moment the choice between restoring
            // quietly and replaying is made.
            w.Gm._P = true;
            w.Pad.saveSystemInitGameObject(saved);
            Assert.Equal("solved", w.Keypad.GetComponent<AudioSource>().clip?.name);
        }
    }

    [Fact]
    public void An_unsolved_load_hides_the_objects_that_pop_up_on_solving_until_then()
    {
        using var w = new PuzzleWorld("5");
        var gear = new SceneObject("Gear");
        gear.transform.localScale = new Vector3(2f, 2f, 2f);
        // The curve stays at 1 while the gear is expected to end at 2, its scale in the scene, so
        // the curve's 1 is not taken as the final size.
        w.Solved.listOfEvent.Add(new ListOfEvent { objChangeScale = gear, duration = 0.2f, animCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f)) });
        // The first load shrinks the gear to zero. If the second one then took that zero for the
        // scene scale, the gear would never come back on solving.
        w.Pad.saveSystemInitGameObject("");
        w.Pad.saveSystemInitGameObject(""); // applied twice: the scene scale is kept
        Assert.Equal(Vector3.Zero, gear.transform.localScale);
        w.Focus();
        w.Type("5");
        w.F.Frames(30);
        Assert.Equal(new Vector3(2f, 2f, 2f), gear.transform.localScale);
    }

    [Fact]
    public void The_first_focused_frame_hides_the_marker_and_pops_up_once_and_the_marker_returns_after_focus()
    {
        using var w = new PuzzleWorld();
        var lid = new SceneObject("Lid");
        lid.transform.SetParent(w.Keypad.transform, false);
        lid.transform.localScale = new Vector3(1f, 1f, 1f);
        lid.SetActive(false);
        w.Pad.popUpObject = lid;
        w.Pad.b_feedbackActivated = true;
        // One language with three entries; ID 2 picks the last, whose title reads T0.2.
        w.Gm.currentFeedback = GameFixture.List(1, 3);
        w.Pad.feedbackIDList[0].ID = 2;
        Assert.True(w.Marker.activeSelf);

        w.Focus();
        Assert.False(w.Marker.activeSelf);
        Assert.True(lid.activeSelf);
        Assert.True(w.Pad.b_popUpDone);
        // Growth starts in the first focused frame, so the lid is already active but still below
        // full size.
        Assert.True(lid.transform.localScale.X < 1f);
        // The scale runs from zero to (1, 1, 1), which takes 1.73 / 3, about 0.58 seconds.
        w.F.Frames(60); // a straight line of length sqrt(3) at 3 units a second
        Assert.Equal(new Vector3(1f, 1f, 1f), lid.transform.localScale);
        Assert.Equal(new[] { "T0.2" }, w.Canvas._infoUI.listTitle);

        // Leaving focus needs one more frame before the marker is shown again.
        w.Gm._backInputs.ExitFocusMode();
        w.F.Frames(1);
        Assert.True(w.Marker.activeSelf);
        w.Focus();
        Assert.Single(w.Canvas._infoUI.listTitle); // once per puzzle
        Assert.Equal("F__T_F_", w.Pad.ReturnSaveData()); // empty display, pop-up done, notice given
    }
}
